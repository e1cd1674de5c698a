using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace FeralArena.Platform;

/// <summary>
/// A constraint between the rigid body on this object and another body (or the world). The
/// physics world builds it, from the pose both bodies have then, in the first step after it is
/// enabled, and lets the body go when it is removed or disabled.
/// </summary>
public abstract class PhysicsJoint : Component
{
    [NoCopy]
    internal PhysicsWorld? World;

    /// <summary>True while the joint holds its body.</summary>
    public abstract bool IsConnected { get; }

    internal abstract bool Uses(JBody body);

    internal abstract void Build(PhysicsWorld world);

    internal abstract void Release();

    /// <summary>The Jitter2 bodies to join: this object's, and <paramref name="connected"/>'s or the world's; false while either is not built yet.</summary>
    internal bool Bodies(PhysicsWorld world, RigidBody? connected, out JBody body, out JBody other)
    {
        body = null!;
        other = null!;
        if (GetComponent<RigidBody>()?.Body is not { } own)
        {
            return false;
        }

        var to = connected is null ? world.Jitter.NullBody : connected.Body;
        if (to is null)
        {
            return false;
        }

        body = own;
        other = to;
        return true;
    }

    /// <summary>A local axis of this object in world space, unit length (up when it has none).</summary>
    internal Vector3 WorldAxis(Vector3 local)
    {
        var axis = Transform.TransformDirection(local);
        return axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitY;
    }

    protected internal override void OnEnable() => GameObject.Scene?.GetSystem<PhysicsWorld>().Register(this);

    protected internal override void OnDisable() => World?.Unregister(this);
}
