using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>What the kit's scene builder made.</summary>
public sealed record KitScene(KitYard Yard, KitPlayer Player, KitHud Hud, GameObject ShotQueue);

/// <summary>The kit's scene, registered by name.</summary>
public static class KitScenes
{
    public const string Demo = "Kit";

    public static void Register(SceneManager scenes) => scenes.Register(Demo, scene => Build(scene));

    /// <summary>The yard, its world pieces, the screen and the player, wired together.</summary>
    public static KitScene Build(Scene scene)
    {
        var look = new KitLook();
        var sounds = new KitSounds();
        var yard = YardBuilder.Build(scene, look);
        var queue = new GameObject("shoot_handle");
        queue.AddComponent(new shoot_handle());
        var targets = new GameObject("targets") { Tag = "targets" };
        targets.AddComponent(new targets_for_bunny());
        var hud = KitHudBuilder.Build();
        var player = PlayerBuilder.Build(scene, look, sounds, yard, queue, hud);
        return new KitScene(yard, player, hud, queue);
    }
}
