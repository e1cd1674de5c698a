/*
 * Pins down how light fades with distance and angle, which local lights an object receives and in
 * what order, and what a light component becomes for the shader. The fall-off and cone tests call
 * the functions directly. The selection tests build lights with Point and read the result through
 * Select, so an expected list such as [3, 1, 2, 0] holds positions in the input array, best light
 * first. The tests on components need a TestWorld and step it before they read anything back.
 */
using System.Numerics;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Platform.Tests.Render;

public class LightTests
{
    /// <summary>
    /// Builds a light that shines all round: no cosine falls below -1, so an outer limit of -2
    /// shuts out no direction. Strength also fills the colour, which keeps the two in step.
    /// </summary>
    private static LocalLight Point(Vector3 at, float strength, float range = 10f) =>
        new() { Position = at, Color = new Vector3(strength), Strength = strength, Range = range, CosInner = -1f, CosOuter = -2f };

    /// <summary>
    /// The length of the buffer is the limit on how many lights are taken. LightSelection.Select
    /// fills it from the front and returns the count, and the unused tail is cut off so tests can
    /// compare whole lists.
    /// </summary>
    private static int[] Select(LocalLight[] lights, Vector3 centre, float radius, int max = LightSelection.MaxPerObject)
    {
        var chosen = new int[max];
        var n = LightSelection.Select(lights, centre, radius, chosen);
        return chosen[..n];
    }

