/*
 * Follows pointer events from simulated input through the UiSystem to the widgets that receive
 * them. Press plays a whole gesture with one pointer: down at the first point, a move to each
 * further point and up at the last. PointerProbe components append "label.event" to a shared
 * journal, so the order of the entries is part of what is tested. A widget that takes the down
 * keeps that pointer until it is released or the widget is destroyed, and CapturedPointers counts
 * those still held.
 */
using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Platform.Tests.Ui;

public class PointerRoutingTests
{
    /// <summary>
    /// In pixels, the middle of a 1280 x 720 screen. Widget sizes are in canvas units, which come
    /// to two thirds of a pixel each at that size.
    /// </summary>
    private static readonly Vector2 s_centre = new(640, 360);

    [Fact]
    public void The_topmost_widget_under_the_pointer_gets_down_and_up()
    {
        using var ui = new UiFixture();
        var journal = new List<string>();
        var below = ui.Widget("below", new Vector2(0.5f), new Vector2(0.5f), new Vector2(400, 400), Vector2.Zero);
        below.AddComponent(new PointerProbe { Journal = journal, Label = "below" });
        // Both widgets lie under the same canvas, and the one made later is on top where they
        // overlap.
        var above = ui.Widget("above", new Vector2(0.5f), new Vector2(0.5f), new Vector2(100, 100), Vector2.Zero);
        above.AddComponent(new PointerProbe { Journal = journal, Label = "above" });

        ui.Press(0, s_centre);
        // Outside the small one, inside the big one.
        ui.Press(0, s_centre + new Vector2(100, 0));
        Assert.Equal(["above.down", "above.up", "below.down", "below.up"], journal);
    }

    [Fact]
    public void A_later_canvas_with_a_higher_sort_order_is_on_top()
    {
        using var ui = new UiFixture();
        var journal = new List<string>();
        var overlayObj = new GameObject("Overlay");
        overlayObj.AddComponent(new Canvas { SortOrder = 5 });
        ui.World.Step();
        ui.Widget("hud", new Vector2(0.5f), new Vector2(0.5f), new Vector2(200, 200), Vector2.Zero, overlayObj).AddComponent(new PointerProbe { Journal = journal, Label = "overlay" });
        // This widget is made after the overlay's, so creation order alone would favour it; the
        // sort order of the canvas has to decide first.
        ui.Widget("base", new Vector2(0.5f), new Vector2(0.5f), new Vector2(200, 200), Vector2.Zero).AddComponent(new PointerProbe { Journal = journal, Label = "base" });

        ui.Press(0, s_centre);
        Assert.Equal(["overlay.down", "overlay.up"], journal);
    }

    [Fact]
    public void A_hit_on_a_child_without_handlers_bubbles_to_the_parent_and_labels_do_not_block()
    {
        using var ui = new UiFixture();
        var clicks = 0;
        var button = ui.Widget("button", new Vector2(0.5f), new Vector2(0.5f), new Vector2(300, 100), Vector2.Zero);
        button.AddComponent<Button>().OnClick.Add(() => clicks++);
        // The icon can be hit but has no handler, so the press has to climb to the button, its
        // parent.
        var icon = ui.Widget("icon", new Vector2(0.5f), new Vector2(0.5f), new Vector2(50, 50), Vector2.Zero, button);
        var label = new GameObject("label", button.Transform);
        label.AddComponent(new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero });
        label.AddComponent(new Text { Value = "Fire" });

        ui.Press(0, s_centre); // on the icon
        // The button reaches 100 pixels from the centre and the icon about 17, so at 80 only the
        // label lies over the button.
        ui.Press(0, s_centre + new Vector2(80, 0)); // on the label only
        Assert.Equal(2, clicks);

