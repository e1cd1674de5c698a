/*
 * Checks that the look-speed slider feels right to the player while the stored value keeps its
 * inverse meaning, drag pixels per degree. The test opens the settings, since the sensitivity is
 * stored only while that menu is open, then drags the slider near each end. After each drag it
 * measures a fixed 60 pixel turn and compares it with 60 divided by the stored number.
 */
using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game.Tests.Player;

public class LookSpeedTests
{
    /// <summary>Drags the open settings panel's look-speed slider to <paramref name="fraction"/> of its width.</summary>
    private static void DragSlider(PlayerFixture f, float fraction)
    {
        var rect = f.Ui.SensitivityBar!.GetComponent<RectTransform>()!.GetScreenRect();
        var at = new Vector2(rect.X + (rect.Width * fraction), rect.Center.Y);
        // Pressing at the target is enough to set the slider, so no move is sent between press and
        // release.
        f.World.Input.PointerDown(3, at);
        f.World.Step();
        f.World.Input.PointerUp(3, at);
        f.World.Step();
    }

    /// <summary>
    /// Returns the change in yaw, since earlier measurements have already turned the view.
    /// </summary>
    private static float YawOfSixtyPixels(PlayerFixture f)
    {
        var before = f.Look.MoveX;
        f.Look.Look(60f, 0f);
        return f.Look.MoveX - before;
    }

    [Fact]
    public void Dragging_the_look_speed_slider_right_turns_faster_and_stores_fewer_pixels_per_degree()
    {
        using var f = new PlayerFixture();
        f.Ui.SettingsButton!.Click();
        f.World.Step();
        var defaultTurn = YawOfSixtyPixels(f);
        Assert.Equal(10f, defaultTurn, 3);

        DragSlider(f, 0.95f);
        var fast = YawOfSixtyPixels(f);
        var storedFast = f.World.Settings.GetFloat(SettingsKeys.Sens);
        DragSlider(f, 0.05f);
        var slow = YawOfSixtyPixels(f);
        var storedSlow = f.World.Settings.GetFloat(SettingsKeys.Sens);

        Assert.True(fast > defaultTurn && defaultTurn > slow, $"{slow} < {defaultTurn} < {fast}");
        // "Sens" still means drag pixels per degree: 60 pixels turn 60 / Sens degrees.
        Assert.Equal(60f / storedFast, fast, 2);
        Assert.Equal(60f / storedSlow, slow, 2);
        // Faster turning means a smaller stored number: 3 would give 20 degrees and 12 would give
        // 5.
        Assert.True(storedFast < SettingsKeys.DefaultSens && storedSlow > SettingsKeys.DefaultSens);
    }
}
