/*
 * Builds the worlds, boxes, bodies and characters that the physics tests are made of, and records
 * the hooks their objects receive. A test starts with Make, calls the builders as extensions of
 * the returned world, and then steps it. The builders spawn an object first and place it
 * afterwards, so positions are final only when they return. ContactLog is added to an object by
 * the test itself.
 */
using System.Numerics;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Platform.Tests.Physics;

/// <summary>Builders for small physics levels inside a <see cref="TestWorld"/>.</summary>
internal static class PhysicsScene
{
    /// <summary>
    /// Deterministic is switched on before anything is spawned, so it holds from the first collider
    /// on. The caller owns the world and must dispose it.
    /// </summary>
    public static TestWorld Make()
    {
        var w = new TestWorld();
        w.Scene.GetSystem<PhysicsWorld>().Deterministic = true;
        return w;
    }

    public static PhysicsWorld World(this TestWorld w) => w.Scene.GetSystem<PhysicsWorld>();

    /// <summary>
    /// With no RigidBody the collider is static scenery. The position is the centre of the box, and
    /// a null rotation means none.
    /// </summary>
    public static GameObject Box(this TestWorld w, string name, Vector3 position, Vector3 size, Quaternion? rotation = null, string tag = "Untagged")
    {
        var obj = w.Spawn(name, new BoxCollider { Size = size });
        obj.Tag = tag;
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation ?? Quaternion.Identity;
        return obj;
    }

    /// <summary>A 40 x 40 floor whose top is at y = 0.</summary>
    public static GameObject Floor(this TestWorld w, float size = 40f) =>
        w.Box("floor", new Vector3(0f, -0.5f, 0f), new Vector3(size, 1f, size));

    /// <summary>
    /// Gravity applies unless the test turns it off or makes the body kinematic, which it should do
    /// before the first step if the starting pose matters.
    /// </summary>
    public static GameObject Dynamic(this TestWorld w, string name, Vector3 position, Vector3 size, float mass = 1f)
    {
        var obj = w.Spawn(name, new RigidBody { Mass = mass }, new BoxCollider { Size = size });
        obj.Transform.Position = position;
        return obj;
    }

    /// <summary>A standing player capsule: radius 0.4, height 1.8, origin at its feet.</summary>
    public static CharacterBody Character(this TestWorld w, Vector3 feet)
    {
        // The centre at 0.9 is half the height, which puts the capsule's lowest point at the
        // object's origin.
        var body = new CharacterBody { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) };
        var obj = w.Spawn("player", body);
        obj.Transform.Position = feet;
        return body;
    }
}

/// <summary>Writes every contact and trigger hook it gets into a list.</summary>
internal sealed class ContactLog : Component
{
    public List<string> Lines = [];
    public List<Collision> Collisions = [];
    /// <summary>
    /// Point and normal are overwritten by each enter, so they describe the latest contact only.
    /// </summary>
    public Vector3 LastPoint;
    public Vector3 LastNormal;

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Lines.Add($"enter {collision.GameObject.Name}");
        LastPoint = collision.Point;
        LastNormal = collision.Normal;
    }

    protected internal override void OnTriggerEnter(Collider other) => Lines.Add($"trigger-enter {other.GameObject.Name}");

    protected internal override void OnTriggerExit(Collider other) => Lines.Add($"trigger-exit {other.GameObject.Name}");
}