        // The first press met the icon, the second the button through its label.
        var system = ui.World.Scene.GetSystem<UiSystem>();
        // The raycast returns the object that was hit, before any bubbling, so the icon is
        // reported here although the click went to the button.
        Assert.Same(icon, system.RaycastTop(s_centre)?.GameObject);
        Assert.Same(button, system.RaycastTop(s_centre + new Vector2(80, 0))?.GameObject);
    }

    [Fact]
    public void Disabled_buttons_do_not_click_and_still_block_what_is_beneath()
    {
        using var ui = new UiFixture();
        var journal = new List<string>();
        var beneath = ui.Widget("beneath", new Vector2(0.5f), new Vector2(0.5f), new Vector2(600, 600), Vector2.Zero);
        beneath.AddComponent(new PointerProbe { Journal = journal, Label = "beneath" });
        var b = ui.Widget("button", new Vector2(0.5f), new Vector2(0.5f), new Vector2(200, 100), Vector2.Zero).AddComponent(new Button { Interactable = false });
        var clicks = 0;
        b.OnClick.Add(() => clicks++);

        ui.Press(0, s_centre);
        // Click called from code obeys Interactable as well, not only presses from a pointer.
        b.Click();
        Assert.Equal(0, clicks);
        // The empty journal shows that the disabled button still took the hit; had it let the
        // press through, the probe beneath would have recorded it.
        Assert.Empty(journal);

        b.Interactable = true;
        ui.Press(0, s_centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Drag_and_up_go_to_the_widget_that_got_the_down_and_a_release_elsewhere_is_no_click()
    {
        using var ui = new UiFixture();
        var journal = new List<string>();
        var stick = ui.Widget("stick", Vector2.Zero, Vector2.Zero, new Vector2(300, 300), new Vector2(200, 200));
        var probe = stick.AddComponent(new PointerProbe { Journal = journal, Label = "stick" });
        var other = ui.Widget("other", new Vector2(0.5f), new Vector2(0.5f), new Vector2(200, 200), Vector2.Zero);
        other.AddComponent(new PointerProbe { Journal = journal, Label = "other" });
        var clicks = 0;
        other.AddComponent<Button>().OnClick.Add(() => clicks++);

        var start = stick.GetComponent<RectTransform>()!.GetScreenRect().Center;
        // The last point lies over the other widget, but the drag and the up still go to the
        // stick, so no entry for "other" appears.
        ui.Press(0, start, start + new Vector2(30, -10), s_centre);
        Assert.Equal(["stick.down", "stick.drag", "stick.drag", "stick.up"], journal);
        // The delta is measured from the previous position, not from the down. The second move
        // runs from start + (30, -10) to the centre, hence the subtraction.
        Assert.Equal(s_centre - start - new Vector2(30, -10), probe.LastDelta);

        // Down on the button, up outside it: no click.
        journal.Clear();
        // The button reaches only 67 pixels from its centre, so the release 500 pixels away is
        // outside. The probe on the same widget still gets its up, as that follows the capture and
        // not the position.
        ui.Press(0, s_centre, s_centre + new Vector2(500, 0));
        Assert.Equal(0, clicks);
        Assert.Equal(["other.down", "other.drag", "other.up"], journal);
    }

    [Fact]
    public void Two_fingers_drive_two_widgets_at_once()
    {
        using var ui = new UiFixture();
        var journal = new List<string>();
        var left = ui.Widget("left", new Vector2(0.25f, 0.5f), new Vector2(0.25f, 0.5f), new Vector2(300, 300), Vector2.Zero);
        left.AddComponent(new PointerProbe { Journal = journal, Label = "left" });
        var right = ui.Widget("right", new Vector2(0.75f, 0.5f), new Vector2(0.75f, 0.5f), new Vector2(300, 300), Vector2.Zero);
        right.AddComponent(new PointerProbe { Journal = journal, Label = "right" });
        var l = left.GetComponent<RectTransform>()!.GetScreenRect().Center;
        var r = right.GetComponent<RectTransform>()!.GetScreenRect().Center;

        ui.World.Input.PointerDown(1, l).PointerDown(2, r);
        ui.World.Step();
        // The moves are queued with pointer 2 first, and the drags are expected in that same
        // order, not by pointer number.
        ui.World.Input.PointerMove(2, r + new Vector2(5, 0)).PointerMove(1, l + new Vector2(-5, 0));
        ui.World.Step();
        ui.World.Input.PointerUp(1, l).PointerUp(2, r);
        ui.World.Step();
        // The second pair of drags comes from the releases: the pointers are let go at l and r, 5
        // pixels from where the moves left them, so a drag to the new position precedes each up.
        Assert.Equal(["left.down", "right.down", "right.drag", "left.drag", "left.drag", "left.up", "right.drag", "right.up"], journal);
        Assert.Equal(0, ui.World.Scene.GetSystem<UiSystem>().CapturedPointers);
    }

    [Fact]
    public void A_pressed_widget_that_is_destroyed_lets_its_pointer_go()
    {
        using var ui = new UiFixture();
        var w = ui.Widget("w", new Vector2(0.5f), new Vector2(0.5f), new Vector2(200, 200), Vector2.Zero);
        w.AddComponent(new PointerProbe());
        ui.World.Input.PointerDown(0, s_centre);
        ui.World.Step();
        Assert.Equal(1, ui.World.Scene.GetSystem<UiSystem>().CapturedPointers);
        GameObject.Destroy(w);
        // The pointer is still down and no release is sent; the capture has to end because its
        // widget is gone, and without an error from the frames that follow.
        ui.World.Step(2);
        Assert.Equal(0, ui.World.Scene.GetSystem<UiSystem>().CapturedPointers);
        Assert.Empty(ui.World.Errors);
    }
}
