/*
 * Tests of what the renderer may skip: spheres, shadow casters, billboards and particle clouds
 * outside the camera's view, and particles too near the eye. Apart from the near fade, which needs
 * only a depth, the tests get their frustum from View, which sets up one fixed camera. A frustum
 * is built from the camera's matrices at that moment, so a test that turns the camera has to build
 * a new one.
 */
using System.Numerics;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Platform.Tests.Render;

public class CullingTests
{
    /// <summary>
    /// The camera stands at (0, 2, 0) and looks along +z, seeing from 0.1 to 100 m; the positions
    /// in the tests are chosen around that. The view matrix comes first in the product, as
    /// System.Numerics multiplies row vectors from the left.
    /// </summary>
    private static ViewFrustum View(TestWorld w, out Camera cam)
    {
        var o = new GameObject("cam") { Tag = "MainCamera" };
        o.Transform.Position = new Vector3(0f, 2f, 0f);
        cam = o.AddComponent(new Camera { FieldOfView = 60f, NearClip = 0.1f, FarClip = 100f });
        w.Step();
        return new ViewFrustum(cam.ViewMatrix * cam.ProjectionMatrix);
    }

    [Theory]
    [InlineData(0f, 2f, 10f, 0.1f, true)]
    [InlineData(0f, 2f, -10f, 1f, false)]
    [InlineData(0f, 2f, -0.5f, 1f, true)]
    [InlineData(40f, 2f, 10f, 1f, false)]
    [InlineData(40f, 2f, 10f, 35f, true)]
    [InlineData(0f, 30f, 10f, 1f, false)]
    [InlineData(0f, 2f, 150f, 1f, false)]
    [InlineData(0f, 2f, 100.5f, 1f, true)]
    public void A_sphere_is_culled_only_when_it_lies_wholly_outside_one_side_of_the_view(float x, float y, float z, float radius, bool visible)
    {
        using var w = new TestWorld();
        var view = View(w, out _);
        // The radius decides the close cases: a centre at z = -0.5 with radius 1 reaches 0.5, past
        // the near plane at 0.1, and one at 100.5 reaches back to 99.5, inside the far plane.
        Assert.Equal(visible, view.Intersects(new Vector3(x, y, z), radius));
    }

    // Camera at (0, 2, 0) looking along +z; shadows fall 20 m along the direction, the shadowed view ends at 30 m.
    [Theory]
    [InlineData(0f, 2f, -5f, 0f, 0f, 1f, true)]
    [InlineData(0f, 2f, -5f, 0f, 0f, -1f, false)]
    [InlineData(-30f, 2f, 10f, 1f, 0f, 0f, true)]
    [InlineData(-30f, 2f, 10f, -1f, 0f, 0f, false)]
    [InlineData(0f, 2f, 45f, 0f, 0f, 1f, false)]
    [InlineData(0f, 2f, 45f, 0f, 0f, -1f, true)]
    [InlineData(0f, 15f, 10f, 0f, -1f, 0f, true)]
    [InlineData(0f, 40f, 10f, 0f, -1f, 0f, false)]
    public void A_caster_counts_only_when_its_shadow_can_fall_into_the_shadowed_view(float x, float y, float z, float dx, float dy, float dz, bool counts)
    {
        using var w = new TestWorld();
        var view = View(w, out var cam);
        var direction = Vector3.Normalize(new Vector3(dx, dy, dz));
        // The 0.5 m sphere is swept 20 m along the direction. From z = 45 towards the camera it
        // gets to 25, within the 30 m limit, and counts; going the other way it does not, though
        // the camera itself sees to 100 m.
        Assert.Equal(counts, view.IntersectsSwept(new Vector3(x, y, z), 0.5f, direction, 20f, cam.Transform.Position, cam.Transform.Forward, 30f));
    }

    [Fact]
    public void A_billboard_behind_the_camera_or_off_to_the_side_is_culled_and_a_big_one_reaching_in_is_not()
    {
        using var w = new TestWorld();
        var view = View(w, out _);
        Assert.True(EffectCulling.Visible(view, new Vector3(0f, 2f, 8f), new Vector2(1f, 1f)));
        Assert.False(EffectCulling.Visible(view, new Vector3(0f, 2f, -3f), new Vector2(1f, 1f)));
        Assert.False(EffectCulling.Visible(view, new Vector3(20f, 2f, 8f), new Vector2(1f, 1f)));
        // Its corner comes into the picture even though its centre is outside.
        Assert.True(EffectCulling.Visible(view, new Vector3(20f, 2f, 8f), new Vector2(30f, 30f)));
    }

    /// <summary>
    /// The fade runs from 0 at 0.3 m to 1 at 1 m and is held at those ends outside them; 0.65 is
    /// the midpoint, hence 0.5.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.3f, 0f)]
    [InlineData(0.65f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(40f, 1f)]
    public void A_particle_fades_out_between_a_metre_and_arms_length_from_the_eye(float depth, float drawn) =>
        Assert.Equal(drawn, EffectCulling.NearFade(depth), 3);

    [Fact]
    public void A_particle_cloud_is_culled_by_a_sphere_round_all_its_particles_and_an_empty_one_is_never_drawn()
    {
        using var w = new TestWorld();
        var view = View(w, out var cam);
        var o = new GameObject("sparks");
        o.Transform.Position = new Vector3(0f, 2f, -6f);
        // With no emission of its own, the system holds only what Emit adds, and the 5 s lifetime
        // keeps those particles alive through the ten steps.
        var ps = o.AddComponent(new ParticleSystem { PlayOnAwake = false, Loop = false, EmissionRate = 0f, StartSpeed = 3f, StartSize = 0.4f, ShapeAngle = 180f, StartLifetime = 5f });
        w.Step();
        Assert.False(EffectCulling.Visible(view, ps));

        ps.Emit(50);
        w.Step(10);
        Assert.True(ps.LiveBounds(out var centre, out var radius));
        foreach (ref readonly var p in ps.Live)
        {
            // The sphere must hold a particle's half size as well as its centre; the small
            // allowance is for rounding.
            Assert.True(Vector3.Distance(p.Position, centre) + (p.Size * 0.5f) <= radius + 1e-4f);
        }

        // Behind the camera: culled; the camera turned round: drawn.
        Assert.False(EffectCulling.Visible(view, ps));
        cam.Transform.Rotation = Mathx.Euler(0f, 180f, 0f);
        Assert.True(EffectCulling.Visible(new ViewFrustum(cam.ViewMatrix * cam.ProjectionMatrix), ps));
    }
}
