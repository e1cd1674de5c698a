/*
 * Builds the whole yard in one call and returns its main pieces. Register ties that builder to the
 * scene's name, and Build runs the others in order of need: look and sounds first, then yard,
 * world and HUD, which the player takes, and the creatures, which take the world.
 */
using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>What the kit's scene builder made.</summary>
public sealed record KitScene(KitYard Yard, KitWorld World, KitPlayer Player, KitHud Hud, KitCreatureSet Creatures);

/// <summary>The kit's scene, registered by name.</summary>
public static class KitScenes
{
    public const string Demo = "Kit";

    /// <summary>
    /// The returned KitScene is dropped here; call Build directly to get at the pieces.
    /// </summary>
    public static void Register(SceneManager scenes) => scenes.Register(Demo, scene => Build(scene));

    /// <summary>The yard, its world pieces, the screen and the player, wired together.</summary>
    public static KitScene Build(Scene scene)
    {
        new GameObject(kit_tally.ObjectName).AddComponent(new kit_tally());
        var look = new KitLook();
        var sounds = new KitSounds();
        var yard = YardBuilder.Build(scene, look);
        var world = KitWorldBuilder.Build();
        var hud = KitHudBuilder.Build();
        var player = PlayerBuilder.Build(scene, look, sounds, yard, world, hud);
        var creatures = KitCreatures.Build(scene, world);
        YardSounds.Build();
        // Filled last, since the registry comes with the creatures. Each spread makes a new
        // collection, so later additions to the yard's lists do not reach it.
        if (yard.Breakables is { } b)
        {
            var registry = creatures.Props;
            registry.objs_1 = [.. b.Crates];
            registry.objs_2 = [.. b.Tables];
            registry.objs_3 = [.. b.Fences];
            registry.objs_4 = [.. b.Shed];
            registry.objs_5 = [.. b.Cans];
            registry.objs_6 = [.. b.Doors];
        }

        return new KitScene(yard, world, player, hud, creatures);
    }
}
