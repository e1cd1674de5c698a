/*
 * Checks the HUD's layout by comparing screen rectangles and by asking the UI's raycast what a
 * finger would touch first. Both tests set the screen size and step a frame before reading
 * rectangles, so that these belong to the new size.
 */
using FeralArena.Platform;

namespace FeralArena.Game.Tests.Ui;

public class HudLayoutTests
{
    /// <summary>
    /// Scene object names, looked up as text: a control renamed in the HUD makes the test throw.
    /// </summary>
    private static readonly string[] _controls =
    [
        "Health", "Spell offer", "Kills", "Settings button", "No ads button", "Enemy health",
        "Joystick area", "Jump button", "Jetpack offer", "Fire button", "Reload button", "Aim button", "Bullet counter",
    ];

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    public void Every_control_is_on_screen_apart_from_the_others_and_the_first_thing_a_finger_meets_there(int width, int height)
    {
        using var f = new HudFixture(guns: true);
        f.World.Input.ScreenSize(width, height);
        f.World.Step();
        var ui = f.World.Scene.GetSystem<UiSystem>();
        var rects = new List<(string Name, Rect Rect)>();
        foreach (var name in _controls)
        {
            // Inactive objects are found too, so a control that is hidden at the moment must still
            // have its own free place.
            var obj = f.World.Scene.FindIncludingInactive(name) ?? throw new Xunit.Sdk.XunitException($"no {name}");
            var r = obj.GetComponent<RectTransform>()!.GetScreenRect();
            Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= width && r.YMax <= height, $"{name} at {r} leaves the {width}x{height} screen");
            foreach (var (other, o) in rects)
            {
                // The comparisons are strict, so neighbours may touch: one ending at x = 100 and
                // one starting there do not overlap. Comparing with the earlier rectangles covers
                // each pair once.
                var overlap = r.X < o.XMax && o.X < r.XMax && r.Y < o.YMax && o.Y < r.YMax;
                Assert.False(overlap, $"{name} {r} overlaps {other} {o}");
            }

            rects.Add((name, r));
            // A hidden control cannot be hit, so the raycast check is for active buttons.
            if (obj.ActiveInHierarchy && obj.GetComponent<Button>() is not null)
            {
                Assert.Same(obj, ui.RaycastTop(r.Center)?.GameObject);
            }
        }
    }

    [Fact]
    public void At_four_by_three_the_settings_panel_fits_and_its_controls_answer_a_tap()
    {
        using var f = new HudFixture();
        f.World.Input.ScreenSize(1024, 768);
        f.World.Step();
        f.Tap(f.Ui.SettingsButton!);
        var panel = f.World.Scene.Find("Settings panel")!.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.True(panel.Y >= 0 && panel.YMax <= 768, $"settings panel {panel}");

        f.Tap(f.World.Scene.Find("Mouse look")!.GetComponent<Button>()!);
        Assert.Equal(1, f.World.Settings.GetInt(SettingsKeys.MouseLook));
        f.Tap(f.Ui.SettingsCloseButton!);
        Assert.False(f.Ui.SettingsMenu!.ActiveSelf);
    }
}
