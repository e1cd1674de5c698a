/*
 * Hands the scene manager one build method per scene name; each sets the scene's translator before
 * it builds, since text made during the build may need it.
 */
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>The mobile shooter's scenes, registered by name.</summary>
public static class GameScenes
{
    public const string Main = "Main";
    public const string Play = "Play";

    public static void Register(SceneManager scenes)
    {
        scenes.Register(Main, BuildMain);
        scenes.Register(Play, BuildPlay);
    }

    private static void BuildMain(Scene scene)
    {
        scene.Translate = Translations.InCurrentLanguage;
        MenuScene.Build(scene);
    }

    private static void BuildPlay(Scene scene)
    {
        scene.Translate = Translations.InCurrentLanguage;
        PlayScene.Build(scene);
    }
}
