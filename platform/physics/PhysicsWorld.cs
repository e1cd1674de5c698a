using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace FeralArena.Platform;

/// <summary>
/// The physics of one scene: a Jitter2 world stepped once per fixed step (two substeps), with
/// transforms written back after each step and contact and trigger hooks called after that.
/// Colliders, rigid bodies, character bodies and joints register themselves when enabled.
/// </summary>
public sealed partial class PhysicsWorld : SceneSystem, IBroadPhaseFilter
{
    /// <summary>Kinematic moves longer than this in one step jump (units); shorter ones sweep dynamic bodies aside.</summary>
    public const float TeleportDistance = 2f;

    // Shapes the broadphase has room for from the start. Its node array doubles when it first
    // outgrows it, in the middle of a step (128 kB at a thousand leaves): a yard with a chain of
    // explosions' fireballs and every broken prop's pieces stays well under this.
    private const int ReservedLeaves = 2048;

    private readonly List<Collider> _colliders = [];
    private readonly List<RigidBody> _bodies = [];
    private readonly List<Collider> _triggers = [];
    private readonly List<PhysicsJoint> _joints = [];
    private readonly Dictionary<ulong, Collider> _shapeOwners = new(ReservedLeaves);
    private readonly uint[] _ignoreMasks = new uint[32];
    private readonly List<IDynamicTreeProxy> _candidates = new(256);
    private readonly List<Component> _early = [];
    private readonly List<Collider> _pendingColliders = [];
    private readonly Action<Arbiter> _onBeginCollide;
    private World _world = null!;
    private bool _structureDirty;
    private bool _massDirty;
    private int _syncedEpoch = int.MinValue;
    private int _nextId;
    private int _queryStamp;

    public PhysicsWorld()
    {
        _onBeginCollide = OnBeginCollide;
        _rayPre = RayPre;
        _rayPost = RayPost;
        _sweepPre = SweepPre;
        _sweepPost = SweepPost;
        _rayNearest = RayNearest;
        _sweepNearest = SweepNearest;
    }

    /// <summary>Physics steps before the other systems of a fixed step.</summary>
    public override int Order => -100;

    /// <summary>The active scene's physics world.</summary>
    public static PhysicsWorld Active =>
        (Engine.Current.Scenes.Active ?? throw new InvalidOperationException("No scene is active.")).GetSystem<PhysicsWorld>();

    /// <summary>Acceleration of gravity (units per second squared).</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    /// <summary>
    /// Reproducible steps: the same inputs give the same poses in every run and process (tests,
    /// replays). Slower than the default solver; forces single-threaded steps.
    /// </summary>
    public bool Deterministic
    {
        get => _world.SolveMode == SolveMode.Deterministic;
        set => _world.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
    }

    /// <summary>Steps on Jitter2's worker threads (ignored in deterministic mode).</summary>
    public bool MultiThreaded { get; set; }

