using System.Numerics;
using BenchmarkDotNet.Attributes;
using FeralArena.Platform;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace FeralArena.Bench.Physics;

/// <summary>
/// One physics step with 300 dynamic boxes resting in piles (sleeping off, so every step solves
/// them all). The baseline is a bare Jitter2 world with the same bodies: the ratio is what the
/// wrapper adds (kinematic drive, write-back, contact and trigger dispatch).
/// </summary>
[Config(typeof(BenchConfig))]
public class StepBenchmarks
{
    private BenchScene _scene = null!;
    private PhysicsWorld _world = null!;
    private World _bare = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new BenchScene();
        _scene.Box("floor", new Vector3(0f, -0.5f, 0f), new Vector3(100f, 1f, 100f));
        _bare = new World { SubstepCount = 2 };
        _bare.AllowDeactivation = false;
        var ground = _bare.CreateRigidBody();
        ground.AddShape(new BoxShape(100f, 1f, 100f));
        ground.Position = new JVector(0f, -0.5f, 0f);
        ground.MotionType = MotionType.Static;
        for (var i = 0; i < 300; i++)
        {
            var at = new Vector3((i % 10 * 3f) - 15f, 0.5f + (i / 100 * 1.01f), (i / 10 % 10 * 3f) - 15f);
            var obj = new GameObject($"crate{i}");
            obj.AddComponent(new FeralArena.Platform.RigidBody());
            obj.AddComponent(new BoxCollider());
            obj.Transform.Position = at;
            var body = _bare.CreateRigidBody();
            body.AddShape(new BoxShape(1f));
            body.Position = at;
        }

        _scene.Wake();
        _world = _scene.World;
        _world.Jitter.AllowDeactivation = false;
        for (var i = 0; i < 100; i++)
        {
            _world.FixedStep(0.02f);
            _bare.Step(0.02f, false);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _scene.Dispose();
        _bare.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void BareJitterStep() => _bare.Step(0.02f, false);

    [Benchmark]
    public void PhysicsWorldStep() => _world.FixedStep(0.02f);
}
