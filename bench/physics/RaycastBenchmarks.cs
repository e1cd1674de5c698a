/*
 * Times 10,000 raycasts through the engine's physics world and through the Jitter2 tree beneath
 * it. Setup builds the arena and fills the ray arrays from a fixed seed, so both benchmarks cast
 * the same rays and random numbers and trigonometry stay out of the timing.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using FeralArena.Platform;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace FeralArena.Bench.Physics;

/// <summary>
/// 10,000 rays against a 200-collider arena. The baseline is the same rays cast straight into
/// Jitter2's tree without our filters, hit records or syncing.
/// </summary>
[Config(typeof(BenchConfig))]
public class RaycastBenchmarks
{
    private const int Rays = 10_000;
    private readonly Vector3[] _origins = new Vector3[Rays];
    private readonly Vector3[] _directions = new Vector3[Rays];
    private BenchScene _scene = null!;
    private PhysicsWorld _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new BenchScene();
        // 195 props, the floor and four walls make the 200 colliders.
        _scene.Arena(props: 195);
        _scene.Wake();
        _world = _scene.World;
        var rng = new Random(3);
        for (var i = 0; i < Rays; i++)
        {
            _origins[i] = new Vector3((float)((rng.NextDouble() * 90) - 45), 1.5f, (float)((rng.NextDouble() * 90) - 45));
            var a = rng.NextDouble() * Math.PI * 2;
            // Before normalising, the slope lies between -0.3 and 0.1 against a horizontal length
            // of 1, so most rays lean towards the floor.
            _directions[i] = Vector3.Normalize(new Vector3((float)Math.Cos(a), (float)((rng.NextDouble() * 0.4) - 0.3), (float)Math.Sin(a)));
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    /// <summary>
    /// OperationsPerInvoke divides the time by the ray count, so results read per ray; returning
    /// the hit count keeps the casts from being optimised away.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Rays)]
    public int JitterTreeRays()
    {
        var tree = _world.Jitter.DynamicTree;
        var hits = 0;
        for (var i = 0; i < Rays; i++)
        {
            if (tree.RayCast(_origins[i], _directions[i], float.PositiveInfinity, null, null, out _, out _, out _))
            {
                hits++;
            }
        }

        return hits;
    }

    [Benchmark(OperationsPerInvoke = Rays)]
    public int PhysicsRaycast()
    {
        var hits = 0;
        for (var i = 0; i < Rays; i++)
        {
            if (_world.Raycast(_origins[i], _directions[i], out var hit))
            {
                hits += hit.Collider is null ? 0 : 1;
            }
        }

        return hits;
    }
}
