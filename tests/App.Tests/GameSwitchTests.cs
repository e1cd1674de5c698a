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

    private static void Step(Engine engine, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            engine.Frame(1.0 / 60.0);
        }
    }
}
