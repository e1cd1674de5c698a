using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace FeralArena.Platform;

/// <summary>
/// A collision shape on an object. It follows the object's transform (lossy scale included).
/// With a <see cref="RigidBody"/> on the object or above it, the shape rides on that body;
/// otherwise it is static scenery. Disabling the component takes it out of the world.
/// </summary>
public abstract class Collider : Component
{
    [NoCopy]
    internal readonly List<RigidBodyShape> Shapes = [];

    [NoCopy]
    internal PhysicsWorld? World;

    [NoCopy]
    internal int Id;

    /// <summary>The Jitter2 body that carries <see cref="Shapes"/>: its own, or its rigid body's.</summary>
    [NoCopy]
    internal JBody? Body;

    [NoCopy]
    internal RigidBody? Bound;

    [NoCopy]
    internal int SyncedVersion = -1;

    [NoCopy]
    internal Vector3 BuiltScale;

    [NoCopy]
    internal Vector3 BoundOffset;

    [NoCopy]
    internal Quaternion BoundRotation = Quaternion.Identity;

    [NoCopy]
    internal int QueryStamp;

    private bool _isTrigger;

    /// <summary>A trigger reports overlaps (OnTriggerEnter/Exit) instead of blocking; rays skip it unless asked.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                World?.MarkStructureDirty();
            }
        }
    }

    /// <summary>Static colliders with this flag are baked into the navigation mesh (floors, ramps, roofs).</summary>
    public bool Walkable { get; set; }

    /// <summary>The rigid body this collider moves with, or null for static scenery.</summary>
    public RigidBody? AttachedRigidBody => World is not null && Body is not null ? Bound : FindRigidBody();

    /// <summary>World-space box around the collider (as of the last physics sync).</summary>
    public Bounds Bounds
    {
        get
        {
            World?.Sync();
            if (Shapes.Count == 0)
            {
                return new Bounds(Transform.Position, Vector3.Zero);
            }

            var box = Shapes[0].WorldBoundingBox;
            for (var i = 1; i < Shapes.Count; i++)
            {
                var other = Shapes[i].WorldBoundingBox;
                box = JBoundingBox.CreateMerged(box, other);
            }

            return Bounds.FromMinMax(box.Min, box.Max);
        }
    }

    /// <summary>True when no rigid body carries this collider (it can still be moved by code).</summary>
    internal bool IsStatic => Bound is null && OwnMotion == MotionType.Static;

    /// <summary>Mesh colliders never ride on rigid bodies.</summary>
    internal virtual bool CanBind => true;

    internal virtual MotionType OwnMotion => MotionType.Static;

    /// <summary>Pose of the collider's own body (when it has one).</summary>
    internal virtual Vector3 BodyPosition => Transform.Position;

    internal virtual Quaternion BodyRotation => Transform.Rotation;

    /// <summary>Makes the Jitter2 shapes for this collider, placed at <paramref name="offset"/> and turned by <paramref name="basis"/> in the body's frame.</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 scale, JVector offset, JMatrix basis);

    /// <summary>The shape's own numbers (centre, sizes, a mesh's vertices and indices), for comparing two static worlds.</summary>
    internal abstract void ShapeKey(List<float> into);

    internal RigidBody? FindRigidBody()
    {
        if (!CanBind)
        {
            return null;
        }

        for (var t = Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<RigidBody>();
            if (rb is not null && rb.World is not null)
            {
                return rb;
            }
        }

        return null;
    }

    /// <summary>Sets a size field and marks the shape for rebuilding.</summary>
    protected void SetShape<T>(ref T field, T value)
    {
        field = value;
        ShapeChanged();
    }

    /// <summary>Marks the shape for rebuilding after a size change.</summary>
    internal static void Add(List<float> into, Vector3 v)
    {
        into.Add(v.X);
        into.Add(v.Y);
        into.Add(v.Z);
    }

    protected void ShapeChanged()
    {
        if (World is not null)
        {
            BuiltScale = new Vector3(float.NaN);
            SyncedVersion = -1;
            World.MarkStructureDirty();
        }
    }

    protected internal override void OnEnable() => GameObject.Scene?.GetSystem<PhysicsWorld>().Register(this);

    protected internal override void OnDisable() => World?.Unregister(this);

    internal static JVector Scaled(Vector3 v, Vector3 scale) => v * scale;
}

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, both in local units.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set => SetShape(ref _center, value);
    }

    public Vector3 Size
    {
        get => _size;
        set => SetShape(ref _size, value);
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, JVector offset, JMatrix basis)
    {
        var size = Vector3.Max(Vector3.Abs(_size * scale), new Vector3(1e-3f));
        var centre = offset + JVector.Transform(Scaled(_center, scale), basis);
        into.Add(new ConvexColliderShape(this, new BoxShape(size), centre, basis));
    }

    internal override void ShapeKey(List<float> into)
    {
        into.Add(1f);
        Add(into, _center);
        Add(into, _size);
    }
}

