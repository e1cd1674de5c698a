/*
 * Opens the arena and the menu on a 2400x1080 screen with a simulated notch and measures the
 * screen rectangles of their buttons. AssertInside finds the safe-area panel under the named
 * canvas and checks the active buttons below it. The look area is checked apart, as it must still
 * cover the whole screen. A change of size or safe area is followed by a step before anything is
 * measured.
 */
using FeralArena.Game.Tests.Scene;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Game.Tests.Ui;

/// <summary>The arena's HUD and the menu keep their controls inside a simulated notch's safe area.</summary>
public sealed class SafeAreaLayoutTests
{
    /// <summary>
    /// Leaves 88 pixels free on both sides of a 2400-pixel screen: 88 + 2224 = 2312, and 2400 -
    /// 2312 = 88.
    /// </summary>
    private static readonly Rect s_notch = new(88, 0, 2224, 1080);

    private static void AssertInside(TestWorld world, string canvasName, Rect safe)
    {
        var panel = world.Scene.FindIncludingInactive(canvasName)!.Transform.Find(SafeAreaPanel.Name);
        Assert.NotNull(panel);
        var controls = new List<Button>();
        panel.GameObject.GetComponentsInChildren(controls, includeInactive: false);
        // An empty list would let the loop below pass without checking a thing.
        Assert.NotEmpty(controls);
        foreach (var c in controls)
        {
            var r = c.GetComponent<RectTransform>()!.GetScreenRect();
            Assert.True(r.X >= safe.X - 0.5f && r.XMax <= safe.XMax + 0.5f && r.Y >= safe.Y - 0.5f && r.YMax <= safe.YMax + 0.5f, $"{c.GameObject.Name} at {r} leaves the safe area {safe}");
        }
    }

    [Fact]
    public void The_arena_s_controls_stay_inside_the_notch_s_safe_area_and_follow_a_change()
    {
        using var world = PlayWorld.Open(out var character);
        character.EnemyIsStopped = true;
        world.Engine.Screen.SafeAreaOverride = s_notch;
        world.Input.ScreenSize(2400, 1080);
        world.Step(2);
        AssertInside(world, "HUD", s_notch);
        var jump = world.Scene.Find("Jump button")!.GetComponent<RectTransform>()!.GetScreenRect();

        // The look area still takes drags over the whole screen, notch included.
        Assert.Equal(new Rect(0, 0, 2400, 1080), world.Scene.Find("Look area")!.GetComponent<RectTransform>()!.GetScreenRect());

        // Without the notch every control is back where it always was.
        world.Engine.Screen.SafeAreaOverride = null;
        world.Step();
        var moved = world.Scene.Find("Jump button")!.GetComponent<RectTransform>()!.GetScreenRect();
        // The button follows the panel's right edge, so it moves by 88 when that edge goes from
        // 2312 back to 2400.
        Assert.Equal(jump.X + 88f, moved.X, 2);
    }

    [Fact]
    public void The_menu_s_controls_stay_inside_the_notch_s_safe_area()
    {
        using var world = new TestWorld(emptyScene: false);
        world.Engine.Services.Set<IAnalyticsService>(new MemoryAnalyticsService());
        GameScenes.Register(world.Engine.Scenes);
        world.Engine.Screen.Width = 2400;
        world.Engine.Screen.Height = 1080;
        // Set before the scene loads, whereas the arena test changes the safe area of a scene
        // already open.
        world.Engine.Screen.SafeAreaOverride = s_notch;
        world.Engine.Scenes.Load(GameScenes.Main);
        world.Step(2);
        AssertInside(world, "Menu", s_notch);
    }
}
