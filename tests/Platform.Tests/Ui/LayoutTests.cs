/*
 * Verifies how RectTransform and Canvas turn anchors, pivots, offsets and scales into screen
 * pixels, and back into local points. A UiFixture supplies a canvas for a given screen size, and
 * its Widget method takes the anchor minimum, anchor maximum, size and position, then an optional
 * parent and pivot. Two directions of y meet here: positions and local points count upwards, while
 * screen rectangles and points count downwards from the top. Mixing them up flips results
 * vertically.
 */
using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Platform.Tests.Ui;

public class LayoutTests
{
    // Screen rectangles are pixels from the top left; the canvas is 1920 x 1080 units at 16:9.
    [Theory]
    [InlineData(1280, 720, 0f, 0f, 200f, 100f, 20f, 20f, 13.333f, 640f, 133.333f, 66.667f)]
    [InlineData(1920, 1080, 0f, 0f, 200f, 100f, 20f, 20f, 20f, 960f, 200f, 100f)]
    [InlineData(1280, 720, 1f, 1f, 200f, 100f, -20f, -20f, 1133.333f, 13.333f, 133.333f, 66.667f)]
    [InlineData(1920, 1080, 0.5f, 0.5f, 300f, 300f, 0f, 0f, 810f, 390f, 300f, 300f)]
    public void Anchored_rectangles_land_on_the_same_place_of_the_screen_at_any_size(
        int w, int h, float anchor, float pivot, float sw, float sh, float px, float py, float ex, float ey, float ew, float eh)
    {
        using var ui = new UiFixture(w, h);
        // The first case, traced: the scale is 1280 / 1920 = 0.6667, so 200 x 100 units become
        // 133.333 x 66.667 pixels and the offset of 20 becomes 13.333. The anchor is the bottom
        // left, so the lower edge is at 720 - 13.333 = 706.667 and the top at 706.667 - 66.667 =
        // 640.
        var o = ui.Widget("w", new Vector2(anchor), new Vector2(anchor), new Vector2(sw, sh), new Vector2(px, py), pivot: new Vector2(pivot));
        var r = o.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.Equal(ex, r.X, 0.01f);
        Assert.Equal(ey, r.Y, 0.01f);
        Assert.Equal(ew, r.Width, 0.01f);
        Assert.Equal(eh, r.Height, 0.01f);
    }

    [Fact]
    public void Stretched_rectangles_follow_the_screen_and_nest_inside_their_parent()
    {
        using var ui = new UiFixture(1280, 720);
        // A full-screen panel less 10 units each side, with a child over its right half.
        var panel = ui.Widget("panel", Vector2.Zero, Vector2.One, new Vector2(-20, -20), Vector2.Zero);
        // Where the anchors differ, the size is added to the span between them, so zero means
        // exactly that span: x from the middle of the panel to its right edge, and y over its full
        // height.
        var half = ui.Widget("half", new Vector2(0.5f, 0f), Vector2.One, Vector2.Zero, Vector2.Zero, panel);
        var s = ui.Canvas.ScaleFactor;
        var r = half.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.Equal(640f, r.X, 0.01f);
        Assert.Equal(10f * s, r.Y, 0.01f);
        // The right half of the screen is 640 pixels, less the panel's margin of 10 units; at a
        // scale of 0.6667 that leaves 633.33.
        Assert.Equal(640f - (10f * s), r.Width, 0.01f);

        ui.Resize(2400, 1080);
        r = half.GetComponent<RectTransform>()!.GetScreenRect();
        // The scale has to be read again after the resize, as the margin is in canvas units while
        // the expected values are in pixels.
        s = ui.Canvas.ScaleFactor;
        Assert.Equal(1200f, r.X, 0.01f);
        Assert.Equal(1200f - (10f * s), r.Width, 0.01f);
        Assert.Equal(new Rect(0, 0, 2400, 1080), ui.Canvas.PixelRect);
    }

    [Theory]
    [InlineData(1280, 720, 0.6667f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(3840, 2160, 2f)]
    public void The_canvas_scales_from_its_reference_resolution(int w, int h, float scale)
    {
        using var ui = new UiFixture(w, h);
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 0.001f);
        Assert.Equal(1920f, ui.Canvas.Size.X, 0.5f);
        // Going to canvas units and back must return the same pixel, which catches a scale or a
        // flip of y applied in only one direction.
        var back = ui.Canvas.CanvasToScreen(ui.Canvas.ScreenToCanvas(new Vector2(100, 50)));
        Assert.Equal(100f, back.X, 0.01f);
        Assert.Equal(50f, back.Y, 0.01f);
    }