    [Fact]
    public void Fall_off_is_full_at_the_light_smooth_and_exactly_zero_from_the_range_on()
    {
        Assert.Equal(1f, Light.Attenuation(0f, 8f));
        Assert.Equal(0f, Light.Attenuation(8f, 8f));
        Assert.Equal(0f, Light.Attenuation(12f, 8f));
        // A range of zero must give plain darkness, although distance divided by range has no
        // finite value there.
        Assert.Equal(0f, Light.Attenuation(1f, 0f));
        var previous = 1f;
        // Steps of 0.25 are exact in a float, so the last distance tried is 7.75 and the loop
        // never lands on the rim, where the result would be 0 and fail the check.
        for (var d = 0.25f; d < 8f; d += 0.25f)
        {
            var a = Light.Attenuation(d, 8f);
            Assert.True(a < previous && a > 0f, $"at {d} m: {a}");
            previous = a;
        }

        // No step at the rim: just inside the range almost nothing is left.
        Assert.True(Light.Attenuation(7.99f, 8f) < 1e-5f);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.999f, 1f)]
    [InlineData(0.5f, 0f)]
    [InlineData(-1f, 0f)]
    public void A_spot_shines_fully_inside_its_inner_cone_and_not_at_all_outside_its_outer(float cosAngle, float expected)
    {
        // A larger cosine means a smaller angle, so inner is the greater of the two. The case
        // 0.999 is about 2.6 degrees off the axis, inside 15, and 0.5 is 60 degrees, outside 25.
        var inner = MathF.Cos(15f * Mathx.Deg2Rad);
        var outer = MathF.Cos(25f * Mathx.Deg2Rad);
        Assert.Equal(expected, Light.ConeFactor(cosAngle, inner, outer), 3);
        var between = Light.ConeFactor(MathF.Cos(20f * Mathx.Deg2Rad), inner, outer);
        Assert.InRange(between, 0.05f, 0.95f);
    }

    [Fact]
    public void Of_equally_bright_lights_the_nearer_comes_first_and_a_brighter_one_beats_a_nearer_dimmer_one()
    {
        var at = Vector3.Zero;
        LocalLight[] lights =
        [
            Point(new Vector3(6, 0, 0), 1f),
            Point(new Vector3(2, 0, 0), 1f),
            Point(new Vector3(4, 0, 0), 1f),
            Point(new Vector3(5, 0, 0), 4f),
        ];

        // Strength 4 whose reach meets the object at 4.5 m (2.5) outshines strength 1 at 1.5 m (0.96).
        Assert.Equal([3, 1, 2, 0], Select(lights, at, 0.5f));
    }

    [Fact]
    public void Only_the_limit_is_taken_the_best_of_them_and_lights_out_of_reach_never()
    {
        var lights = new LocalLight[14];
        for (var i = 0; i < lights.Length; i++)
        {
            // Every other one is too far away to reach the object at all.
            var distance = i % 2 == 0 ? 1f + (i * 0.5f) : 30f + i;
            // Even entries stand at 1, 2, 3 and so on up to 7 m. Odd ones start at 31 m, far
            // beyond the range of 10 m plus the object's radius.
            lights[i] = Point(new Vector3(0, 0, distance), 1f);
        }

        Assert.Equal([0, 2, 4], Select(lights, Vector3.Zero, 0.5f, max: 3));
        Assert.Equal([0, 2, 4, 6, 8, 10, 12], Select(lights, Vector3.Zero, 0.5f));

        var many = new LocalLight[20];
        for (var i = 0; i < many.Length; i++)
        {
            // The distance shrinks as the index grows, from 4.5 m for light 0 to 0.7 m for light
            // 19. Taking the first lights that reach the object would therefore give the wrong
            // list.
            many[i] = Point(new Vector3(0, 0, 0.5f + (0.2f * (many.Length - i))), 1f);
        }

        var best = Select(many, Vector3.Zero, 0.5f);
        Assert.Equal(LightSelection.MaxPerObject, best.Length);
        Assert.Equal([19, 18, 17, 16, 15, 14, 13, 12], best);
    }

    [Fact]
    public void Tied_lights_keep_their_order_and_the_first_of_them_win_the_last_places()
    {
        // Four lamps round the object, each as bright and as near: the frame's order decides, so
        // the choice does not flicker between frames.
        LocalLight[] lights =
        [
            Point(new Vector3(3, 0, 0), 1f),
            Point(new Vector3(-3, 0, 0), 1f),
            Point(new Vector3(0, 0, 3), 1f),
            Point(new Vector3(0, 0, -3), 1f),
        ];
        Assert.Equal([0, 1, 2, 3], Select(lights, Vector3.Zero, 0.5f));
        Assert.Equal([0, 1], Select(lights, Vector3.Zero, 0.5f, max: 2));

        // A brighter one ahead of them all still goes first, the tie behind it keeps its order.
        LocalLight[] withBright = [.. lights, Point(new Vector3(0, 3, 0), 2f)];
        // The bright light is last in the array, at index 4, so it has to overtake the four tied
        // ones. With three places, two are left for the tie and go to 0 and 1.
        Assert.Equal([4, 0, 1], Select(withBright, Vector3.Zero, 0.5f, max: 3));
    }

    [Fact]
    public void A_large_object_takes_a_light_that_reaches_its_side_but_not_its_centre()
    {
        LocalLight[] lights = [Point(new Vector3(12, 0, 0), 1f, range: 8f)];
        // The light's reach ends at x = 4. A sphere of radius 1 stops well short of that, while
        // one of radius 5 extends past it.
        Assert.Empty(Select(lights, Vector3.Zero, 1f));
        Assert.Equal([0], Select(lights, Vector3.Zero, 5f));
    }

    [Fact]
    public void A_spot_lights_what_is_in_its_cone_and_not_what_is_behind_or_beside_it()
    {
        var spot = Point(new Vector3(0, 5, 0), 1f, range: 12f);
        spot.Direction = -Vector3.UnitY;
        spot.CosInner = MathF.Cos(10f * Mathx.Deg2Rad);
        spot.CosOuter = MathF.Cos(20f * Mathx.Deg2Rad);
        LocalLight[] lights = [spot];
        Assert.Equal([0], Select(lights, Vector3.Zero, 0.5f));
        Assert.Empty(Select(lights, new Vector3(0, 9, 0), 0.5f));
        // This point is about 7.8 m from the lamp, within its range, but some 50 degrees off the
        // axis, so the cone alone rules it out. The cone's edge is about 3.9 m away, which a
        // radius of 0.5 does not bridge and 4.5 does.
        Assert.Empty(Select(lights, new Vector3(6, 0, 0), 0.5f));
        // Its edge pokes into the cone.
        Assert.Equal([0], Select(lights, new Vector3(6, 0, 0), 4.5f));
    }

    [Fact]
    public void The_sun_is_the_brightest_directional_light_whatever_the_local_lights_are()
    {
        using var w = new TestWorld();
        var sun = new GameObject("sun").AddComponent(new Light { Intensity = 0.8f });
        new GameObject("lamp").AddComponent(new Light { Type = LightType.Point, Intensity = 5f });
        new GameObject("spot").AddComponent(new Light { Type = LightType.Spot, Intensity = 3f });
        w.Step();
        var world = w.Scene.GetSystem<RenderWorld>();
        Assert.Same(sun, world.Sun);
        // The lamp and the spot are still lit, yet neither may step in as the sun. The change must
        // show without another step of the world.
        sun.Enabled = false;
        Assert.Null(world.Sun);
    }

    [Fact]
    public void A_spot_component_hands_the_shader_its_colour_times_intensity_and_half_angle_cosines()
    {
        using var w = new TestWorld();
        var o = new GameObject("spot");
        o.Transform.Position = new Vector3(1, 2, 3);
        var light = o.AddComponent(new Light { Type = LightType.Spot, Color = new Color(1f, 0.5f, 0f), Intensity = 2f, Range = 6f, SpotAngle = 60f, InnerSpotAngle = 40f });
        w.Step();
        var l = LocalLight.From(light);
        Assert.Equal(new Vector3(2f, 1f, 0f), l.Color);
        Assert.Equal(new Vector3(1, 2, 3), l.Position);
        // SpotAngle and InnerSpotAngle are full opening angles, so 60 and 40 degrees become the
        // cosines of 30 and 20.
        Assert.Equal(MathF.Cos(30f * Mathx.Deg2Rad), l.CosOuter, 5);
        Assert.Equal(MathF.Cos(20f * Mathx.Deg2Rad), l.CosInner, 5);
        Assert.True(LocalLight.From(new GameObject("bulb").AddComponent(new Light { Type = LightType.Point })).CosOuter < -1f);
    }
}