    public int Substeps
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = Math.Max(1, value);
    }

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>
    /// Managed bytes the physics library allocated inside its steps on the stepping thread so far
    /// (its own bookkeeping growing: contact pairs, islands, a new body's contact set), for benchmarks.
    /// </summary>
    public long LibraryStepBytes { get; private set; }

    internal World Jitter => _world;

    /// <summary>Pairs of overlapping shapes the broadphase holds for the steps to check.</summary>
    internal int BroadphasePairs => _world.DynamicTree.HashSetInfo.Count;

    internal DynamicTree Tree => _world.DynamicTree;

    /// <summary>Stops (or restores) collisions and queries between two layers (0 to 31), both ways.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            _ignoreMasks[layerA] |= 1u << layerB;
            _ignoreMasks[layerB] |= 1u << layerA;
        }
        else
        {
            _ignoreMasks[layerA] &= ~(1u << layerB);
            _ignoreMasks[layerB] &= ~(1u << layerA);
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (_ignoreMasks[layerA] & (1u << layerB)) != 0;
    }

    /// <summary>The layers that objects on <paramref name="layer"/> collide with, as a mask for queries.</summary>
    public int CollisionMaskOf(int layer)
    {
        CheckLayer(layer);
        return (int)~_ignoreMasks[layer];
    }

    internal bool LayersCollide(int a, int b) => (_ignoreMasks[a & 31] & (1u << (b & 31))) == 0;

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b)
        {
            return true;
        }

        var ca = a.Owner;
        var cb = b.Owner;

        // Jitter2 has no sensors: trigger shapes never make contacts; overlap queries find them.
        return !ca.IsTrigger && !cb.IsTrigger && LayersCollide(ca.GameObject.Layer, cb.GameObject.Layer);
    }

    protected internal override void Initialize()
    {
        _world = new World
        {
            SubstepCount = 2,
            Gravity = new JVector(0f, -9.81f, 0f),
            BroadPhaseFilter = this,
        };
        _world.DynamicTree.Filter = PairsCanTouch;
        ReserveTree();
    }

    /// <summary>
    /// Which overlapping shapes the broadphase keeps as a pair: not two of one body, and not two
    /// that no body among them is dynamic for, since only a dynamic body makes contacts. A crowd
    /// of kinematic monsters pressed together otherwise filled the pair table with pairs that
    /// every step went through only to throw away. A body that turns dynamic is put back in the
    /// tree (<see cref="PairAnew"/>), so its pairs are made then.
    /// </summary>
    private static bool PairsCanTouch(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb)
        {
            return true;
        }

        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        if (ba is null || bb is null)
        {
            // Not on a body (yet): as the library's own filter, it may pair.
            return !ReferenceEquals(ba, bb);
        }

        return !ReferenceEquals(ba, bb) && (ba.MotionType == MotionType.Dynamic || bb.MotionType == MotionType.Dynamic);
    }

    /// <summary>Puts a body's shapes back in the broadphase, which pairs them anew with what they overlap.</summary>
    internal void PairAnew(JBody body)
    {
        var shapes = body.Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            Tree.Update(shapes[i]);
        }
    }

    /// <summary>Grows the broadphase tree to <see cref="ReservedLeaves"/> leaves and empties it again: the nodes stay.</summary>
    private void ReserveTree()
    {
        var placeholders = new Placeholder[ReservedLeaves];
        for (var i = 0; i < placeholders.Length; i++)
        {
            // Far below the world and apart, so they pair with nothing while they are in.
            placeholders[i] = new Placeholder(new JVector(i * 4f, -1e5f, 0f));
            _world.DynamicTree.AddProxy(placeholders[i], active: false);
        }

        foreach (var p in placeholders)
        {
            _world.DynamicTree.RemoveProxy(p);
        }
    }

    protected internal override void FixedStep(float dt)
    {
        // Kinematic bodies go where their transforms are in the step itself, so following
        // them here too would move each one through the broadphase twice.
        Sync(stepping: true);
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Body is null)
            {
                continue;
            }

            if (rb.IsKinematic)
            {
                DriveKinematic(rb, dt);
            }
            else if (rb.PendingForce != Vector3.Zero)
            {
                // Jitter2 turns forces into velocity one step late; a force here acts in this step.
                rb.Body.Velocity += (JVector)(rb.PendingForce * (dt / rb.Mass));
                rb.Body.SetActivationState(true);
                rb.PendingForce = Vector3.Zero;
            }
        }

        _stepPairs.Clear();
        var before = GC.GetAllocatedBytesForCurrentThread();
        _world.Step(dt, MultiThreaded && !Deterministic);
        LibraryStepBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        StepCount++;
        WriteBack();
        UpdateTriggers();
        DispatchContacts();
        DispatchTriggerEvents();
    }

    protected internal override void EndFrame() => DispatchTriggerEvents();

    protected internal override void Dispose()
    {
        _colliders.Clear();
        _bodies.Clear();
        _triggers.Clear();
        _joints.Clear();
        _shapeOwners.Clear();
        _parked.Clear();
        _world.Dispose();
    }

    internal void MarkStructureDirty() => _structureDirty = true;

    internal void Register(Collider c)
    {
        if (c.World is not null)
        {
            return;
        }

        c.World = this;
        if (c.Id == 0)
        {
            c.Id = ++_nextId;
        }

        c.SyncedVersion = -1;
        _colliders.Add(c);

        // A collider coming (back) on joins as it is; only body changes rebuild the structure.
        _pendingColliders.Add(c);
    }

    internal void Unregister(Collider c)
    {
        if (!ReferenceEquals(c.World, this))
        {
            return;
        }

        Detach(c);
        _colliders.Remove(c);
        _triggers.Remove(c);
        _pendingColliders.Remove(c);
        c.World = null;
        EndTriggerPairsOf(c);
    }

    internal void Register(RigidBody rb)
    {
        if (rb.World is not null)
        {
            return;
        }

        rb.World = this;
        rb.SyncedVersion = -1;
        _bodies.Add(rb);
        _structureDirty = true;
    }

    internal void Unregister(RigidBody rb)
    {
        if (!ReferenceEquals(rb.World, this))
        {
            return;
        }

        for (var i = 0; i < _colliders.Count; i++)
        {
            if (ReferenceEquals(_colliders[i].Bound, rb))
            {
                Detach(_colliders[i]);
            }
        }

        if (rb.Body is not null)
        {
            // Joints go before their body; a removed body takes its constraints with it.
            for (var i = 0; i < _joints.Count; i++)
            {
                if (_joints[i].Uses(rb.Body))
                {
                    _joints[i].Release();
                }
            }
        }

        if (rb.Body is not null)
        {
            // Keep what the body was doing, in case it comes back (object reactivated).
            rb.StoreState();
            ReleaseBody(rb.Body);
            rb.Body = null;
        }

        _bodies.Remove(rb);
        rb.World = null;
        _structureDirty = true;
    }

    internal void Register(PhysicsJoint joint)
    {
        if (joint.World is not null)
        {
            return;
        }

        joint.World = this;
        _joints.Add(joint);
        _structureDirty = true;
    }

    internal void Unregister(PhysicsJoint joint)
    {
        if (!ReferenceEquals(joint.World, this))
        {
            return;
        }

        joint.Release();
        _joints.Remove(joint);
        joint.World = null;
    }

    /// <summary>
    /// Registers the enabled colliders and bodies of the scene now, before their OnEnable runs,
    /// so a scene builder can bake navigation while it builds.
    /// </summary>
    internal void RegisterSceneNow()
    {
        var colliders = new List<Collider>();
        Scene.FindComponents(colliders);
        var bodies = new List<RigidBody>();
        Scene.FindComponents(bodies);
        foreach (var rb in bodies)
        {
            if (rb.IsActiveAndEnabled && rb.World is null)
            {
                Register(rb);
                _early.Add(rb);
            }
        }

        foreach (var c in colliders)
        {
            if (c.IsActiveAndEnabled && c.World is null)
            {
                Register(c);
                _early.Add(c);
            }
        }

        Sync();
    }

    /// <summary>Static colliders marked walkable, for baking navigation.</summary>
    /// <summary>
    /// Everything a navigation bake reads of this world, as numbers: each non-trigger collider
    /// that is static or walkable, with its kind, flags, world matrix and shape. Two worlds with
    /// equal keys bake the same mesh.
    /// </summary>
    internal void BakeKey(List<float> into)
    {
        Sync();
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Body is null || c.IsTrigger || !(c.IsStatic || c.Walkable))
            {
                continue;
            }

            into.Add((c.Walkable ? 1f : 0f) + (c.IsStatic ? 2f : 0f));
            var m = c.Transform.LocalToWorld;
            for (var r = 0; r < 4; r++)
            {
                for (var k = 0; k < 4; k++)
                {
                    into.Add(m[r, k]);
                }
            }

            c.ShapeKey(into);
        }
    }

    internal void WalkableColliders(List<Collider> into)
    {
        Sync();
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Walkable && c.IsStatic && !c.IsTrigger && c.Body is not null)
            {
                into.Add(c);
            }
        }
    }

    internal Vector3 ClosestPointOfBody(RigidBody rb, Vector3 p)
    {
        Sync();
        var best = rb.Position;
        var bestDist = Vector3.DistanceSquared(best, p);
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!ReferenceEquals(c.Bound, rb))
            {
                continue;
            }

            var q = c.Bounds.ClosestPoint(p);
            var d = Vector3.DistanceSquared(q, p);
            if (d < bestDist)
            {
                bestDist = d;
                best = q;
            }
        }

        return best;
    }

    /// <summary>
    /// Components registered ahead of their OnEnable: once the lifecycle has them they are its
    /// business; one switched off before it ever woke never gets an OnDisable, so it goes here.
    /// </summary>
    private void DropEarlyDisabled()
    {
        for (var i = _early.Count - 1; i >= 0; i--)
        {
            var c = _early[i];
            if (c.EnableDelivered)
            {
                _early.RemoveAt(i);
            }
            else if (!c.IsActiveAndEnabled)
            {
                _early.RemoveAt(i);
                if (c is Collider collider)
                {
                    Unregister(collider);
                }
                else if (c is RigidBody rb)
                {
                    Unregister(rb);
                }
            }
        }
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31.");
        }
    }

    private void RebuildStructure()
    {
        _structureDirty = false;
        _pendingColliders.Clear();
        for (var i = 0; i < _bodies.Count; i++)
        {
            EnsureBody(_bodies[i]);
        }

        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var want = c.FindRigidBody();
            if (c.Body is null || !ReferenceEquals(want, c.Bound) || !SameScale(c))
            {
                Detach(c);
                Attach(c, want);
            }
        }

        UpdateMasses();
        _triggers.Clear();
        for (var i = 0; i < _colliders.Count; i++)
        {
            if (_colliders[i].IsTrigger)
            {
                _triggers.Add(_colliders[i]);
            }
        }

        // Parents write their pose back before their children, so a child's pose is not overwritten.
        for (var i = 0; i < _bodies.Count; i++)
        {
            var d = 0;
            for (var t = _bodies[i].Transform.Parent; t is not null; t = t.Parent)
            {
                d++;
            }

            _bodies[i].Depth = d;
        }

        for (var i = 1; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var j = i - 1;
            while (j >= 0 && _bodies[j].Depth > rb.Depth)
            {
                _bodies[j + 1] = _bodies[j];
                j--;
            }

            _bodies[j + 1] = rb;
        }

        for (var i = 0; i < _joints.Count; i++)
        {
            _joints[i].Build(this);
        }

        _syncedEpoch = int.MinValue;
    }

    private static bool SameScale(Collider c)
    {
        var s = Vector3.Abs(c.Transform.LossyScale);
        return s == c.BuiltScale;
    }

    private void EnsureBody(RigidBody rb)
    {
        if (rb.Body is not null)
        {
            return;
        }

        var body = NewBody();
        body.Tag = rb;
        body.Position = rb.Transform.Position;
        body.Orientation = rb.Transform.Rotation;
        body.AffectedByGravity = rb.UseGravity;
        body.EnableCcd = rb.ContinuousCollision;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        rb.Body = body;
        rb.RestoreState();
        rb.SteppedPosition = rb.Transform.Position;
        rb.SteppedRotation = rb.Transform.Rotation;
        rb.SyncedVersion = rb.Transform.Version;
        rb.MassDirty = true;
        body.BeginCollide += _onBeginCollide;
    }

    private void Attach(Collider c, RigidBody? rb)
    {
        var scale = Vector3.Abs(c.Transform.LossyScale);
        c.BuiltScale = scale;
        c.SyncedVersion = c.Transform.Version;
        if (rb?.Body is { } rbBody)
        {
            RelativePose(c, rb, out var offset, out var rotation);
            c.BoundOffset = offset;
            c.BoundRotation = rotation;
            c.BuildShapes(c.Shapes, scale, offset, JMatrix.CreateFromQuaternion(rotation));
            foreach (var s in c.Shapes)
            {
                rbBody.AddShape(s, MassInertiaUpdateMode.Preserve);
                _shapeOwners[s.ShapeId] = c;
            }

            c.Body = rbBody;
            c.Bound = rb;
            rb.MassDirty = true;
            _massDirty = true;
            return;
        }

        var body = NewBody();
        body.Tag = c;
        c.BuildShapes(c.Shapes, scale, JVector.Zero, JMatrix.Identity);
        foreach (var s in c.Shapes)
        {
            body.AddShape(s, MassInertiaUpdateMode.Preserve);
            _shapeOwners[s.ShapeId] = c;
        }

        body.MotionType = c.OwnMotion;
        body.AffectedByGravity = false;
        body.Position = c.BodyPosition;
        body.Orientation = c.BodyRotation;
        c.Body = body;
        c.Bound = null;
    }

    private void Detach(Collider c)
    {
        if (c.Body is null)
        {
            return;
        }

        foreach (var s in c.Shapes)
        {
            _shapeOwners.Remove(s.ShapeId);
        }

        if (c.Bound is not null)
        {
            if (ReferenceEquals(c.Bound.Body, c.Body))
            {
                foreach (var s in c.Shapes)
                {
                    c.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                }
            }

            c.Bound.MassDirty = true;
            _massDirty = true;
        }
        else
        {
            ReleaseBody(c.Body);
        }

        c.Shapes.Clear();
        c.Body = null;
        c.Bound = null;
    }

    private static void RelativePose(Collider c, RigidBody rb, out Vector3 offset, out Quaternion rotation)
    {
        if (ReferenceEquals(c.GameObject, rb.GameObject))
        {
            offset = Vector3.Zero;
            rotation = Quaternion.Identity;
            return;
        }

        var inv = Quaternion.Inverse(rb.Transform.Rotation);
        offset = Vector3.Transform(c.Transform.Position - rb.Transform.Position, inv);
        rotation = Quaternion.Normalize(inv * c.Transform.Rotation);
    }
}

/// <summary>A shape-less box that holds a place in the broadphase tree while it is reserved.</summary>
internal sealed class Placeholder(JVector at) : IDynamicTreeProxy
{
    public int NodePtr { get; set; } = -1;

    public int SetIndex { get; set; } = -1;

    public JVector Velocity => JVector.Zero;

    public JBoundingBox WorldBoundingBox { get; } = new(at, at + new JVector(1f, 1f, 1f));
}
