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

    // The menu and the arena are built by their own builders as they arrive; until then the
    // scenes exist so that loading them by name works.
    private static void BuildMain(Scene scene) => _ = new GameObject("Menu");

    private static void BuildPlay(Scene scene) => _ = new GameObject("Arena");
}
