using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace FeralArena.Platform;

/// <summary>
/// The walking capsule of a player: moved by code with <see cref="Move"/> (capsule sweeps that
/// slide along walls, climb steps up to <see cref="StepOffset"/> and stand on slopes up to
/// <see cref="SlopeLimit"/>), never by forces. It is also a collider: rays, triggers and
/// dynamic bodies see it. The capsule stays upright whatever the object's rotation.
/// </summary>
public sealed class CharacterBody : Collider
{
    private const int MaxSlides = 5;


    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;

    [NoCopy]
    private CollisionFlags _flags;

    [NoCopy]
    private bool _grounded;

    [NoCopy]
    private Vector3 _velocity;

    [NoCopy]
    private Vector3 _phaseDisplacement;

    [NoCopy]
    private long _phaseKey = long.MinValue;

    [NoCopy]
    private float _fallSpeed;

    [NoCopy]
    private float _footAtStart;

    /// <summary>Capsule centre relative to the object's position (local units, not rotated).</summary>
    public Vector3 Center
    {
        get => _center;
        set => SetShape(ref _center, value);
    }

    public float Radius
    {
        get => _radius;
        set => SetShape(ref _radius, value);
    }

    /// <summary>Full height, end cap to end cap (units).</summary>
    public float Height
    {
        get => _height;
        set => SetShape(ref _height, value);
    }

    /// <summary>Tallest ledge the body walks up without jumping (units).</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>Steepest slope the body stands and walks on (degrees from level).</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>Gap kept between the capsule and what it touches (units).</summary>
    public float SkinWidth { get; set; } = 0.02f;

    /// <summary>How hard walking pushes dynamic bodies: 1 gives them the walking speed.</summary>
    public float PushPower { get; set; } = 1f;

    /// <summary>
    /// True when the last move with a downward part (gravity, or the settle after a step) was
    /// blocked by walkable ground; an upward move clears it, a level move leaves it as it was.
    /// </summary>
    public bool IsGrounded => _grounded;

    /// <summary>Where the last move was blocked.</summary>
    public CollisionFlags CollisionFlags => _flags;

    /// <summary>
    /// Displacement of the moves made so far in this frame (or fixed step) divided by its time
    /// (units per second); before the first move of a frame, the previous frame's value.
    /// </summary>
    public Vector3 Velocity => _velocity;

    internal override bool CanBind => false;

    internal override MotionType OwnMotion => MotionType.Kinematic;

    internal override Vector3 BodyPosition => Transform.Position + (_center * Vector3.Abs(Transform.LossyScale));

    internal override Quaternion BodyRotation => Quaternion.Identity;

