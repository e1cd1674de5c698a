using FeralArena.Game;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Game.Tests.Ui;

/// <summary>
/// The menu on a first visit at 16:9, 4:3, 21:9 and a short wide window: the subtitle, the mode
/// buttons, the settings column, the poll, the promotion banner, the link rows and quit stay on
/// screen and apart, and every control of the settings column fits inside it without touching
/// another, the options it opens fit the screen; on a later visit the other-games window keeps clear of the ad strip and the subtitle.
/// </summary>
public sealed class MenuLayoutTests : IDisposable
{
    private static readonly string[] _blocks = ["Subtitle", "Survival button", "Gun race button", "Settings", "Poll", "Another game", "Social", "Quit"];

    private static readonly string[] _settingsControls =
    [
        "Graphics caption", "High", "Low", "Volume caption", "Volume", "Language caption",
        "Language en", "Language ru", "Language tr", "Language es", "Language pt", "Language fr", "Options button", "Reset consent",
    ];

    private readonly TestWorld _world = new(emptyScene: false);

    public MenuLayoutTests()
    {
        _world.Engine.Services.Set<IAnalyticsService>(new MemoryAnalyticsService());
        GameScenes.Register(_world.Engine.Scenes);
    }

    public void Dispose() => _world.Dispose();

    private Rect RectOf(string name) =>
        (_world.Scene.FindIncludingInactive(name) ?? throw new Xunit.Sdk.XunitException($"no {name}")).GetComponent<RectTransform>()!.GetScreenRect();

    // Edges that meet are apart: the half pixel absorbs rounding.
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f;

    private static void AssertApart(IReadOnlyList<string> names, Func<string, Rect> rectOf, Rect within, string where)
    {
        for (var i = 0; i < names.Count; i++)
        {
            var r = rectOf(names[i]);
            Assert.True(r.X >= within.X - 0.5f && r.Y >= within.Y - 0.5f && r.XMax <= within.XMax + 0.5f && r.YMax <= within.YMax + 0.5f, $"{names[i]} {r} leaves {where} {within}");
            for (var j = 0; j < i; j++)
            {
                var o = rectOf(names[j]);
                Assert.False(Overlap(r, o), $"{names[i]} {r} overlaps {names[j]} {o} at {where}");
            }
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1920, 823)]
    [InlineData(1600, 600)]
    public void The_menu_blocks_stand_apart_and_the_settings_column_holds_its_controls(int width, int height)
    {
        _world.Input.ScreenSize(width, height);
        _world.Engine.Scenes.Load(GameScenes.Main);
        _world.Step(2);
        Assert.True(_world.Scene.FindIncludingInactive("Another game")!.ActiveInHierarchy);

        AssertApart(_blocks, RectOf, new Rect(0, 0, width, height), $"the {width}x{height} screen");
        AssertApart(_settingsControls, RectOf, RectOf("Settings"), $"the settings column at {width}x{height}");

        // Opened from the column, the options panel stands whole on the screen.
        _world.Scene.FindIncludingInactive("Options button")!.GetComponent<Button>()!.Click();
        _world.Step();
        AssertApart(["Options panel"], RectOf, new Rect(0, 0, width, height), $"the {width}x{height} screen");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1920, 823)]
    [InlineData(1600, 600)]
    public void On_a_later_visit_the_other_games_window_keeps_clear_of_the_title_the_strip_and_the_mode_buttons(int width, int height)
    {
        _world.Settings.SetInt(SettingsKeys.DoubleStart, 1);
        _world.Engine.Services.Set<IAdService>(new HouseAdService { Unattended = true });
        _world.Input.ScreenSize(width, height);
        _world.Engine.Scenes.Load(GameScenes.Main);
        _world.Step(2);
        Assert.True(_world.Scene.FindIncludingInactive("Another game window")!.ActiveSelf);

        AssertApart(["Banner strip", "Another game window", "Subtitle", "Survival button", "Gun race button"], RectOf, new Rect(0, 0, width, height), $"the {width}x{height} screen");
        AssertApart(["Title", "Another game window"], RectOf, new Rect(0, 0, width, height), $"the {width}x{height} screen");
        AssertApart(["Caption", "Picture", "Open store", "Close"], n => _world.Scene.FindIncludingInactive("Another game window")!.Transform.Find(n)!.GameObject.GetComponent<RectTransform>()!.GetScreenRect(),
            RectOf("Another game window"), $"the window at {width}x{height}");
    }
}
