using System.Numerics;

namespace FeralArena.Platform;

/// <summary>Which sides of a character body a move was blocked on.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    Ignore,
    Collide,
}

/// <summary>
/// One contact as seen from one of the two objects: <see cref="Collider"/> is the other one.
/// The record is reused for the next contact after the hook returns; copy what you keep.
/// </summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other collider's rigid body, if it has one.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    /// <summary>The first contact point, world space.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>Unit normal at the contact, pointing from the other collider towards this object.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>Velocity of this object relative to the other at the moment of contact (units per second).</summary>
    public Vector3 RelativeVelocity { get; internal set; }
}

/// <summary>The result of a ray or sweep query.</summary>
public struct RaycastHit
{
    /// <summary>World point where the ray met the collider.</summary>
    public Vector3 Point;

    /// <summary>Unit surface normal at <see cref="Point"/>, facing the ray.</summary>
    public Vector3 Normal;

    /// <summary>Distance from the ray origin to <see cref="Point"/> (units).</summary>
    public float Distance;

    /// <summary>The collider hit; null when nothing was hit.</summary>
    public Collider? Collider;

    public readonly GameObject? GameObject => Collider?.GameObject;

    public readonly Transform? Transform => Collider?.Transform;

    public readonly string? Tag => Collider?.GameObject.Tag;

    public readonly RigidBody? RigidBody => Collider?.AttachedRigidBody;
}

/// <summary>An axis-aligned box in world space.</summary>
public struct Bounds
{
    public Vector3 Center;
    public Vector3 Extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Extents = size * 0.5f;
    }

    public readonly Vector3 Size => Extents * 2f;

    public readonly Vector3 Min => Center - Extents;

    public readonly Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public readonly bool Contains(Vector3 p)
    {
        var d = Vector3.Abs(p - Center);
        return d.X <= Extents.X && d.Y <= Extents.Y && d.Z <= Extents.Z;
    }

    public readonly bool Intersects(Bounds other)
    {
        var d = Vector3.Abs(other.Center - Center);
        var e = Extents + other.Extents;
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }

    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, Min, Max);

    public void Encapsulate(Bounds other)
    {
        var min = Vector3.Min(Min, other.Min);
        var max = Vector3.Max(Max, other.Max);
        this = FromMinMax(min, max);
    }

    public override readonly string ToString() => $"Bounds(center {Center}, size {Size})";
}
