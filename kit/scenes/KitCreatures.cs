using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>What <see cref="KitCreatures.Build"/> made.</summary>
/// <param name="Template">The creature the spawners copy.</param>
/// <param name="Spawners">The spawners, off at start.</param>
/// <param name="Placed">The creatures standing in the yard at start.</param>
/// <param name="Props">The prop registry every creature adds its head to.</param>
public sealed record KitCreatureSet(GameObject Template, IReadOnlyList<bunny_spawn> Spawners, IReadOnlyList<killer_bunny> Placed, find_destory_able_props Props);

/// <summary>
/// The yard's creatures: the prop registry, the creature template, three spawners in the far
/// corners (off until B is pressed) and a few creatures already prowling the yard.
/// </summary>
public static class KitCreatures
{
    /// <summary>The key that switches the spawners on and off.</summary>
    public const Key SpawnKey = Key.B;

    // Health 120 takes five rifle or seven pistol hits in the body (never stopping at exactly 0),
    // three to the head; the head breaks at its second rifle or pistol hit.
    public const int Health = 120;

    // Slower than the player's 6 m/s walk, so a player can back away and fire.
    public const float WalkSpeed = 3.2f;

    public const float HitRange = 1.8f;

    // 50 physics steps a second: each spawner every 30 s, so the three together every 10 s.
    public const int SpawnTicks = 1500;

    private static readonly Vector3[][] s_spawners =
    [
        [new(-25, 0, 25), new(-22, 0, 26), new(-26, 0, 21)],
        [new(25, 0, 25), new(22, 0, 26), new(26, 0, 21)],
        [new(-26, 0, -12), new(-26, 0, -18), new(-23, 0, -24)],
    ];

    private static readonly Vector3[] s_placed = [new(-4, 0, 10), new(12, 0, 12), new(-18, 0, -4), new(22, 0, 2)];

    public static KitCreatureSet Build(Scene scene, KitWorld world)
    {
        scene.GetSystem<PhysicsWorld>().IgnoreLayerCollision(CreatureBuilder.CreatureLayer, CreatureBuilder.CreatureLayer);
        var props = new GameObject(KitTags.PropsActive).AddComponent(new find_destory_able_props());
        var template = CreatureBuilder.Template(world.SoundEmitter, Health, WalkSpeed, HitRange);

        var spawners = new List<bunny_spawn>();
        for (var i = 0; i < s_spawners.Length; i++)
        {
            var points = s_spawners[i];
            var spawner = new GameObject("bunny_spawn_" + (i + 1));
            spawner.Transform.Position = points[0];
            // Facing into the yard.
            spawner.Transform.Rotation = Mathx.Euler(0f, MathF.Atan2(-points[0].X, -points[0].Z) * Mathx.Rad2Deg, 0f);
            foreach (var p in points)
            {
                new GameObject("spawn_point", spawner.Transform).Transform.Position = p;
            }

            // Staggered, so the three do not spawn in the same step.
            spawners.Add(spawner.AddComponent(new bunny_spawn
            {
                killer_bunny = template,
                spawn_ticks = SpawnTicks,
                spawn_ticks_current = SpawnTicks * (i + 1) / s_spawners.Length,
            }));
        }

        var placed = new List<killer_bunny>();
        for (var i = 0; i < s_placed.Length; i++)
        {
            var at = s_placed[i];
            var copy = GameObject.Instantiate(template, at, Mathx.Euler(0f, i * 97f, 0f));
            placed.Add(copy.GetComponent<killer_bunny>()!);
        }

        new GameObject("bunny_spawn_switch").AddComponent(new bunny_spawn_switch());
        return new KitCreatureSet(template, spawners, placed, props);
    }

    /// <summary>
    /// <paramref name="count"/> copies of <paramref name="template"/> on rings around
    /// <paramref name="centre"/>, from <paramref name="radius"/> outwards, clamped inside the yard's walls
    /// (for crowds in benchmarks and tests).
    /// </summary>
    public static List<killer_bunny> Pack(GameObject template, Vector3 centre, int count, float radius)
    {
        var pack = new List<killer_bunny>(count);
        var limit = YardBuilder.Half - 2f;
        for (var i = 0; i < count; i++)
        {
            var angle = i * 2.39996f;
            var r = radius + (i % 5 * 2.5f);
            var at = centre + new Vector3(MathF.Sin(angle) * r, 0f, MathF.Cos(angle) * r);
            at = new Vector3(Math.Clamp(at.X, -limit, limit), 0f, Math.Clamp(at.Z, -limit, limit));
            pack.Add(GameObject.Instantiate(template, at, Mathx.Euler(0f, angle * Mathx.Rad2Deg, 0f)).GetComponent<killer_bunny>()!);
        }

        return pack;
    }
}

/// <summary>Switches every spawner of the yard on or off with <see cref="KitCreatures.SpawnKey"/>.</summary>
public sealed class bunny_spawn_switch : Component
{
    [NoCopy]
    private readonly List<bunny_spawn> _spawners = [];

    /// <summary>True while the spawners spawn.</summary>
    public bool spawning;

    [NoCopy]
    private kit_notice? _notice;

    protected override void Start()
    {
        GameObject.Scene!.FindComponents(_spawners);
        _notice = kit_notice.Find();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KitCreatures.SpawnKey))
        {
            spawning = !spawning;
            foreach (var s in _spawners)
            {
                s.start_bunny_spawn = spawning;
            }

            _notice?.show(spawning ? "Creatures: on" : "Creatures: off");
        }
    }
}
