using System.Numerics;
using BenchmarkDotNet.Attributes;
using FeralArena.Platform;

namespace FeralArena.Bench.Physics;

/// <summary>
/// A character body's move in the 200-collider arena: pressed diagonally into a wall (sweep,
/// slide, step and settle passes) against the same move across open floor as the baseline.
/// </summary>
[Config(typeof(BenchConfig))]
public class CharacterBenchmarks
{
    private BenchScene _scene = null!;
    private CharacterBody _open = null!;
    private CharacterBody _walled = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new BenchScene();
        _scene.Arena(props: 190);
        _scene.Box("bench-wall", new Vector3(0f, 2f, 60f), new Vector3(40f, 4f, 1f));
        _scene.Box("bench-floor", new Vector3(0f, -0.5f, 65f), new Vector3(40f, 1f, 20f));
        _open = Character("open", new Vector3(0f, 0f, 70f));
        _walled = Character("walled", new Vector3(0f, 0f, 61f));
        _scene.Wake();
        for (var i = 0; i < 20; i++)
        {
            _open.Move(new Vector3(0f, -0.1f, 0f));
            _walled.Move(new Vector3(0f, -0.1f, -0.2f));
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    /// <summary>Walks 0.1 units and back along the floor, as two moves of a frame would.</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = 2)]
    public CollisionFlags OpenFloor()
    {
        _open.Move(new Vector3(0.07f, -0.004f, 0.07f));
        return _open.Move(new Vector3(-0.07f, -0.004f, -0.07f));
    }

    /// <summary>Pressed into the wall at 45 degrees, sliding one way and then back.</summary>
    [Benchmark(OperationsPerInvoke = 2)]
    public CollisionFlags IntoWall()
    {
        _walled.Move(new Vector3(0.07f, -0.004f, -0.07f));
        return _walled.Move(new Vector3(-0.07f, -0.004f, -0.07f));
    }

    private CharacterBody Character(string name, Vector3 feet)
    {
        var body = new CharacterBody { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) };
        var obj = new GameObject(name);
        obj.AddComponent(body);
        obj.Transform.Position = feet;
        return body;
    }
}
