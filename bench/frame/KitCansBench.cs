using System.Globalization;
using System.Numerics;
using FeralArena.Kit;
using FeralArena.Platform;

namespace FeralArena.Bench;

/// <summary>
/// Chains of cans going off among props and creatures, headless: <c>kit-cans [--rounds N]
/// [--seed N]</c>. The yard gets five blocks of six cans side by side (three by two), each with crates and a
/// table beside it and three creatures standing at it; every four seconds the first can of the
/// next row is set off, its fireballs set off the rest of the row, burn the crates and the
/// creatures. Every frame from the first bang to two seconds after the last is measured. Frames
/// are split by whether they made new objects (fireballs, sound emitters and every child of
/// theirs): the ones that made none should allocate nothing.
/// </summary>
internal static class KitCansBench
{
    private const int FramesPerRow = 240;
    private const int RowLength = 6;

    private static readonly Vector3[] s_rows =
    [
        new(-12f, 0f, -4f), new(2f, 0f, 12f), new(-20f, 0f, -24f), new(12f, 0f, 8f), new(26f, 0f, -8f),
    ];

    public static void Register() => Program.AddCommand("kit-cans", Run);

    internal sealed record Outcome(SceneFrameBench.Result Frames, int Rows, int Exploded, int Fireballs, int Burned, int Broken,
        int QuietFrames, double QuietBytesMax, double QuietBytesTotal, double QuietLibraryBytes, double MakingBytesPerObject);

