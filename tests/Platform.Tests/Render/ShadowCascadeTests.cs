/*
 * Checks the box that ShadowCascade fits round the visible slice of a camera's view for drawing
 * sun shadows. Fit wraps the call with one fixed lens, map size and reach, so tests vary only the
 * camera and the sun. SliceCorners works out the slice's corners on its own, giving the fitted
 * matrix something independent to be measured against. The tests cover what the box contains,
 * which way depth runs, whether size and texel grid hold still as the camera turns and moves,
 * which objects are skipped, and the sphere round the slice.
 */
using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Platform.Tests.Render;

public class ShadowCascadeTests
{
    private const float Fov = 60f;
    private const float Aspect = 16f / 9f;
    private const float Near = 0.1f;
    private const float Distance = 32f;
    private const int Size = 2048;
    /// <summary>
    /// How far towards the sun, beyond the shadowed points, an object must still be able to cast
    /// into the map.
    /// </summary>
    private const float Reach = 30f;

    /// <summary>
    /// The direction in which the light travels, so it points down; subtracting it from a point
    /// moves towards the sun.
    /// </summary>
    private static readonly Vector3 s_sun = Vector3.Normalize(new Vector3(-0.55f, -0.8f, 0.45f));

    private static ShadowCascade Fit(Vector3 at, Quaternion rotation, Vector3? sun = null) =>
        ShadowCascade.Fit(at, rotation, Fov, Aspect, Near, Distance, sun ?? s_sun, Size, Reach);

