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

    protected internal override void OnEnable() => GameObject.Scene?.GetSystem<PhysicsWorld>().Register(this);

    protected internal override void OnDisable() => World?.Unregister(this);
}
