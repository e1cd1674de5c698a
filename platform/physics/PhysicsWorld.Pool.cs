using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace FeralArena.Platform;

// Jitter2 bodies are kept for reuse when their rigid body or static collider leaves: a chain of
// explosions throws hundreds of fireballs that live two seconds, and every new Jitter2 body grew
// its own contact set, connection list and island from nothing in its first steps.
public sealed partial class PhysicsWorld
{
    // Parked bodies stay awake (asleep they would have to wake through a step before they could be
    // handed out like a new one), so each costs a little in every step: enough for a chain's
    // fireballs at once, and the rest are let go.
    private const int MaxParkedBodies = 256;

    // Long enough that a parked body never falls asleep.
    private static readonly TimeSpan s_parkedDeactivation = TimeSpan.FromDays(3650);

    private readonly List<JBody> _parked = new(MaxParkedBodies);
    private FreshBody _fresh;

    /// <summary>
    /// Readies the world for bursts of short-lived bodies (a chain of explosions' fireballs) while
    /// the scene loads: <paramref name="count"/> Jitter2 bodies are made now and wait for reuse.
    /// </summary>
    public void ReserveBodies(int count)
    {
        count = Math.Min(count, MaxParkedBodies - _parked.Count);
        for (var i = 0; i < count; i++)
        {
            ReleaseBody(CreateBody());
        }
    }

    /// <summary>Jitter2 bodies waiting to be reused, for tests.</summary>
    internal int ParkedBodyCount => _parked.Count;

    /// <summary>
    /// A body as <c>CreateRigidBody</c> gives it: dynamic, awake, affected by gravity, at the
    /// origin, unit mass, no shapes, no tag, no handlers; a parked one when one is ready.
    /// </summary>
    private JBody NewBody()
    {
        for (var i = _parked.Count - 1; i >= 0; i--)
        {
            var body = _parked[i];

            // One parked from static is woken by the next step; new bodies start awake, so their
            // shapes join the broadphase as active ones.
            if (!body.IsActive)
            {
                continue;
            }

            _parked.RemoveAt(i);
            _fresh.ApplyTo(body);
            return body;
        }

        return CreateBody();
    }

    /// <summary>A new Jitter2 body; the first one made tells what a fresh body has.</summary>
    private JBody CreateBody()
    {
        var made = _world.CreateRigidBody();
        if (!_fresh.Known)
        {
            _fresh = FreshBody.Of(made);
        }

        return made;
    }

    /// <summary>Takes a body out of the simulation: parked for reuse, or removed when it cannot be.</summary>
    private void ReleaseBody(JBody body)
    {
        if (body.Constraints.Count > 0 || _parked.Count >= MaxParkedBodies || !_fresh.Known)
        {
            _world.Remove(body);
            return;
        }

        // Shapes go first, which takes their contacts with them, as removing the body would.
        while (body.Shapes.Count > 0)
        {
            body.RemoveShape(body.Shapes[0], MassInertiaUpdateMode.Preserve);
        }

        body.BeginCollide -= _onBeginCollide;
        body.Tag = null;
        body.EnableCcd = false;
        body.MotionType = MotionType.Dynamic;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        ref var data = ref body.Data;
        data.DeltaVelocity = JVector.Zero;
        data.DeltaAngularVelocity = JVector.Zero;
        body.Force = JVector.Zero;
        body.Torque = JVector.Zero;
        body.AffectedByGravity = false;
        body.DeactivationTime = s_parkedDeactivation;
        body.SetActivationState(true);
        _parked.Add(body);
    }

    /// <summary>What a new Jitter2 body has, read from the first one made, to give a parked one back.</summary>
    private struct FreshBody
    {
        public bool Known;
        public float Friction;
        public float Restitution;
        public (float Linear, float Angular) Damping;
        public (float Angular, float Linear) Threshold;
        public TimeSpan Deactivation;
        public MotionAxes Motion;
        public bool Gyroscopic;

        public static FreshBody Of(JBody b) => new()
        {
            Known = true,
            Friction = b.Friction,
            Restitution = b.Restitution,
            Damping = b.Damping,
            Threshold = b.DeactivationThreshold,
            Deactivation = b.DeactivationTime,
            Motion = b.AllowedMotion,
            Gyroscopic = b.EnableGyroscopicForces,
        };

        public readonly void ApplyTo(JBody b)
        {
            // Only what differs is set: damping and thresholds are stored in another form, and
            // writing back what was read would not always give the same numbers.
            if (b.Friction != Friction)
            {
                b.Friction = Friction;
            }

            if (b.Restitution != Restitution)
            {
                b.Restitution = Restitution;
            }

            if (b.Damping != Damping)
            {
                b.Damping = Damping;
            }

            if (b.DeactivationThreshold != Threshold)
            {
                b.DeactivationThreshold = Threshold;
            }

            b.DeactivationTime = Deactivation;
            b.AllowedMotion = Motion;
            b.EnableGyroscopicForces = Gyroscopic;
            b.AffectedByGravity = true;
            b.SetMassInertia(JSymmetricMatrix.Identity, 1f, setAsInverse: true);
            b.Position = JVector.Zero;
            b.Orientation = JQuaternion.Identity;

            // Its sleep clock starts over, as a new body's does.
            b.SetActivationState(true);
        }
    }
}