/// <summary>A ball of <see cref="Radius"/> (scaled by the largest axis of the object's scale).</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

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

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, JVector offset, JMatrix basis)
    {
        var r = MathF.Max(1e-3f, _radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
        var centre = offset + JVector.Transform(Scaled(_center, scale), basis);
        into.Add(new ConvexColliderShape(this, new SphereShape(r), centre, basis));
    }

    internal override void ShapeKey(List<float> into)
    {
        into.Add(2f);
        Add(into, _center);
        into.Add(_radius);
    }
}

/// <summary>An upright capsule (along the local y axis) of total <see cref="Height"/> and <see cref="Radius"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;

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

    /// <summary>Full height, end cap to end cap (units); never less than twice the radius.</summary>
    public float Height
    {
        get => _height;
        set => SetShape(ref _height, value);
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, JVector offset, JMatrix basis)
    {
        var r = MathF.Max(1e-3f, _radius * MathF.Max(scale.X, scale.Z));
        var h = MathF.Max(2f * r, _height * scale.Y);

        // CapsuleShape takes the length of the straight part, not the whole height.
        RigidBodyShape shape = h - (2f * r) > 1e-4f ? new CapsuleShape(r, h - (2f * r)) : new SphereShape(r);
        var centre = offset + JVector.Transform(Scaled(_center, scale), basis);
        into.Add(new ConvexColliderShape(this, shape, centre, basis));
    }

    internal override void ShapeKey(List<float> into)
    {
        into.Add(3f);
        Add(into, _center);
        into.Add(_radius);
        into.Add(_height);
    }
}

/// <summary>
/// Static triangles (level geometry) in local space. Always static, even under a rigid body.
/// Rays meet both faces; bodies collide with the front faces.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = [];
    private int[] _indices = [];

    public int TriangleCount => _indices.Length / 3;

    internal override bool CanBind => false;

    /// <summary>Sets the triangles (three indices each, any winding); the arrays are copied.</summary>
    public void SetMesh(Vector3[] vertices, int[] indices)
    {
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"A mesh needs three indices per triangle; {indices.Length} is not a multiple of 3.", nameof(indices));
        }

        foreach (var i in indices)
        {
            if ((uint)i >= (uint)vertices.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(indices), $"Index {i} is outside the {vertices.Length} vertices.");
            }
        }

        _vertices = (Vector3[])vertices.Clone();
        _indices = (int[])indices.Clone();
        ShapeChanged();
    }

    /// <summary>The local vertices and indices, for baking navigation.</summary>
    public ReadOnlySpan<Vector3> Vertices => _vertices;

    public ReadOnlySpan<int> Indices => _indices;

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, JVector offset, JMatrix basis)
    {
        if (_indices.Length == 0)
        {
            return;
        }

        var verts = new JVector[_vertices.Length];
        for (var i = 0; i < verts.Length; i++)
        {
            verts[i] = _vertices[i] * scale;
        }

        var mesh = new TriangleMesh(verts, _indices, ignoreDegenerated: true);
        var count = mesh.Indices.Length;
        for (var i = 0; i < count; i++)
        {
            into.Add(new MeshTriangleShape(this, mesh, i));
        }
    }

    internal override void ShapeKey(List<float> into)
    {
        into.Add(4f);
        into.Add(_vertices.Length);
        foreach (var v in _vertices)
        {
            Add(into, v);
        }

        into.Add(_indices.Length);
        foreach (var i in _indices)
        {
            // Exact as floats for any index a mesh can have below 2^24; beyond, the key only compares less finely.
            into.Add(i);
        }
    }
}
