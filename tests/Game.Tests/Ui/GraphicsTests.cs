/*
 * Checks the graphics choice by its three ways in: a direct call to Graphics, taps on the two
 * settings buttons, and the stored value read when the HUD starts. A choice of 0 switches the
 * extras object off, and 1 switches it on again. The direct call is also held to its effect on the
 * scene's fog and on the stored setting.
 */
using FeralArena.Platform;

namespace FeralArena.Game.Tests.Ui;

public class GraphicsTests
{
    [Fact]
    public void Graphics_zero_hides_the_extras_and_brings_the_fog_in_at_once_and_stores_zero()
    {
        using var f = new HudFixture(extras: true);
        var extras = f.Ui._volumeGameObject!;
        var fog = RenderSettings.Of(f.World.Scene);
        Assert.True(extras.ActiveSelf);
        // Read before the call, so that going back to 1 can be checked to restore exactly this
        // distance.
        var farEnd = fog.FogEnd;

        f.Ui.Graphics(0);
        Assert.False(extras.ActiveSelf);
        Assert.Equal(0, f.World.Settings.GetInt(SettingsKeys.Graphics));
        Assert.True(fog.FogEnd < farEnd * 0.7f);
        // Graphics leaves the markers to the buttons.
        Assert.True(f.Ui._highSettings!.ActiveSelf);

        f.Ui.Graphics(1);
        Assert.True(extras.ActiveSelf);
        Assert.Equal(farEnd, fog.FogEnd);
    }

    [Fact]
    public void The_graphics_buttons_move_the_marker_to_the_choice()
    {
        using var f = new HudFixture(extras: true);
        var low = f.Ui._lowSettings!;
        var high = f.Ui._highSettings!;
        f.Tap(f.Ui.SettingsButton!);

        // Each marker is a child of its button, so the tap goes to the marker's parent, with the
        // settings already open.
        f.Tap(low.Transform.Parent!.GetComponent<Button>()!);
        Assert.True(low.ActiveSelf);
        Assert.False(high.ActiveSelf);
        Assert.False(f.Ui._volumeGameObject!.ActiveSelf);

        f.Tap(high.Transform.Parent!.GetComponent<Button>()!);
        Assert.False(low.ActiveSelf);
        Assert.True(high.ActiveSelf);
        Assert.True(f.Ui._volumeGameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void A_scene_starts_with_the_stored_choice_in_what_is_drawn_and_in_the_markers(int? stored, bool high)
    {
        using var f = new HudFixture(extras: true, prefs: s =>
        {
            // With null the key stays unset, which covers the default: high, just as for a stored
            // 2.
            if (stored is { } v)
            {
                s.SetInt(SettingsKeys.Graphics, v);
            }
        });
        Assert.Equal(high, f.Ui._volumeGameObject!.ActiveSelf);
        Assert.Equal(high, f.Ui._highSettings!.ActiveSelf);
        Assert.Equal(!high, f.Ui._lowSettings!.ActiveSelf);
    }
}