    private static int Run(string[] args)
    {
        var options = BenchOptions.Parse(args, [], ["--rounds", "--seed"]);
        var rounds = options.Number("--rounds", 1);
        var seed = options.Number("--seed", 1);

        var o = Measure(rounds, seed);
        var f = o.Frames;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"kit scene, headless, {o.Rows} chains of {RowLength} cans among crates, tables and creatures, one every {FramesPerRow / 60} s, seed {seed}, every frame from the first bang measured, {Environment.ProcessorCount} cores"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"cans exploded {o.Exploded} of {o.Rows * RowLength}, fireballs {o.Fireballs}, creatures burned {o.Burned}, props broken {o.Broken}"));
        Console.WriteLine("phase times (ms):");
        foreach (var s in f.PhaseMs)
        {
            Console.WriteLine($"  {s}");
        }

        Console.WriteLine($"  {f.AllocatedBytes}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames that made no object: {o.QuietFrames}, bytes in them at most {o.QuietBytesMax:F0}, {o.QuietBytesTotal:F0} in all, {o.QuietLibraryBytes:F0} of them in the physics library's steps; frames that made objects: {o.MakingBytesPerObject:F0} bytes per object made"));
        Console.WriteLine($"gen-2 collections during the run: {f.Gen2Collections}; live objects at the end: {f.LiveObjects}");
        return 0;
    }

    /// <summary>Stages the rows and sets them off one by one, <paramref name="rounds"/> times over the five rows.</summary>
    internal static Outcome Measure(int rounds, int seed)
    {
        const double frameTime = 1.0 / 60.0;
        var rows = new List<petrol_can[]>();
        var creatures = new List<killer_bunny>();
        var props = new List<destory_simple>();
        var total = (s_rows.Length * rounds * FramesPerRow) + 120;
        petrol_can? warmup = null;
        var made = new int[total];
        var library = new long[total];
        var frame = 0;
        long objects = 0;
        long stepBytes = 0;
        PhysicsWorld? physics = null;
        Scene? scene = null;
        var row = 0;
        var burned = new HashSet<killer_bunny>(256);

        var result = SceneFrameBench.Run(
            new SceneFrameBench.Options(KitScenes.Demo, FramesPerRow, total, frameTime, seed),
            engine => engine.Scenes.Register(KitScenes.Demo, s =>
            {
                scene = s;
                var built = KitScenes.Build(s);
                var art = new PropArt(new KitLook());
                var root = new GameObject("bench_rows").Transform;
                for (var k = 0; k < s_rows.Length * rounds; k++)
                {
                    var at = s_rows[k % s_rows.Length] + new Vector3(0f, 0f, (k / s_rows.Length) * 3f);
                    var cans = new petrol_can[RowLength];
                    for (var i = 0; i < RowLength; i++)
                    {
                        // Three by two, side by side: each can has neighbours enough that the chain carries.
                        cans[i] = PropBuilder.Can(art, root, at + new Vector3(i % 3 * PropBuilder.CanSpacing, 0f, i / 3 * PropBuilder.CanSpacing)).GetComponent<petrol_can>()!;
                    }

                    rows.Add(cans);
                    props.Add(PropBuilder.Crate(art, root, at + new Vector3(-0.2f, 0f, 1.3f), 10f, 1f).GetComponent<destory_simple>()!);
                    props.Add(PropBuilder.Crate(art, root, at + new Vector3(1.6f, 0f, 1.4f), 30f, 1f).GetComponent<destory_simple>()!);
                    props.Add(PropBuilder.Table(art, root, at + new Vector3(0.9f, 0f, -1.4f), 0f).GetComponent<destory_simple>()!);
                    // Something for the creatures to stand at: they keep by the row.
                    var target = new GameObject("bench_target");
                    target.Transform.Position = at + new Vector3(0.9f, 0f, 0f);
                    s.FindWithTag(KitTags.Targets)!.GetComponent<targets_for_bunny>()!.Add_Target(target);
                    creatures.AddRange(KitCreatures.Pack(built.Creatures.Template, at + new Vector3(0.9f, 0f, 0f), 3, 2.2f));
                }

                // One chain in the warm-up, by the walk, so the first measured one is not the first ever.
                for (var i = 0; i < RowLength; i++)
                {
                    var can = PropBuilder.Can(art, root, new Vector3(-3f + (i * PropBuilder.CanSpacing), 0f, -26f)).GetComponent<petrol_can>()!;
                    warmup ??= can;
                }

                PropBuilder.Crate(art, root, new Vector3(-2.5f, 0f, -24.7f), 0f, 1f);
            }),
            loaded: _ => warmup!.explosion_on(),
            warmedUp: () =>
            {
                physics = scene!.GetSystem<PhysicsWorld>();
                stepBytes = physics.LibraryStepBytes;
                objects = scene.ObjectsCreated;
                rows[0][0].explosion_on();
                row = 1;
            },
            frame: () =>
            {
                // The frames' bytes are the engine's alone. A row set off here, between frames, is
                // the next frame's making: the fireballs it throws start and fly there.
                var created = scene!.ObjectsCreated;
                made[frame] = (int)(created - objects);
                objects = created;
                library[frame] = physics!.LibraryStepBytes - stepBytes;
                stepBytes = physics.LibraryStepBytes;
                foreach (var c in creatures)
                {
                    if (c.in_burning)
                    {
                        burned.Add(c);
                    }
                }

                frame++;
                if (frame % FramesPerRow == 0 && row < rows.Count)
                {
                    rows[row][0].explosion_on();
                    row++;
                }
            });

        var exploded = 0;
        foreach (var r in rows)
        {
            foreach (var c in r)
            {
                exploded += c.f_balls.Count > 0 ? 1 : 0;
            }
        }

        var broken = props.Count(p => p.GameObject.IsDestroyed);
        int quiet = 0, making = 0;
        double quietMax = 0, quietTotal = 0, quietLibrary = 0, makingBytes = 0;
        var bytes = result.FrameBytes;
        for (var i = 0; i < total; i++)
        {
            if (made[i] == 0)
            {
                quiet++;
                quietMax = Math.Max(quietMax, bytes[i]);
                quietTotal += bytes[i];
                quietLibrary += library[i];
            }
            else
            {
                making += made[i];
                makingBytes += bytes[i];
            }
        }

        return new Outcome(result, rows.Count, exploded, Fireballs(rows), burned.Count, broken, quiet, quietMax, quietTotal, quietLibrary, making == 0 ? 0 : makingBytes / making);
    }

    private static int Fireballs(List<petrol_can[]> rows)
    {
        var n = 0;
        foreach (var r in rows)
        {
            foreach (var c in r)
            {
                n += c.f_balls.Count;
            }
        }

        return n;
    }
}