    [Fact]
    public void A_joystick_background_maps_its_edges_to_minus_one_and_one()
    {
        // The background sits at the bottom left with its pivot at its centre, as the joystick needs.
        using var ui = new UiFixture(1280, 720);
        var bg = ui.Widget("bg", Vector2.Zero, Vector2.Zero, new Vector2(300, 300), new Vector2(325, 325)).GetComponent<RectTransform>()!;
        var r = bg.GetScreenRect();
        // Size is in canvas units, 300 here, not the 200 pixels seen on screen. Local points use
        // the same units, so their ratio does not depend on the resolution.
        var size = bg.Size;

        Assert.True(bg.ScreenPointToLocalPoint(r.Center, out var centre));
        Assert.True(centre.Length() < 1e-3f, $"centre maps to {centre}");

        Assert.True(bg.ScreenPointToLocalPoint(new Vector2(r.XMax, r.Y), out var topRight));
        // Local points are measured from the pivot, here the centre, so the corner is at (150,
        // 150) and 150 / 300 * 2 = 1. With a pivot elsewhere the range would no longer be -1 to 1.
        var input = new Vector2(topRight.X / size.X * 2f, topRight.Y / size.Y * 2f);
        Assert.Equal(1f, input.X, 0.001f);
        Assert.Equal(1f, input.Y, 0.001f); // up the screen is up for the stick

        Assert.True(bg.ScreenPointToLocalPoint(new Vector2(r.X, r.YMax), out var bottomLeft));
        Assert.Equal(-1f, bottomLeft.X / size.X * 2f, 0.001f);
        Assert.Equal(-1f, bottomLeft.Y / size.Y * 2f, 0.001f);
    }

    [Fact]
    public void Local_point_conversion_fails_outside_a_canvas_and_screen_position_moves_the_pivot()
    {
        using var ui = new UiFixture(1280, 720);
        // This transform has no canvas above it, so there is no scale to convert with; the method
        // reports that by returning false.
        var loose = new GameObject("loose").AddComponent(new RectTransform());
        Assert.False(loose.ScreenPointToLocalPoint(new Vector2(10, 10), out _));

        var knob = ui.Widget("knob", Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(325, 325)).GetComponent<RectTransform>()!;
        knob.ScreenPosition = new Vector2(400, 300);
        Assert.Equal(400f, knob.ScreenPosition.X, 0.01f);
        Assert.Equal(300f, knob.ScreenPosition.Y, 0.01f);
        // ScreenPosition places the pivot. It matches the centre of the rectangle only because
        // this widget's pivot is in its middle.
        Assert.True(Vector2.Distance(new Vector2(400, 300), knob.GetScreenRect().Center) < 1e-3f);
    }

    [Fact]
    public void Scale_grows_a_widget_and_its_children_about_its_pivot()
    {
        using var ui = new UiFixture(1920, 1080);
        var panel = ui.Widget("panel", new Vector2(0.5f), new Vector2(0.5f), new Vector2(200, 100), Vector2.Zero);
        var child = ui.Widget("child", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(20, 20), new Vector2(-10, 0), panel);
        panel.Transform.LocalScale = new Vector3(2f, 2f, 1f);

        var r = panel.GetComponent<RectTransform>()!.GetScreenRect();
        // The canvas scale is 1 at this size. The panel doubles to 400 x 200 around its centre at
        // (960, 540), so its corner is at 960 - 200 = 760 and 540 - 100 = 440.
        Assert.Equal(new Rect(760, 440, 400, 200), r);
        var c = child.GetComponent<RectTransform>()!;
        var cr = c.GetScreenRect();
        // The child's centre is 100 - 10 = 90 units right of the panel's centre, doubled to 180
        // pixels, so x = 1140. Its 20 units grow to 40 pixels, which puts its left edge at 1120.
        Assert.Equal(new Rect(1120, 520, 40, 40), cr);

        // Local points stay in the widget's own units, so a stick still reads -1..1 at its edges.
        Assert.True(panel.GetComponent<RectTransform>()!.ScreenPointToLocalPoint(new Vector2(1160, 540), out var local));
        Assert.Equal(100f, local.X, 0.01f);
        Assert.Equal(new Vector2(200, 100), panel.GetComponent<RectTransform>()!.Size);

        // Moving a child by screen position must take the parent's scale out again, or it would
        // land at twice the intended distance from the anchor.
        c.ScreenPosition = new Vector2(960, 540);
        Assert.Equal(new Vector2(960, 540), c.GetScreenRect().Center);
    }

    [Fact]
    public void Fill_amounts_clamp_and_cut_the_rectangle_from_its_start()
    {
        using var ui = new UiFixture(1920, 1080);
        // Anchors and pivot at zero put the bar's corner at the canvas origin, so the expected
        // rectangles show only the filled part: 0.25 * 200 = 50 wide, then 0.25 * 40 = 10 high.
        var img = ui.Widget("bar", Vector2.Zero, Vector2.Zero, new Vector2(200, 40), Vector2.Zero, pivot: Vector2.Zero).GetComponent<Image>()!;
        img.FillMethod = FillMethod.Horizontal;
        img.FillAmount = 0.25f;
        Assert.Equal(new Rect(0, 0, 50, 40), img.FilledCanvasRect());
        img.FillMethod = FillMethod.Vertical;
        Assert.Equal(new Rect(0, 0, 200, 10), img.FilledCanvasRect());

        img.FillAmount = 1.5f;
        Assert.Equal(1f, img.FillAmount);
        img.FillAmount = -2f;
        Assert.Equal(0f, img.FillAmount);
        // NaN needs handling of its own, because Math.Clamp returns NaN unchanged; it has to end
        // as an empty bar.
        img.FillAmount = float.NaN;
        Assert.Equal(0f, img.FillAmount);
    }
}
