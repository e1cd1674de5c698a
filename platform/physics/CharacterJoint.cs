using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace FeralArena.Platform;

/// <summary>
/// A ball-and-socket joint with a swing cone and a twist range, as a limb hangs at a shoulder or
/// a hip: the body on this object turns about <see cref="Anchor"/> against
/// <see cref="ConnectedBody"/> (or the world), its <see cref="Axis"/> swinging at most
/// <see cref="SwingLimit"/> degrees away from where it was when the joint was made and twisting
/// about itself between <see cref="TwistMin"/> and <see cref="TwistMax"/>.
/// </summary>
public sealed class CharacterJoint : PhysicsJoint
{
    [NoCopy]
    private BallSocket? _socket;

    [NoCopy]
    private ConeLimit? _cone;

    [NoCopy]
    private TwistAngle? _twist;

    /// <summary>Pivot point in the object's local space.</summary>
    public Vector3 Anchor;

    /// <summary>The limb's long axis in the object's local space (swing and twist are measured about it).</summary>
    public Vector3 Axis = Vector3.UnitY;

    /// <summary>Largest swing of <see cref="Axis"/> from its starting direction (degrees, 0..179).</summary>
    public float SwingLimit = 45f;

    /// <summary>Twist range about <see cref="Axis"/> from the starting pose (degrees).</summary>
    public float TwistMin = -30f;

    public float TwistMax = 30f;

    /// <summary>The other body; null holds this one to the world.</summary>
    public RigidBody? ConnectedBody;

    public override bool IsConnected => _socket is not null;

    /// <summary>Current swing of the axis from its starting direction (degrees).</summary>
    public float SwingAngle => _cone is null ? 0f : _cone.Angle.Degree;

    internal override bool Uses(JBody body) =>
        _socket is not null && (ReferenceEquals(_socket.Body1, body) || ReferenceEquals(_socket.Body2, body));

    internal override void Build(PhysicsWorld world)
    {
        if (_socket is not null || !Bodies(world, ConnectedBody, out var body, out var other))
        {
            return;
        }

        var axis = WorldAxis(Axis);
        var jitter = world.Jitter;
        _socket = jitter.CreateConstraint<BallSocket>(other, body);
        _socket.Initialize(Transform.TransformPoint(Anchor));
        _cone = jitter.CreateConstraint<ConeLimit>(other, body);
        _cone.Initialize(axis, AngularLimit.FromDegree(0f, Math.Clamp(SwingLimit, 0.5f, 179f)));
        _twist = jitter.CreateConstraint<TwistAngle>(other, body);
        _twist.Initialize(axis, axis, AngularLimit.FromDegree(MathF.Min(TwistMin, TwistMax), MathF.Max(TwistMin, TwistMax)));
        body.SetActivationState(true);
    }

    internal override void Release()
    {
        if (_socket is null)
        {
            return;
        }

        _socket.Body2.SetActivationState(true);
        var jitter = World?.Jitter;
        if (jitter is not null)
        {
            jitter.Remove(_socket);
            if (_cone is not null)
            {
                jitter.Remove(_cone);
            }

            if (_twist is not null)
            {
                jitter.Remove(_twist);
            }
        }

        _socket = null;
        _cone = null;
        _twist = null;
    }
}
