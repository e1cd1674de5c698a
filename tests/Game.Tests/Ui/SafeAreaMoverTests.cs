/*
 * Checks how safe-area panels are fitted, in a test world whose screen size and safe rectangle are
 * set by hand. The tests set the screen before building a canvas, because a mover fits its panel
 * as it is added, with no step in between. Later screen changes reach the panels only when the
 * world steps and the mover at the head of the static Helpers list polls for them. That poll also
 * updates the static LastSafeArea and LastResolution.
 */
using System.Numerics;
using FeralArena.Platform;
using FeralArena.TestKit;
using FeralArena.Utils;

namespace FeralArena.Game.Tests.Ui;

/// <summary>Safe-area panels: anchors from the safe rectangle, one poller, refits, scene changes.</summary>
public sealed class SafeAreaMoverTests : IDisposable
{
    private readonly TestWorld _world;

    public SafeAreaMoverTests() => _world = new TestWorld();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// A null safe rectangle means no notch, so the whole screen counts as safe. Panels already
    /// built keep their anchors until the next step.
    /// </summary>
    private void Screen(int width, int height, Rect? safe)
    {
        _world.Engine.Screen.Width = width;
        _world.Engine.Screen.Height = height;
        _world.Engine.Screen.SafeAreaOverride = safe;
    }

    /// <summary>
    /// The panel is handed over in the initializer because the mover fits it while being added; set
    /// afterwards, it would miss that first fit.
    /// </summary>
    private (SafeAreaMover Mover, RectTransform Panel) Canvas(string name)
    {
        var canvas = UiLayout.Canvas(name);
        var panel = UiLayout.Stretch(canvas.Transform, "Safe area");
        var mover = canvas.GameObject.AddComponent(new SafeAreaMover { _safeAreaTransform = panel });
        return (mover, panel);
    }

    private static void AssertAnchors(RectTransform panel, float minX, float minY, float maxX, float maxY)
    {
        Assert.Equal(minX, panel.AnchorMin.X, 5);
        Assert.Equal(minY, panel.AnchorMin.Y, 5);
        Assert.Equal(maxX, panel.AnchorMax.X, 5);
        Assert.Equal(maxY, panel.AnchorMax.Y, 5);
    }

    [Fact]
    public void Without_a_notch_the_panel_covers_the_screen()
    {
        Screen(2400, 1080, null);
        var (_, panel) = Canvas("HUD");
        AssertAnchors(panel, 0, 0, 1, 1);
        Assert.Equal(new Rect(0, 0, 2400, 1080), SafeAreaMover.LastSafeArea);
    }

    [Fact]
    public void A_notch_on_the_left_moves_the_panel_s_left_edge_and_a_change_refits_every_panel()
    {
        Screen(2400, 1080, new Rect(88, 0, 2124, 1080));
        var (poller, first) = Canvas("HUD");
        var (_, second) = Canvas("Panels");
        // Anchors are fractions of the screen: the left edge is 88 / 2400 and the right edge (88 +
        // 2124) / 2400.
        AssertAnchors(first, 88f / 2400f, 0, 2212f / 2400f, 1);
        AssertAnchors(second, 88f / 2400f, 0, 2212f / 2400f, 1);
        Assert.Same(poller, SafeAreaMover.Helpers[0]);

        // The phone turns round: the notch is now on the right, and a strip at the top is covered.
        _world.Engine.Screen.SafeAreaOverride = new Rect(188, 40, 2124, 1040);
        _world.Step();
        AssertAnchors(first, 188f / 2400f, 0, 2312f / 2400f, 1040f / 1080f);
        AssertAnchors(second, 188f / 2400f, 0, 2312f / 2400f, 1040f / 1080f);
        // The record holds y = 0, not the 40 that was set: on a screen 1080 high, 1080 - 40 - 1040
        // leaves nothing covered at the bottom.
        Assert.Equal(new Rect(188, 0, 2124, 1040), SafeAreaMover.LastSafeArea);
    }

    [Fact]
    public void A_resize_round_an_unchanged_notch_refits_and_notifies_once()
    {
        Screen(2400, 1080, new Rect(88, 0, 2224, 1080));
        var (_, panel) = Canvas("HUD");
        var raised = 0;
        SafeAreaMover.OnResolutionOrOrientationChanged += () => raised++;
        _world.Step();
        Assert.Equal(0, raised);

        _world.Engine.Screen.Width = 2600;
        // The first step sees the new width; the second proves that an unchanged screen raises
        // nothing more.
        _world.Step(2);
        AssertAnchors(panel, 88f / 2600f, 0, 2312f / 2600f, 1);
        Assert.Equal(1, raised);
        Assert.Equal(new Vector2(2600, 1080), SafeAreaMover.LastResolution);

        // A window shrunk past the notch's edge keeps the panel on the screen.
        _world.Engine.Screen.Width = 1280;
        _world.Step();
        // The notch's right edge is still 88 + 2224 = 2312, past the new width, so the anchor is
        // held at 1 instead of about 1.8.
        AssertAnchors(panel, 88f / 1280f, 0, 1, 1);
    }

    [Fact]
    public void A_second_scene_fits_at_creation_without_overwriting_the_record_and_the_next_poll_catches_up()
    {
        Screen(2400, 1080, new Rect(88, 0, 2224, 1080));
        var (first, _) = Canvas("HUD");
        var recorded = SafeAreaMover.LastSafeArea;

        // The scene goes; between scenes the notch moves, before any poll has seen it.
        GameObject.Destroy(first.GameObject);
        // Destruction takes effect in the step, which is when the mover leaves Helpers.
        _world.Step();
        Assert.Empty(SafeAreaMover.Helpers);
        _world.Engine.Screen.SafeAreaOverride = new Rect(0, 0, 2312, 1080);

        var (next, panel) = Canvas("Menu");
        AssertAnchors(panel, 0, 0, 2312f / 2400f, 1);
        // The new mover fitted its own panel from the current rectangle but left the old record,
        // so the next poll still finds a difference to act on.
        Assert.Equal(recorded, SafeAreaMover.LastSafeArea);
        Assert.Same(next, SafeAreaMover.Helpers[0]);

        _world.Step();
        Assert.Equal(new Rect(0, 0, 2312, 1080), SafeAreaMover.LastSafeArea);
    }

    [Fact]
    public void When_the_poller_goes_the_next_mover_polls_and_a_mover_with_nothing_to_fit_still_registers()
    {
        Screen(1920, 1080, null);
        var (poller, _) = Canvas("HUD");
        var bare = new GameObject("Bare").AddComponent(new SafeAreaMover());
        var (_, panel) = Canvas("Menu");
        Assert.Equal(3, SafeAreaMover.Helpers.Count);

        GameObject.Destroy(poller.GameObject);
        _world.Step();
        Assert.Same(bare, SafeAreaMover.Helpers[0]);
        _world.Engine.Screen.SafeAreaOverride = new Rect(0, 0, 1800, 1080);
        _world.Step();
        // The bare mover has no panel of its own, yet as head of the list it refits the one on the
        // menu canvas.
        AssertAnchors(panel, 0, 0, 1800f / 1920f, 1);
    }
}