    /// <summary>Moves by <paramref name="motion"/> (units) as far as obstacles allow; returns where it was blocked.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var world = World;
        if (world is null || !float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z))
        {
            return CollisionFlags.None;
        }

        world.Sync();
        Dimensions(out var radius, out var half);
        var t = Transform;
        var origin = BodyPosition;
        var start = world.Depenetrate(this, origin, radius, half, MathF.Max(1e-4f, SkinWidth));
        _footAtStart = start.Y - half - radius;
        var step = IsGrounded && StepOffset > 0f && ((motion.X * motion.X) + (motion.Z * motion.Z)) > 1e-12f;
        var end = Passes(world, start, motion, radius, half, step, out var flags, out var landed, out var settled);
        if (step && end.Y > start.Y + MathF.Max(motion.Y, 0f) + 1e-4f && !landed)
        {
            // The step lifted the body onto something it cannot stand on: walk without it.
            end = Passes(world, start, motion, radius, half, false, out flags, out landed, out settled);
        }

        if (settled)
        {
            _grounded = landed;
        }
        else if (motion.Y > 0f)
        {
            _grounded = false;
        }

        var displacement = end - origin;
        if (displacement != Vector3.Zero)
        {
            t.Position += displacement;
        }

        _flags = flags;
        Account(displacement);
        return flags;
    }

    /// <summary>
    /// Walks at <paramref name="speed"/> (units per second; its y is ignored) for this frame or
    /// fixed step, falling under the world's gravity. Returns whether the body is grounded.
    /// </summary>
    public bool SimpleMove(Vector3 speed)
    {
        var dt = Time.DeltaTime;
        var g = World?.Gravity.Y ?? -9.81f;
        if (IsGrounded && _fallSpeed < 0f)
        {
            _fallSpeed = 0f;
        }

        _fallSpeed += g * dt;
        Move(new Vector3(speed.X * dt, _fallSpeed * dt, speed.Z * dt));
        if (IsGrounded)
        {
            _fallSpeed = 0f;
        }

        return IsGrounded;
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, JVector offset, JMatrix basis)
    {
        Dimensions(out var r, out var half);
        RigidBodyShape shape = half > 1e-4f ? new CapsuleShape(r, 2f * half) : new SphereShape(r);
        into.Add(new ConvexColliderShape(this, shape, JVector.Zero, JMatrix.Identity));
    }

    internal override void ShapeKey(List<float> into)
    {
        into.Add(5f);
        into.Add(_radius);
        into.Add(_height);
    }

    private void Dimensions(out float radius, out float halfLength)
    {
        var s = Vector3.Abs(Transform.LossyScale);
        radius = MathF.Max(1e-3f, _radius * MathF.Max(s.X, s.Z));
        var h = MathF.Max(2f * radius, _height * s.Y);
        halfLength = (h * 0.5f) - radius;
    }

    private Vector3 Passes(PhysicsWorld world, Vector3 start, Vector3 motion, float radius, float half, bool step, out CollisionFlags flags, out bool landed, out bool settled)
    {
        flags = CollisionFlags.None;
        landed = false;
        var pos = start;
        var rise = MathF.Max(motion.Y, 0f);
        var up = rise + (step ? StepOffset : 0f);
        var climbed = 0f;
        if (up > 0f)
        {
            var before = pos.Y;
            pos = Slide(world, pos, new Vector3(0f, up, 0f), Pass.Up, radius, half, ref flags, ref landed);
            climbed = pos.Y - before;
        }

        pos = Slide(world, pos, new Vector3(motion.X, 0f, motion.Z), Pass.Side, radius, half, ref flags, ref landed);
        var down = MathF.Max(-motion.Y, 0f) + (step ? MathF.Max(0f, climbed - rise) : 0f);
        landed = false;
        settled = down > 0f;
        if (settled)
        {
            pos = Slide(world, pos, new Vector3(0f, -down, 0f), Pass.Down, radius, half, ref flags, ref landed);
        }

        if (step && !landed && motion.Y <= 0f)
        {
            // Walking off a step no higher than the step offset keeps the feet on the ground,
            // down stairs and steep ramps alike; off a higher ledge the body falls as usual.
            var snapFlags = flags;
            var snapped = false;
            var below = Slide(world, pos, new Vector3(0f, -StepOffset, 0f), Pass.Down, radius, half, ref snapFlags, ref snapped);
            if (snapped)
            {
                pos = below;
                flags = snapFlags;
                landed = true;
            }
        }

        return pos;
    }

    private Vector3 Slide(PhysicsWorld world, Vector3 pos, Vector3 move, Pass pass, float radius, float half, ref CollisionFlags flags, ref bool landed)
    {
        var remaining = move;
        var skin = MathF.Max(1e-4f, SkinWidth);
        var cosLimit = MathF.Cos(Mathx.Clamp(SlopeLimit, 0f, 90f) * Mathx.Deg2Rad);
        var fullLength = move.Length();
        for (var i = 0; i < MaxSlides; i++)
        {
            var len = remaining.Length();
            if (len < 1e-6f)
            {
                break;
            }

            var dir = remaining / len;
            if (!world.SweepCharacter(this, pos, radius, half, dir, len + skin, out var distance, out var n, out var point, out var other))
            {
                pos += remaining;
                break;
            }

            var travel = MathF.Min(len, MathF.Max(0f, distance - skin));
            pos += dir * travel;
            Push(other, dir, fullLength);

            var walkable = n.Y >= cosLimit - 1e-4f;
            if (!walkable && pass == Pass.Down && n.Y > 0.05f && point.Y - _footAtStart <= StepOffset + 1e-3f)
            {
                // The round bottom rests on an edge; what counts is the face under the edge.
                walkable = WalkableUnder(world, point, pos, cosLimit);
            }

            if (walkable)
            {
                flags |= CollisionFlags.Below;
                landed = true;
            }
            else if (n.Y < -0.1f)
            {
                flags |= CollisionFlags.Above;
            }
            else
            {
                flags |= CollisionFlags.Sides;
            }

            remaining = dir * (len - travel);
            if ((pass == Pass.Down && walkable) || (pass == Pass.Up && n.Y < -0.1f))
            {
                break;
            }

            // Too steep to stand on: a wall for walking and climbing, a slide for falling.
            var plane = n;
            if (!walkable && pass != Pass.Down && plane.Y > 0f)
            {
                plane.Y = 0f;
                var l = plane.Length();
                if (l < 1e-6f)
                {
                    break;
                }

                plane /= l;
            }

            remaining -= plane * Vector3.Dot(remaining, plane);
            if (pass == Pass.Side && !walkable && remaining.Y > 0f)
            {
                remaining.Y = 0f;
            }
        }

        return pos;
    }

    private bool WalkableUnder(PhysicsWorld world, Vector3 contact, Vector3 centre, float cosLimit)
    {
        // Just past the edge, away from the body: the top of the step it is climbing.
        var outward = new Vector3(contact.X - centre.X, 0f, contact.Z - centre.Z);
        var l = outward.Length();
        var from = contact + new Vector3(0f, 0.05f, 0f) + (l > 1e-6f ? outward / l * 0.02f : Vector3.Zero);
        return world.Raycast(from, -Vector3.UnitY, out var hit, 0.1f, world.CollisionMaskOf(GameObject.Layer), ignore: this)
            && hit.Normal.Y >= cosLimit - 1e-4f;
    }

    private void Push(Collider? other, Vector3 dir, float length)
    {
        var rb = other?.Bound;
        if (rb is null || rb.IsKinematic || PushPower <= 0f)
        {
            return;
        }

        var horizontal = new Vector3(dir.X, 0f, dir.Z);
        var l = horizontal.Length();
        var dt = Time.DeltaTime;
        if (l < 0.3f || dt <= 0f)
        {
            return;
        }

        horizontal /= l;
        var want = length / dt * l * PushPower;
        var v = rb.Velocity;
        var along = Vector3.Dot(v, horizontal);
        if (along < want)
        {
            rb.Velocity = v + (horizontal * (want - along));
        }
    }

    private void Account(Vector3 displacement)
    {
        var time = Engine.Current.Time;
        var key = time.InFixedStep ? -(time.FixedStepCount + 1) : time.FrameCount;
        if (key != _phaseKey)
        {
            _phaseKey = key;
            _phaseDisplacement = Vector3.Zero;
        }

        _phaseDisplacement += displacement;
        var dt = time.DeltaTime;
        _velocity = dt > 0f ? _phaseDisplacement / dt : Vector3.Zero;
    }

    private enum Pass
    {
        Up,
        Side,
        Down,
    }
}
