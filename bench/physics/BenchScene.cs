/*
 * Sets up a headless engine and fills its scene with box colliders for the physics benchmarks. The
 * constructor makes the scene that the other members reach as the active one. A benchmark builds
 * its level with Box or Arena, calls Wake so the colliders are registered, and only then measures.
 * Dispose ends the engine.
 */
using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Bench.Physics;

/// <summary>A headless engine with one empty scene, for building benchmark levels.</summary>
internal sealed class BenchScene : IDisposable
{
    public BenchScene()
    {
        Engine = new Engine(new EngineOptions { Seed = 1 });
        Engine.Scenes.CreateEmpty("Bench");
        World.Deterministic = false;
    }

    public Engine Engine { get; }

    public Scene Scene => Engine.Scenes.Active!;

    public PhysicsWorld World => Scene.GetSystem<PhysicsWorld>();

    public GameObject Box(string name, Vector3 position, Vector3 size, bool walkable = false)
    {
        var obj = new GameObject(name);
        obj.AddComponent(new BoxCollider { Size = size, Walkable = walkable });
        obj.Transform.Position = position;
        return obj;
    }

    /// <summary>A 100 x 100 arena: a walkable floor, four outer walls and <paramref name="props"/> boxes and pillars.</summary>
    public void Arena(int props, int seed = 7)
    {
        // The centre at -0.5 and a height of 1 put the floor's top at y = 0, the level the props
        // stand on.
        Box("floor", new Vector3(0f, -0.5f, 0f), new Vector3(100f, 1f, 100f), walkable: true);
        Box("wall-n", new Vector3(0f, 2f, 50f), new Vector3(100f, 4f, 1f));
        Box("wall-s", new Vector3(0f, 2f, -50f), new Vector3(100f, 4f, 1f));
        Box("wall-e", new Vector3(50f, 2f, 0f), new Vector3(1f, 4f, 100f));
        Box("wall-w", new Vector3(-50f, 2f, 0f), new Vector3(1f, 4f, 100f));
        var rng = new Random(seed);
        for (var i = 0; i < props; i++)
        {
            // The random draws run in a fixed order (size, position, then turn), so a seed gives
            // the same arena again; adding or moving a draw changes the level. Sides start at 0.5,
            // and a centre at half the height rests the prop on the floor.
            var size = new Vector3(0.5f + (float)(rng.NextDouble() * 3), 0.5f + (float)(rng.NextDouble() * 4), 0.5f + (float)(rng.NextDouble() * 3));
            var at = new Vector3((float)((rng.NextDouble() * 90) - 45), size.Y / 2f, (float)((rng.NextDouble() * 90) - 45));
            var obj = Box($"prop{i}", at, size);
            obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)(rng.NextDouble() * MathF.PI));
        }
    }

    /// <summary>One frame, so OnEnable registers what was built.</summary>
    public void Wake() => Engine.Frame(0.02);

    public void Dispose() => Engine.Dispose();
}
