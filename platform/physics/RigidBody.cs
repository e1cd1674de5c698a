using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace FeralArena.Platform;

/// <summary>
/// Makes its object (and the colliders on it and on its children) move under physics. A
/// kinematic body is moved by code (its transform, <see cref="MovePosition"/> or its velocity)
/// and pushes dynamic bodies aside, but nothing pushes it.
/// </summary>
public sealed class RigidBody : Component
{
    [NoCopy]
    internal PhysicsWorld? World;

    [NoCopy]
    internal JBody? Body;

    [NoCopy]
    internal int SyncedVersion = -1;

    [NoCopy]
    internal int Depth;

    [NoCopy]
    internal Vector3 SteppedPosition;

    [NoCopy]
    internal Quaternion SteppedRotation = Quaternion.Identity;

    [NoCopy]
    internal bool MassDirty = true;

    /// <summary>True while the velocity was set by following the transform, so it ends when the transform stops.</summary>
    [NoCopy]
    internal bool DrivenByTransform;

    /// <summary>True while a kinematic body tracks its transform; the step then writes nothing back.</summary>
    [NoCopy]
    internal bool FollowsTransform;

    [NoCopy]
    internal Vector3 PendingForce;

    [NoCopy]
    internal Vector3? MoveTarget;

    [NoCopy]
    internal Quaternion? RotateTarget;

    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private bool _continuous;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    /// <summary>Mass in kilograms; must be above 0.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A rigid body's mass must be a positive number.");
            }

            _mass = value;
            MassDirty = true;
            World?.MarkStructureDirty();
        }
    }

    /// <summary>
    /// Kinematic bodies follow code, not forces. Switching on stops the body where it is;
    /// switching off lets it fall from where it is with the velocity it last had.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }

            _isKinematic = value;
            if (Body is not null)
            {
                if (value)
                {
                    Body.Velocity = Jitter2.LinearMath.JVector.Zero;
                    Body.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
                    Body.MotionType = MotionType.Kinematic;
                }
                else
                {
                    var v = Body.Velocity;
                    var w = Body.AngularVelocity;
                    Body.MotionType = MotionType.Dynamic;
                    World?.PairAnew(Body);
                    Body.Velocity = v;
                    Body.AngularVelocity = w;
                    Body.SetActivationState(true);
                    MassDirty = true;
                    World?.MarkStructureDirty();
                }
            }

            DrivenByTransform = false;
            MoveTarget = null;
            RotateTarget = null;
            PendingForce = Vector3.Zero;
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is not null)
            {
                Body.AffectedByGravity = value;
            }
        }
    }

    /// <summary>Sweeps fast bodies (rockets, fireballs) so they cannot pass through thin walls.</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set
        {
            _continuous = value;
            if (Body is not null)
            {
                Body.EnableCcd = value;
            }
        }
    }

    /// <summary>Linear velocity (units per second).</summary>
    public Vector3 Velocity
    {
        get => Body is not null ? (Vector3)Body.Velocity : _velocity;
        set
        {
            _velocity = value;
            DrivenByTransform = false;
            if (Body is not null)
            {
                Body.Velocity = value;
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>Angular velocity (radians per second, world axes).</summary>
    public Vector3 AngularVelocity
    {
        get => Body is not null ? (Vector3)Body.AngularVelocity : _angularVelocity;
        set
        {
            _angularVelocity = value;
            DrivenByTransform = false;
            if (Body is not null)
            {
                Body.AngularVelocity = value;
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>The body's position as the physics world sees it.</summary>
    public Vector3 Position => Body is not null ? (Vector3)Body.Position : Transform.Position;

    public bool IsSleeping => Body is not null && !Body.IsActive;

    /// <summary>A force (newtons) that acts during the next physics step only; call it every step for a steady push.</summary>
    public void AddForce(Vector3 force)
    {
        if (!_isKinematic)
        {
            PendingForce += force;
        }
    }

    /// <summary>An impulse (newton seconds): the velocity changes at once by impulse / mass.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (_isKinematic)
        {
            return;
        }

        if (Body is not null)
        {
            Body.ApplyImpulse(impulse);
        }
        else
        {
            _velocity += impulse / _mass;
        }
    }

    /// <summary>
    /// A push away from <paramref name="centre"/> of <paramref name="strength"/> newtons at the
    /// centre, falling off linearly to 0 at <paramref name="radius"/> (measured to the nearest
    /// point of the body's colliders), acting during the next step like <see cref="AddForce"/>.
    /// <paramref name="upwardsModifier"/> lowers the apparent centre so the push lifts more.
    /// </summary>
    public void AddExplosionForce(float strength, Vector3 centre, float radius, float upwardsModifier = 0f)
    {
        var f = ExplosionForceAt(strength, centre, radius, upwardsModifier);
        AddForce(f);
    }

    /// <summary>Kinematic bodies: arrive at <paramref name="position"/> by the end of the next step, pushing what is in the way.</summary>
    public void MovePosition(Vector3 position) => MoveTarget = position;

    public void MoveRotation(Quaternion rotation) => RotateTarget = Quaternion.Normalize(rotation);

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp() => Body?.SetActivationState(true);

    internal Vector3 ExplosionForceAt(float strength, Vector3 centre, float radius, float upwardsModifier)
    {
        if (_isKinematic || radius <= 0f)
        {
            return Vector3.Zero;
        }

        var at = Position;
        var distance = Vector3.Distance(ClosestPointOfColliders(centre), centre);
        if (distance > radius)
        {
            return Vector3.Zero;
        }

        var from = centre - new Vector3(0f, upwardsModifier, 0f);
        var dir = at - from;
        dir = dir.LengthSquared() > 1e-10f ? Vector3.Normalize(dir) : Vector3.UnitY;
        return dir * (strength * (1f - (distance / radius)));
    }

    internal Vector3 ClosestPointOfColliders(Vector3 p)
    {
        return World is null ? Position : World.ClosestPointOfBody(this, p);
    }

    internal void StoreState()
    {
        if (Body is not null)
        {
            _velocity = Body.Velocity;
            _angularVelocity = Body.AngularVelocity;
        }
    }

    internal void RestoreState()
    {
        if (Body is not null && !_isKinematic)
        {
            Body.Velocity = _velocity;
            Body.AngularVelocity = _angularVelocity;
        }
    }

    protected internal override void OnEnable() => GameObject.Scene?.GetSystem<PhysicsWorld>().Register(this);

    protected internal override void OnDisable() => World?.Unregister(this);
}
