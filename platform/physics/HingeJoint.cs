using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace FeralArena.Platform;

/// <summary>
/// Hinges the rigid body on this object to the world (or to <see cref="ConnectedBody"/>) about
/// <see cref="Axis"/> through <see cref="Anchor"/>, both in local space, as placed when the joint
/// is made. Removing or disabling the component lets the body go.
/// </summary>
public sealed class HingeJoint : PhysicsJoint
{
    [NoCopy]
    internal JHinge? Joint;

    /// <summary>Pivot point in the object's local space.</summary>
    public Vector3 Anchor;

    /// <summary>Turning axis in the object's local space.</summary>
    public Vector3 Axis = Vector3.UnitY;

    public bool UseLimits;

    /// <summary>Lower limit (degrees) of the turn from the pose the joint was made in.</summary>
    public float MinAngle = -90f;

    /// <summary>Upper limit (degrees).</summary>
    public float MaxAngle = 90f;

    /// <summary>The other body; null hinges to the world.</summary>
    public RigidBody? ConnectedBody;

    /// <summary>True while the joint holds its body.</summary>
    public override bool IsConnected => Joint is not null;

    /// <summary>Current turn from the starting pose (degrees).</summary>
    public float Angle => Joint is null ? 0f : Joint.HingeAngle.Angle.Degree;

    internal override bool Uses(JBody body) => Joint is not null && (ReferenceEquals(Joint.Body1, body) || ReferenceEquals(Joint.Body2, body));

    internal override void Build(PhysicsWorld world)
    {
        if (Joint is not null)
        {
            return;
        }

        if (!Bodies(world, ConnectedBody, out var body, out var other))
        {
            return;
        }

        var axis = WorldAxis(Axis);
        var limit = UseLimits
            ? new AngularLimit(JAngle.FromDegree(MathF.Min(MinAngle, MaxAngle)), JAngle.FromDegree(MathF.Max(MinAngle, MaxAngle)))
            : AngularLimit.Full;
        Joint = new JHinge(world.Jitter, body, other, Transform.TransformPoint(Anchor), axis, limit, JointDrive.None);

        // Doors slam into their stops; Jitter2's default limit is soft enough to swing well past them.
        Joint.HingeAngle.LimitSoftness = 1e-5f;
        Joint.HingeAngle.LimitBias = 0.3f;
        body.SetActivationState(true);
    }

    internal override void Release()
    {
        if (Joint is null)
        {
            return;
        }

        Joint.Body1.SetActivationState(true);
        Joint.Remove();
        Joint = null;
    }
}
