using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>The kit's demo scene, registered by name.</summary>
public static class KitScenes
{
    public const string Demo = "Kit";

    public static void Register(SceneManager scenes) => scenes.Register(Demo, Build);

    private static void Build(Scene scene) => _ = new GameObject("kit_level");
}
