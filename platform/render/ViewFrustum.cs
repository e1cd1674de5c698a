using System.Numerics;

namespace FeralArena.Platform;

/// <summary>
/// The six planes of a view's clip volume, from its view-projection matrix (row vectors, OpenGL
/// depth), for testing bounding spheres: meshes, billboards and particle clouds outside it are not drawn.
/// </summary>
internal readonly struct ViewFrustum
{
    private readonly Vector4 _left;
    private readonly Vector4 _right;
    private readonly Vector4 _bottom;
    private readonly Vector4 _top;
    private readonly Vector4 _near;
    private readonly Vector4 _far;

    public ViewFrustum(in Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Normalized(c4 + c1);
        _right = Normalized(c4 - c1);
        _bottom = Normalized(c4 + c2);
        _top = Normalized(c4 - c2);
        _near = Normalized(c4 + c3);
        _far = Normalized(c4 - c3);
    }

    /// <summary>Whether any part of the sphere may be inside (it is outside when wholly behind one plane).</summary>
    public bool Intersects(Vector3 centre, float radius)
    {
        var p = new Vector4(centre, 1f);
        return Vector4.Dot(_left, p) >= -radius
            && Vector4.Dot(_right, p) >= -radius
            && Vector4.Dot(_bottom, p) >= -radius
            && Vector4.Dot(_top, p) >= -radius
            && Vector4.Dot(_near, p) >= -radius
            && Vector4.Dot(_far, p) >= -radius;
    }

    /// <summary>
    /// Whether the sphere swept <paramref name="length"/> along <paramref name="direction"/> (unit)
    /// may touch the volume: wholly behind one plane from start to end, it does not. The far plane
    /// is left out; <paramref name="far"/> cuts the volume at that many metres along
    /// <paramref name="forward"/> from <paramref name="eye"/> instead.
    /// </summary>
    public bool IntersectsSwept(Vector3 centre, float radius, Vector3 direction, float length, Vector3 eye, Vector3 forward, float far)
    {
        var end = centre + (direction * length);
        return Reaches(_left, centre, end, radius)
            && Reaches(_right, centre, end, radius)
            && Reaches(_bottom, centre, end, radius)
            && Reaches(_top, centre, end, radius)
            && Reaches(_near, centre, end, radius)
            && MathF.Min(Vector3.Dot(centre - eye, forward), Vector3.Dot(end - eye, forward)) <= far + radius;
    }

    private static bool Reaches(Vector4 plane, Vector3 a, Vector3 b, float radius) =>
        MathF.Max(Vector4.Dot(plane, new Vector4(a, 1f)), Vector4.Dot(plane, new Vector4(b, 1f))) >= -radius;

    private static Vector4 Normalized(Vector4 plane)
    {
        var len = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return len > 1e-12f ? plane / len : plane;
    }
}
