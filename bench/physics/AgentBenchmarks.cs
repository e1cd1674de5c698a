/*
 * Times the navigation system's Present step over one shared crowd of agents. Setup scatters the
 * agents, bakes the mesh, wakes the scene and runs 200 chase frames, so measuring starts with
 * agents already under way. The benchmarks then keep changing that same scene: agent positions,
 * planning limits and the target's clock carry over from call to call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using FeralArena.Platform;

namespace FeralArena.Bench.Physics;

/// <summary>
/// 100 agents in the 200-collider arena hunting one moving target, one frame per operation.
/// Baseline: the frame with destinations fixed (moving only). ChaseFrame: every agent is given
/// the moved target, plans throttled as in play. AllReplan: every agent plans in the frame.
/// </summary>
[Config(typeof(BenchConfig))]
public class AgentBenchmarks
{
    private readonly List<NavAgent> _agents = [];
    private BenchScene _scene = null!;
    private NavMeshSystem _nav = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new BenchScene();
        _scene.Arena(props: 195);
        var rng = new Random(5);
        for (var i = 0; i < 100; i++)
        {
            var agent = new NavAgent { Radius = 0.4f, Speed = 4f };
            var obj = new GameObject($"hunter{i}");
            obj.AddComponent(agent);
            obj.Transform.Position = new Vector3((float)((rng.NextDouble() * 80) - 40), 0f, (float)((rng.NextDouble() * 80) - 40));
            _agents.Add(agent);
        }

        NavMesh.Bake(_scene.Scene, new NavMeshBuildSettings { AgentRadius = 0.4f });
        _scene.Wake();
        _nav = _scene.Scene.GetSystem<NavMeshSystem>();
        for (var i = 0; i < 200; i++)
        {
            ChaseFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    /// <summary>
    /// Sets no destination, so agents keep heading for the last target they were given, at first
    /// the one from Setup's final chase frame.
    /// </summary>
    [Benchmark(Baseline = true)]
    public void MoveOnly() => _nav.Present(0.016f);

    [Benchmark]
    public void ChaseFrame()
    {
        // Set on every call because AllReplan leaves the cap at 1000.
        _nav.MaxPlansPerFrame = 12;
        var target = Target();
        foreach (var a in _agents)
        {
            a.SetDestination(target);
        }

        _nav.Present(0.016f);
    }

    [Benchmark]
    public void AllReplan()
    {
        // A cap of 1000 is far above the 100 agents, so it holds none back.
        _nav.MaxPlansPerFrame = 1000;
        var interval = _nav.RepathInterval;
        _nav.RepathInterval = 0f;
        _nav.RepathDistance = 0f;
        var target = Target();
        foreach (var a in _agents)
        {
            a.SetDestination(target);
        }

        _nav.Present(0.016f);
        _nav.RepathInterval = interval;
        _nav.RepathDistance = 1f;
    }

    /// <summary>
    /// Each call advances the clock by 0.016, moving the target at most about 0.2 units, with x and
    /// z within 35 of the centre. After Setup's 200 calls t is 3.2, giving roughly (28.7, 0, 28.1).
    /// </summary>
    private Vector3 Target()
    {
        _frame++;
        var t = _frame * 0.016f;
        return new Vector3(MathF.Sin(t * 0.3f) * 35f, 0f, MathF.Cos(t * 0.2f) * 35f);
    }
}
