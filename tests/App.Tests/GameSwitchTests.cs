using FeralArena.Game;
using FeralArena.Kit;
using FeralArena.Platform;

namespace FeralArena.App.Tests;

public class GameSwitchTests
{
    [Fact]
    public void F2_goes_from_the_arena_to_the_kit_and_back_to_the_menu_with_a_hint_only_at_first()
    {
        var input = new ScriptedInput();
        using var engine = new Engine(new EngineOptions { Settings = new MemorySettingsStore(), Input = input, Seed = 1 });
        AppScenes.Register(engine.Scenes);
        GameSwitch.Install(engine, GameScenes.Main, KitScenes.Demo);
        engine.Scenes.LoadNow(GameScenes.Main);
        Assert.NotNull(engine.Scenes.Active!.Find("game_switch_hint"));
        Step(engine, 30);
        input.Tap(GameSwitch.SwitchKey);
        Step(engine, 3);
        Assert.Equal(KitScenes.Demo, engine.Scenes.ActiveName);
        Assert.True(engine.Input.CursorLocked);
        Step(engine, 60 * 7);
        input.Tap(GameSwitch.SwitchKey);
        Step(engine, 3);
        Assert.Equal(GameScenes.Main, engine.Scenes.ActiveName);
        Assert.False(engine.Input.CursorLocked);
        // The hint belongs to the first seconds of the run only.
        Assert.Null(engine.Scenes.Active!.Find("game_switch_hint"));
    }

    [Fact]
    public void The_hint_waits_under_a_first_launch_question_and_shows_its_seconds_once_it_is_answered()
    {
        var input = new ScriptedInput();
        using var engine = new Engine(new EngineOptions { Settings = new MemorySettingsStore(), Input = input, Seed = 1 });
        AppScenes.Register(engine.Scenes);
        var asking = true;
        GameSwitch.Install(engine, GameScenes.Main, KitScenes.Demo, covered: () => asking);
        engine.Scenes.LoadNow(GameScenes.Main);
        Step(engine, 60 * 10);
        Assert.NotNull(engine.Scenes.Active!.Find("game_switch_hint"));

        asking = false;
        Step(engine, 60 * 5);
        Assert.NotNull(engine.Scenes.Active!.Find("game_switch_hint"));
        Step(engine, 60 * 2);
        Assert.Null(engine.Scenes.Active!.Find("game_switch_hint"));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1600, 600)]
    public void The_hint_keeps_clear_of_the_menu_s_controls_and_sorts_under_the_consent_question(int width, int height)
    {
        var input = new ScriptedInput();
        using var engine = new Engine(new EngineOptions { Settings = new MemorySettingsStore(), Input = input, Seed = 1 });
        engine.Services.Set<IAnalyticsService>(new MemoryAnalyticsService());
        engine.Services.Set<IAdService>(new HouseAdService());
        AppScenes.Register(engine.Scenes);
        GameSwitch.Install(engine, GameScenes.Main, KitScenes.Demo);
        input.ScreenSize(width, height);
        Step(engine, 1);
        engine.Scenes.LoadNow(GameScenes.Main);
        Step(engine, 2);

        var scene = engine.Scenes.Active!;
        var hint = scene.Find("hint_box")!.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.True(hint.X >= 0 && hint.XMax <= width && hint.Y >= 0 && hint.YMax <= height, $"hint {hint}");
        foreach (var name in new[] { "Settings", "Poll", "Social", "Quit", "Another game", "Gun race button" })
        {
            var r = scene.FindIncludingInactive(name)!.GetComponent<RectTransform>()!.GetScreenRect();
            Assert.False(r.X < hint.XMax && hint.X < r.XMax && r.Y < hint.YMax && hint.Y < r.YMax, $"the hint {hint} touches {name} {r} at {width}x{height}");
        }

        AssertUnderEveryCanvas(scene, "Consent dialog", "Options");
    }

    [Fact]
    public void In_a_russian_arena_the_hint_is_russian_and_sorts_under_the_options_and_panels_of_a_round_and_the_kit_keeps_it_english()
    {
        var input = new ScriptedInput();
        using var engine = new Engine(new EngineOptions { Settings = new MemorySettingsStore(), Input = input, Seed = 1 });
        engine.Settings.SetString(SettingsKeys.Language, "ru");
        engine.Services.Set<IAnalyticsService>(new MemoryAnalyticsService());
        AppScenes.Register(engine.Scenes);
        GameSwitch.Install(engine, GameScenes.Main, KitScenes.Demo);
        engine.Scenes.LoadNow(GameScenes.Play);
        Step(engine, 2);
        var scene = engine.Scenes.Active!;
        Assert.Equal("F2: переход между\nареной и набором", scene.Find("hint_text")!.GetComponent<Text>()!.Value);
        AssertUnderEveryCanvas(scene, "HUD panels", "Options");

        engine.Scenes.LoadNow(KitScenes.Demo);
        Step(engine, 2);
        Assert.Equal(GameSwitch.Hint, engine.Scenes.Active!.Find("hint_text")!.GetComponent<Text>()!.Value);
        AssertUnderEveryCanvas(engine.Scenes.Active!, "kit_hud", "Options");
    }

    // The hint comes first in drawing order, and the named canvases are there to cover it.
    private static void AssertUnderEveryCanvas(Scene scene, params string[] covers)
    {
        var order = scene.FindSystem<UiSystem>()!.Canvases.Select(c => c.GameObject.Name).ToList();
        Assert.True(order.IndexOf("game_switch_hint") == 0, string.Join(", ", order));
        foreach (var name in covers)
        {
            Assert.Contains(name, order);
        }
    }

    private static void Step(Engine engine, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            engine.Frame(1.0 / 60.0);
        }
    }
}
