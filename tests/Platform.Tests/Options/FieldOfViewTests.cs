/*
 * Checks that a zoomed view enlarges the picture by the same ratio whatever field of view the
 * player picks, and that a chosen view is clamped. The options come from a throwaway world's
 * engine. Camera tests set the option, step the world, and only then read the camera.
 */
using FeralArena.TestKit;

namespace FeralArena.Platform.Tests.Options;

public class FieldOfViewTests
{
    /// <summary>
    /// Apparent size goes with the tangent of half the angle: 80 to 30 degrees is 0.839 / 0.268,
    /// about 3.13 times.
    /// </summary>
    private static float Magnification(float view, float zoomed) => MathF.Tan(view * Mathx.Deg2Rad / 2f) / MathF.Tan(zoomed * Mathx.Deg2Rad / 2f);

    [Theory]
    [InlineData(60f)]
    [InlineData(80f)]
    [InlineData(95f)]
    [InlineData(110f)]
    public void A_zoom_magnifies_as_much_at_every_field_of_view(float view)
    {
        foreach (var designZoom in new[] { 12f, 30f, 60f })
        {
            // For view 110 and design zoom 30, tan 55° / 3.13 is 0.456, which makes about 49
            // degrees.
            var zoomed = PlayerOptions.Zoomed(80f, designZoom, view);
            Assert.Equal(Magnification(80f, designZoom), Magnification(view, zoomed), 3);
            Assert.True(zoomed < view);
        }
    }

    [Fact]
    public void A_camera_with_the_option_takes_the_players_view_and_keeps_a_zoom_it_shows()
    {
        using var w = new TestWorld();
        var camera = w.Spawn("eye", new Camera { FieldOfView = 65f }).GetComponent<Camera>()!;
        camera.GameObject.AddComponent(new FieldOfViewOption { Game = "Kit", Designed = 65f });
        PlayerOptions.Of(w.Engine).SetFieldOfView("Kit", 90f);
        w.Step();
        Assert.Equal(90f, camera.FieldOfView, 3);

        // Zoomed in for aiming when the option moves: still zoomed by as much.
        camera.FieldOfView = 40f;
        // About 2.75 times, which at 110 takes a view near 54.9 degrees.
        var before = Magnification(90f, 40f);
        PlayerOptions.Of(w.Engine).SetFieldOfView("Kit", 110f);
        w.Step();
        Assert.Equal(before, Magnification(110f, camera.FieldOfView), 3);
        Assert.Equal(110f, PlayerOptions.Of(w.Engine).FieldOfView("Kit", 65f));
    }

    [Theory]
    [InlineData(140f, 110f)]
    [InlineData(110.5f, 110f)]
    [InlineData(30f, 60f)]
    [InlineData(75f, 75f)]
    public void A_field_of_view_is_held_to_what_the_slider_offers_in_memory_and_in_the_file(float asked, float kept)
    {
        using var w = new TestWorld();
        var options = PlayerOptions.Of(w.Engine);
        options.SetFieldOfView("Arena", asked);
        Assert.Equal(kept, options.FieldOfView("Arena", 80f));
        // The fallback of -1 lies outside the slider's range, so an unstored value fails here.
        Assert.Equal(kept, w.Engine.Settings.GetFloat(OptionKeys.FieldOfView("Arena"), -1f));
    }
}
