/*
 * Checks how the menu's other-games pop-up shares the screen with the mode buttons, the options
 * and the Esc key. The constructor makes each test a returning visit, so the pop-up is open once
 * the menu loads. Positions are compared as screen rectangles.
 */
using FeralArena.Game;
using FeralArena.Game.Tests.Scene;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Game.Tests.Flow;

public sealed class MenuPopUpTests : IDisposable
{
    private readonly TestWorld _world = new(emptyScene: false);

    public MenuPopUpTests()
    {
        _world.Engine.Services.Set<IAnalyticsService>(new MemoryAnalyticsService());
        // From the second visit on the other-games pop-up opens with the menu.
        _world.Settings.SetInt(SettingsKeys.DoubleStart, 1);
        GameScenes.Register(_world.Engine.Scenes);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Finds objects by name even when they are switched off, but throws if the name does not
    /// exist.
    /// </summary>
    private Rect RectOf(string name) => _world.Scene.FindIncludingInactive(name)!.GetComponent<RectTransform>()!.GetScreenRect();

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1920, 823)]
    [InlineData(1600, 600)]
    public void The_pop_up_leaves_the_mode_buttons_free_and_Esc_closes_it(int width, int height)
    {
        // Set before the menu loads, so the layout is built for this size from the start.
        _world.Input.ScreenSize(width, height);
        _world.Engine.Scenes.Load(GameScenes.Main);
        _world.Step(2);
        var popUp = _world.Scene.FindIncludingInactive("Another game window")!;
        Assert.True(popUp.ActiveSelf);
        var p = RectOf("Another game window");
        Assert.True(p.X >= 0 && p.Y >= 0 && p.XMax <= width && p.YMax <= height, $"pop-up {p}");
        foreach (var name in new[] { "Survival button", "Gun race button", "Settings" })
        {
            var r = RectOf(name);
            // Two rectangles overlap only if they do so on both axes. The comparisons are strict,
            // so a button that merely touches the pop-up's edge passes.
            Assert.False(r.X < p.XMax && p.X < r.XMax && r.Y < p.YMax && p.Y < r.YMax, $"the pop-up {p} covers {name} {r}");
        }

        _world.Input.Tap(Key.Escape);
        _world.Step();
        Assert.False(popUp.ActiveSelf);
    }

    [Fact]
    public void The_options_open_over_the_pop_up_and_Esc_closes_them_first()
    {
        _world.Engine.Scenes.Load(GameScenes.Main);
        _world.Step(2);
        var popUp = _world.Scene.FindIncludingInactive("Another game window")!;
        var options = PlayWorld.Find<OptionsScreen>(_world);
        _world.Tap(_world.Scene.FindIncludingInactive("Options button")!.GetComponent<Button>()!);
        Assert.True(options.IsOpen);

        // One press closes one layer: the options first, with the pop-up still open beneath them,
        // then the pop-up. Each tap needs a step of its own to be handled.
        _world.Input.Tap(Key.Escape);
        _world.Step();
        Assert.False(options.IsOpen);
        Assert.True(popUp.ActiveSelf);
        _world.Input.Tap(Key.Escape);
        _world.Step();
        Assert.False(popUp.ActiveSelf);
    }
}
