/*
 * Checks how a slider and a button turn pointer input into a value, a notification and a look. The
 * tests build widgets through UiFixture, which holds a headless world with a 1280 by 720 screen by
 * default, and send pointer events to its scripted input. Effects of the pointer are asserted only
 * after a stepped frame, while values set from code are checked at once.
 */
using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Platform.Tests.Ui;

public class SliderTests
{
    /// <summary>
    /// The fill is a child stretched over the slider, so its AnchorMax.X reads as the filled share
    /// of the track. A frame is stepped before the rectangle is read, and callers aim from that
    /// rectangle instead of assuming a canvas scale.
    /// </summary>
    private static (Slider Slider, Rect Screen, RectTransform Fill) MakeSlider(UiFixture ui, float min, float max)
    {
        var o = ui.Widget("slider", new Vector2(0.5f), new Vector2(0.5f), new Vector2(1000, 40), Vector2.Zero);
        var fill = ui.Widget("fill", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, o).GetComponent<RectTransform>()!;
        var s = o.AddComponent(new Slider { MinValue = min, MaxValue = max, FillRect = fill });
        ui.World.Step();
        return (s, o.GetComponent<RectTransform>()!.GetScreenRect(), fill);
    }

    [Fact]
    public void Pressing_and_dragging_sets_the_value_along_the_track_clamped_at_its_ends()
    {
        using var ui = new UiFixture();
        var (s, r, fill) = MakeSlider(ui, 2f, 12f);
        var seen = new List<float>();
        s.OnValueChanged.Add(seen.Add);

        // A quarter of the way along a 2 to 12 range is 2 + 0.25 * 10 = 4.5, while the fill's
        // anchor takes the bare fraction.
        var at = new Vector2(r.X + (r.Width * 0.25f), r.Center.Y);
        ui.World.Input.PointerDown(0, at);
        ui.World.Step();
        Assert.Equal(4.5f, s.Value, 0.01f);
        Assert.Equal(0.25f, fill.AnchorMax.X, 0.01f);

        // Off the track to the right: the maximum; the drag keeps going to the slider.
        ui.World.Input.PointerMove(0, new Vector2(r.XMax + 300, r.Y - 200));
        ui.World.Step();
        Assert.Equal(12f, s.Value);
        ui.World.Input.PointerUp(0, new Vector2(r.X - 50, r.Center.Y));
        ui.World.Step();
        Assert.Equal(2f, s.Value);
        // One notification for each change: 4.5, 12, then 2 from the release point left of the
        // track.
        Assert.Equal(3, seen.Count);
        Assert.Equal(2f, seen[^1]);
    }

    [Fact]
    public void Values_from_code_clamp_round_and_notify_only_on_change()
    {
        using var ui = new UiFixture();
        var (s, r, _) = MakeSlider(ui, 0f, 10f);
        var calls = 0;
        s.OnValueChanged.Add(_ => calls++);
        s.Value = 20f;
        Assert.Equal(10f, s.Value);
        s.Value = 10f;
        // Only the first assignment notifies: 20 is stored as 10, setting 10 again changes
        // nothing, and this call is silent.
        s.SetValueWithoutNotify(3f);
        Assert.Equal(1, calls);
        s.WholeNumbers = true;
        s.Value = 6.6f;
        Assert.Equal(7f, s.Value);

        s.Interactable = false;
        // A press this near the left end would give a value close to 0, so an unchanged 7 shows it
        // was ignored.
        ui.Press(0, new Vector2(r.X + 5, r.Center.Y));
        Assert.Equal(7f, s.Value);
    }
}

public class ButtonLookTests
{
    [Fact]
    public void A_button_shows_pressed_while_held_and_disabled_when_not_interactable()
    {
        using var ui = new UiFixture();
        var o = ui.Widget("b", new Vector2(0.5f), new Vector2(0.5f), new Vector2(200, 100), Vector2.Zero);
        var image = o.GetComponent<Image>()!;
        image.Color = new Color(1f, 0.5f, 0f);
        var b = o.AddComponent<Button>();
        ui.World.Step();
        Assert.Equal(b.NormalColor, image.Tint);

        // The middle of the default screen, where the button's anchor puts it.
        ui.World.Input.PointerDown(0, new Vector2(640, 360));
        ui.World.Step();
        Assert.True(b.IsPressed);
        Assert.Equal(b.PressedColor * new Color(1f, 0.5f, 0f), image.DrawColor);
        ui.World.Input.PointerUp(0, new Vector2(640, 360));
        ui.World.Step();
        Assert.False(b.IsPressed);
        Assert.Equal(b.NormalColor, image.Tint);

        b.Interactable = false;
        ui.World.Step();
        Assert.Equal(b.DisabledColor, image.Tint);
        // The game's own colour is left alone: the look is a tint over it.
        Assert.Equal(new Color(1f, 0.5f, 0f), image.Color);
    }
}
