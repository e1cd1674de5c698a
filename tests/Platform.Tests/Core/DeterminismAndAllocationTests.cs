/*
 * Checks that a simulation repeats exactly from its seed, that steady frames allocate nothing, and
 * that random draws keep their bounds. The repeat test runs a whole world of randomly moving,
 * spawning objects and reduces its end state to a string, so runs can be compared by plain
 * equality. The allocation test uses a simpler component that only moves, after a short warm-up.
 */
using System.Numerics;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Platform.Tests.Core;

public class DeterminismAndAllocationTests
{
    /// <summary>Wanders randomly, spawns and removes effects on a routine: a little of everything.</summary>
    private sealed class Wanderer : Component
    {
        public GameObject? EffectTemplate;

        protected internal override void Start() => StartRoutine(Spawn());

        protected internal override void FixedUpdate() =>
            Transform.Position += Rng.InsideUnitSphere * 0.1f;

        protected internal override void Update() =>
            Transform.Rotate(new Vector3(0, Rng.Range(-5f, 5f), 0));

        /// <summary>
        /// Effects live 0.1 to 0.5 s and come every 0.05 to 0.3 s, so several can be alive at once
        /// and some may remain in the final state.
        /// </summary>
        private IEnumerator<Wait> Spawn()
        {
            while (true)
            {
                yield return Wait.Seconds(Rng.Range(0.05f, 0.3f));
                var fx = Instantiate(EffectTemplate!, Transform.Position, Transform.Rotation);
                Destroy(fx, Rng.Range(0.1f, 0.5f));
            }
        }
    }

    private static string Run(int seed)
    {
        using var w = new TestWorld(seed);
        var template = GameObject.CreateTemplate("fx");
        for (var i = 0; i < 20; i++)
        {
            w.Spawn($"w{i}", new Wanderer { EffectTemplate = template });
        }

        // Uneven frame times, repeated 75 times for about 8.9 s in all, make the number of fixed
        // updates per frame vary as well.
        var frameTimes = new[] { 0.016, 0.02, 0.033, 0.05 };
        for (var f = 0; f < 300; f++)
        {
            w.Step(1, frameTimes[f % frameTimes.Length]);
        }

        // Identical runs in which nothing moved would prove nothing: every wanderer has moved.
        Assert.All(w.Scene.Objects.Where(o => o.Name.StartsWith('w')), o => Assert.NotEqual(Vector3.Zero, o.Transform.Position));
        // Objects are joined in scene order, so a difference in order, count, position or rotation
        // makes the strings differ.
        var state = string.Join(";", w.Scene.Objects.Select(o => $"{o.Name}:{o.Transform.Position}:{o.Transform.EulerAngles}"));
        return $"{w.Scene.ObjectCount}|{state}";
    }

    [Fact]
    public void Two_identical_runs_give_identical_state_and_another_seed_does_not()
    {
        var a = Run(7);
        var b = Run(7);
        Assert.Equal(a, b);
        Assert.NotEqual(a, Run(8));
    }

    private sealed class Spinner : Component
    {
        public float Angle;

        protected internal override void Update()
        {
            Angle += Time.DeltaTime * 90f;
            Transform.LocalPosition = new Vector3(MathF.Sin(Angle), 0, MathF.Cos(Angle));
        }
    }

    [Fact]
    public void Steady_frames_of_a_thousand_updating_objects_allocate_nothing()
    {
        using var w = new TestWorld();
        for (var i = 0; i < 1000; i++)
        {
            w.Spawn($"s{i}", new Spinner());
        }

        // Startup work happens in these ten frames, before the baseline. The counter covers the
        // current thread only.
        w.Step(10);
        var before = GC.GetAllocatedBytesForCurrentThread();
        w.Step(1000);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}

public class RandomSourceTests
{
    [Fact]
    public void Draws_stay_in_their_ranges_and_reach_both_ends()
    {
        var r = new RandomSource(3);
        var sawMin = false;
        var sawMaxInclusive = false;
        for (var i = 0; i < 20000; i++)
        {
            // The integer Range excludes its upper bound, so 3 is the largest draw from (0, 4),
            // while RangeInclusive(1, 3) must also reach 3.
            var ex = r.Range(0, 4);
            Assert.InRange(ex, 0, 3);
            var inc = r.RangeInclusive(1, 3);
            Assert.InRange(inc, 1, 3);
            sawMin |= ex == 0;
            sawMaxInclusive |= inc == 3;
            var f = r.Range(-2f, 2f);
            Assert.InRange(f, -2f, 2f);
            Assert.True(r.InsideUnitSphere().LengthSquared() <= 1f);
        }

        Assert.True(sawMin && sawMaxInclusive);
        // An empty range returns its bound instead of throwing.
        Assert.Equal(5, r.Range(5, 5));
    }
}