    /// <summary>
    /// Yields the four near corners, then the four far ones, in world space. The view looks along
    /// +z, so the half extents are the tangents times z: at 32 with a 60 degree field of view they
    /// are about 18.5 high and 32.8 wide.
    /// </summary>
    private static IEnumerable<Vector3> SliceCorners(Vector3 at, Quaternion rotation)
    {
        var tanY = MathF.Tan(Fov * 0.5f * Mathx.Deg2Rad);
        var tanX = tanY * Aspect;
        foreach (var z in new[] { Near, Distance })
        {
            foreach (var (sx, sy) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
            {
                yield return at + Vector3.Transform(new Vector3(sx * tanX * z, sy * tanY * z, z), rotation);
            }
        }
    }

    /// <summary>
    /// The first and last cases put the sun straight or almost straight overhead, where a light
    /// basis built from world up alone would collapse.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, -1f, 0f)]
    [InlineData(10f, 45f, -0.55f, -0.8f, 0.45f)]
    [InlineData(-35f, 200f, 0.3f, -0.5f, -0.8f)]
    [InlineData(80f, 90f, 0f, -1f, 0.01f)]
    public void The_box_holds_the_whole_shadowed_part_of_the_view_and_the_casters_above_it(float pitch, float yaw, float sx, float sy, float sz)
    {
        var at = new Vector3(12f, 1.7f, -30f);
        var rotation = Mathx.Euler(pitch, yaw, 0f);
        var sun = Vector3.Normalize(new Vector3(sx, sy, sz));
        var cascade = Fit(at, rotation, sun);
        var vp = cascade.ViewProjection;
        foreach (var corner in SliceCorners(at, rotation))
        {
            // The coordinates are used without dividing by W, which is right for the parallel
            // projection of a sun, where W stays 1.
            var clip = Vector4.Transform(new Vector4(corner, 1f), vp);
            Assert.InRange(clip.X, -1.001f, 1.001f);
            Assert.InRange(clip.Y, -1.001f, 1.001f);
            Assert.InRange(clip.Z, -1f, 1f);

            // Something a little way towards the sun from any shadowed point still lands in the map.
            var caster = corner - (sun * (Reach * 0.9f));
            // 0.9 of the reach is 27 units towards the sun, close to the limit but inside it.
            Assert.InRange(Vector4.Transform(new Vector4(caster, 1f), vp).Z, -1f, 1f);
            Assert.True(cascade.Catches(caster, 0.5f));
        }

        // The box is two radii wide and is spread over 2048 texels.
        Assert.Equal(2f * cascade.Radius / Size, cascade.TexelSize, 5);
    }

    [Fact]
    public void Depth_in_the_map_grows_along_the_sun_s_rays()
    {
        var cascade = Fit(new Vector3(0f, 1.7f, 0f), Quaternion.Identity);
        var ground = new Vector3(1f, 0f, 12f);
        var above = ground - (s_sun * 3f);
        var vp = cascade.ViewProjection;
        var zGround = Vector4.Transform(new Vector4(ground, 1f), vp).Z;
        var zAbove = Vector4.Transform(new Vector4(above, 1f), vp).Z;
        // Nearer the sun must mean a smaller depth, or a caster would lose the depth test to the
        // ground it should shade.
        Assert.True(zAbove < zGround, $"{zAbove} vs {zGround}");
        // Both along one ray: the same place in the map.
        Assert.Equal(Vector4.Transform(new Vector4(ground, 1f), vp).X, Vector4.Transform(new Vector4(above, 1f), vp).X, 4);
    }

    [Fact]
    public void Turning_the_camera_never_resizes_the_box()
    {
        var at = new Vector3(3f, 1.7f, 4f);
        var radius = Fit(at, Quaternion.Identity).Radius;
        for (var yaw = 0f; yaw < 360f; yaw += 17f)
        {
            for (var pitch = -80f; pitch <= 80f; pitch += 20f)
            {
                // Compared without tolerance over 22 yaws and 9 pitches. A radius that changed
                // with rotation would change the texel size and make shadow edges crawl as the
                // camera turns.
                Assert.Equal(radius, Fit(at, Mathx.Euler(pitch, yaw, 0f)).Radius);
            }
        }
    }

    [Fact]
    public void Moving_the_camera_moves_the_map_in_whole_texels_so_a_fixed_point_keeps_its_place_in_its_texel()
    {
        var rotation = Mathx.Euler(10f, 30f, 0f);
        var point = new Vector3(2.345f, 0.1f, 7.89f);
        Vector2? first = null;
        var moved = false;
        for (var step = 0; step < 40; step++)
        {
            // Each step moves the camera by about 0.03 units in a direction that is not lined up
            // with the map's axes.
            var at = new Vector3(0.0137f * step, 1.7f, 0.0291f * step);
            var clip = Vector4.Transform(new Vector4(point, 1f), Fit(at, rotation).ViewProjection);
            // Takes clip space from -1..1 to 0..1 and then to texels, so 0 becomes 1024.
            var texel = new Vector2((clip.X * 0.5f) + 0.5f, (clip.Y * 0.5f) + 0.5f) * Size;
            first ??= texel;
            var shift = texel - first.Value;
            // The distance to the nearest whole number: a shift of 3.01 texels passes, one of 3.4
            // fails.
            Assert.InRange(MathF.Abs(shift.X - MathF.Round(shift.X)), 0f, 0.02f);
            Assert.InRange(MathF.Abs(shift.Y - MathF.Round(shift.Y)), 0f, 0.02f);
            // Guards the test itself, since a map that never moved would pass the whole-texel
            // checks with a shift of zero.
            moved |= MathF.Abs(shift.X) >= 1f || MathF.Abs(shift.Y) >= 1f;
        }

        Assert.True(moved, "the camera moved too little to shift the map at all");
    }

    [Fact]
    public void Things_far_below_or_beyond_the_box_are_not_drawn_into_the_map()
    {
        var cascade = Fit(Vector3.Zero, Quaternion.Identity);
        Assert.True(cascade.Catches(new Vector3(0f, 0f, 10f), 1f));
        // One object far ahead of the 32 units of shadow distance, then one far behind the camera.
        Assert.False(cascade.Catches(new Vector3(0f, 0f, 400f), 1f));
        Assert.False(cascade.Catches(new Vector3(0f, 0f, -200f), 1f));
        // Far past the reach towards the sun (above the view, up its rays).
        Assert.False(cascade.Catches(new Vector3(0f, 0f, 10f) - (s_sun * (cascade.Radius + Reach + 20f)), 1f));
    }

    [Fact]
    public void The_slice_sphere_is_the_smallest_that_holds_both_ends_of_the_view()
    {
        // The centre lies on the view axis at the returned offset, so by symmetry one near and one
        // far corner stand for all eight.
        var (offset, radius) = ShadowCascade.SliceSphere(Fov, Aspect, Near, Distance);
        var tanY = MathF.Tan(Fov * 0.5f * Mathx.Deg2Rad);
        var tanX = tanY * Aspect;
        var far = new Vector3(tanX * Distance, tanY * Distance, Distance);
        var near = new Vector3(tanX * Near, tanY * Near, Near);
        var centre = new Vector3(0f, 0f, offset);
        Assert.True(Vector3.Distance(far, centre) <= radius + 1e-3f);
        Assert.True(Vector3.Distance(near, centre) <= radius + 1e-3f);
        // A wide view of this depth needs no sphere bigger than round its far face.
        Assert.Equal(new Vector2(far.X, far.Y).Length(), radius, 3);
    }
}
