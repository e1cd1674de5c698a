using System.Numerics;

namespace FeralArena.Platform;

/// <summary>
/// The sun's shadow camera for one frame: an orthographic box along the sun's rays around the
/// part of the view that gets shadows. The box is the bounding sphere of that slice of the view,
/// so turning the camera never changes its size, and its centre moves in whole shadow-map texels,
/// so moving the camera does not make shadow edges crawl.
/// </summary>
internal readonly struct ShadowCascade
{
    /// <summary>World to light space: +x and +y across the map, +z along the sun's rays.</summary>
    public Matrix4x4 View { get; init; }

    /// <summary>Light space to clip space (depth -1 at the side facing the sun).</summary>
    public Matrix4x4 Projection { get; init; }

    public Matrix4x4 ViewProjection => View * Projection;

    /// <summary>Half the width of the box (metres).</summary>
    public float Radius { get; init; }

    /// <summary>World size of one shadow-map texel (metres).</summary>
    public float TexelSize { get; init; }

    /// <summary>The box's centre in light space, snapped to whole texels across the map.</summary>
    public Vector3 LightSpaceCentre { get; init; }

    /// <summary>How far towards the sun (metres) beyond the sphere casters are still caught.</summary>
    public float CasterReach { get; init; }

    /// <summary>
    /// Fits the box to the view from <paramref name="near"/> to <paramref name="distance"/> metres of
    /// a camera at <paramref name="position"/> turned by <paramref name="rotation"/>.
    /// </summary>
    public static ShadowCascade Fit(Vector3 position, Quaternion rotation, float fovDegrees, float aspect, float near, float distance, Vector3 sunDirection, int mapSize, float casterReach)
    {
        var (offset, radius) = SliceSphere(fovDegrees, aspect, near, distance);
        // Whole half-metres, so a small change of the window's shape does not resize the box either.
        radius = MathF.Ceiling(radius * 2f) / 2f;
        var centre = position + Vector3.Transform(new Vector3(0f, 0f, offset), rotation);

        var view = LightView(sunDirection);
        var c = Vector3.Transform(centre, view);
        var texel = 2f * radius / Math.Max(1, mapSize);
        c = new Vector3(MathF.Round(c.X / texel) * texel, MathF.Round(c.Y / texel) * texel, c.Z);

        var zNear = c.Z - radius - casterReach;
        var zFar = c.Z + radius;
        var projection = new Matrix4x4(
            1f / radius, 0, 0, 0,
            0, 1f / radius, 0, 0,
            0, 0, 2f / (zFar - zNear), 0,
            -c.X / radius, -c.Y / radius, -(zFar + zNear) / (zFar - zNear), 1);
        return new ShadowCascade { View = view, Projection = projection, Radius = radius, TexelSize = texel, LightSpaceCentre = c, CasterReach = casterReach };
    }

    /// <summary>Whether a sphere can cast a shadow into the box (it is inside it, or between it and the sun).</summary>
    public bool Catches(Vector3 centre, float radius)
    {
        var p = Vector3.Transform(centre, View) - LightSpaceCentre;
        var r = Radius + radius;
        return MathF.Abs(p.X) < r && MathF.Abs(p.Y) < r && p.Z > -r - CasterReach && p.Z < r;
    }

    /// <summary>
    /// The smallest sphere round the view slice between <paramref name="near"/> and
    /// <paramref name="far"/>: its centre's distance ahead of the camera, and its radius.
    /// </summary>
    public static (float Offset, float Radius) SliceSphere(float fovDegrees, float aspect, float near, float far)
    {
        var tanY = MathF.Tan(fovDegrees * 0.5f * Mathx.Deg2Rad);
        var tanX = tanY * aspect;
        var k2 = (tanX * tanX) + (tanY * tanY);
        // Equally far from the near and the far corners, unless the far face alone needs a bigger sphere.
        var z = MathF.Min(far, 0.5f * (far + near) * (1f + k2));
        var dz = far - z;
        return (z, MathF.Sqrt((dz * dz) + (far * far * k2)));
    }

    /// <summary>World to light space for a sun shining along <paramref name="sunDirection"/>, turned as a camera looking that way.</summary>
    public static Matrix4x4 LightView(Vector3 sunDirection)
    {
        var rotation = Mathx.LookRotation(Vector3.Normalize(sunDirection));
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rotation), out var view);
        return view;
    }
}
