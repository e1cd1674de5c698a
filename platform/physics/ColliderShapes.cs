using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace FeralArena.Platform;

/// <summary>A Jitter2 shape that knows the collider it was made for.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

/// <summary>A convex shape placed in its body's frame (collider centre, child offset and rotation).</summary>
internal sealed class ConvexColliderShape : TransformedShape, IColliderShape
{
    public ConvexColliderShape(Collider owner, RigidBodyShape shape, JVector translation, JMatrix transformation)
        : base(shape, translation, transformation)
    {
        Owner = owner;
    }

    public Collider Owner { get; }
}

/// <summary>
/// One triangle of a mesh collider. Jitter2 rays only meet the front face; shots and aiming
/// rays must also meet the back face (the inside of a wall, the underside of a roof).
/// </summary>
internal sealed class MeshTriangleShape : TriangleShape, IColliderShape
{
    public MeshTriangleShape(Collider owner, TriangleMesh mesh, int index)
        : base(mesh, index)
    {
        Owner = owner;
    }

    public Collider Owner { get; }

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        ref readonly var tri = ref Mesh.Indices[Index];
        var verts = Mesh.Vertices;
        var a = verts[tri.IndexA];
        var b = verts[tri.IndexB];
        var c = verts[tri.IndexC];
        var e1 = b - a;
        var e2 = c - a;
        var p = JVector.Cross(direction, e2);
        var det = JVector.Dot(e1, p);
        normal = JVector.Zero;
        lambda = 0f;
        if (MathF.Abs(det) < 1e-12f)
        {
            return false;
        }

        var inv = 1f / det;
        var s = origin - a;
        var u = JVector.Dot(s, p) * inv;
        if (u < 0f || u > 1f)
        {
            return false;
        }

        var q = JVector.Cross(s, e1);
        var v = JVector.Dot(direction, q) * inv;
        if (v < 0f || u + v > 1f)
        {
            return false;
        }

        var t = JVector.Dot(e2, q) * inv;
        if (t < 0f)
        {
            return false;
        }

        var n = JVector.Normalize(JVector.Cross(e1, e2));
        normal = JVector.Dot(n, direction) > 0f ? -n : n;
        lambda = t;
        return true;
    }
}
