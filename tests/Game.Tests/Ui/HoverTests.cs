/*
 * Checks that a button's hover light follows the pointer, by moving the mouse onto the settings
 * button, locking the cursor, then freeing it under an opened panel. A frame runs after each
 * change, before the hover state is read.
 */
using FeralArena.Platform;

namespace FeralArena.Game.Tests.Ui;

public class HoverTests
{
    [Fact]
    public void A_button_under_the_free_mouse_cursor_lights_up_and_a_captured_cursor_or_a_panel_over_it_lights_nothing()
    {
        using var f = new HudFixture();
        var button = f.Ui.SettingsButton!;
        var image = button.GetComponent<Image>()!;
        var normal = image.DrawColor;
        var at = button.GetComponent<RectTransform>()!.GetScreenRect().Center;
        // MoveMouse takes a movement, not a position, hence the subtraction.
        f.World.Input.MoveMouse(at - f.World.Engine.Input.MousePosition);
        f.World.Step();
        Assert.True(button.IsHovered);
        Assert.NotEqual(normal, image.DrawColor);

        f.World.Engine.Input.CursorLocked = true;
        f.World.Step();
        Assert.False(button.IsHovered);
        Assert.Equal(normal, image.DrawColor);
        f.World.Engine.Input.CursorLocked = false;

        // The settings' dimmed layer takes the pointer over the button.
        f.Ui.SettingsMenu!.SetActive(true);
        f.World.Step();
        Assert.False(button.IsHovered);
    }
}
