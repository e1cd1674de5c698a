/*
 * Runs the whole game host without a window, from the menu into play, and checks what a press on
 * the survival button leaves behind. Setup installs a file-based analytics service and a script
 * that makes the press; shutdown copies values out of the engine while it still exists. After Run
 * returns, the test compares those copies with the files in a temporary data directory.
 */
using System.Numerics;
using System.Text.Json;
using FeralArena.Game;
using FeralArena.Platform;

namespace FeralArena.Game.Tests.Flow;

public sealed class LaunchTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("feral-launch-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Pressing_survival_in_the_menu_reports_stores_the_mode_and_puts_the_player_on_spawn_zero()
    {
        var options = new HostOptions { Scene = GameScenes.Main, Headless = true, Frames = 20, FixedDeltaTime = 0.02, Seed = 1, DataDir = _dir };
        JsonLinesAnalyticsService? analytics = null;
        var pressed = false;
        Vector3? player = null;
        Vector3? spawn = null;
        int? mode = null;
        var host = new GameHost(options, new HeadlessBackend())
            .OnSetup(engine =>
            {
                analytics = new JsonLinesAnalyticsService(AppPaths.Analytics(_dir));
                engine.Services.Set<IAnalyticsService>(analytics);
                GameScenes.Register(engine.Scenes);
                ((ScriptedInput)engine.InputSource).EveryFrame = (input, _) =>
                {
                    // Presses once, in frame 5, when the menu has had time to appear. If the
                    // button is not found then, pressed stays false and the assert after the run
                    // reports it.
                    if (!pressed && engine.Time.FrameCount == 5 && engine.Scenes.Active?.Find("Survival button")?.GetComponent<RectTransform>() is { } button)
                    {
                        var at = button.GetScreenRect().Center;
                        // Down and up with the same pointer id at the same spot make one click,
                        // both within this frame.
                        input.AddPointerEvent(new PointerEvent(1, PointerPhase.Down, at));
                        input.AddPointerEvent(new PointerEvent(1, PointerPhase.Up, at));
                        pressed = true;
                    }
                };
            })
            .OnShutdown(engine =>
            {
                // Closed before the test opens the same file to read the events.
                analytics!.Dispose();
                mode = engine.Settings.GetInt(SettingsKeys.Mode);
                player = Character.Transform?.Position;
                // The lookup includes inactive objects, so the spawn is found whether or not it is
                // switched on.
                spawn = engine.Scenes.Active?.FindIncludingInactive("Spawn 0")?.Transform.Position;
            });

        Assert.Equal(0, host.Run());
        Assert.True(pressed);
        var events = File.ReadAllLines(AppPaths.Analytics(_dir)).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()).ToList();
        // Only the first two events are compared, so whatever play reports afterwards does not
        // matter.
        Assert.Equal(["Launch", "Start_pressed"], events.Take(2));
        Assert.Equal(0, mode);
        Assert.NotNull(player);
        Assert.True(Vector3.Distance(spawn!.Value, player!.Value) < 0.2f, $"player {player}, spawn {spawn}");
        // Reads the mode from the settings file itself, which shows that it reached the disk and
        // not just the engine's memory.
        Assert.Equal(0, JsonDocument.Parse(File.ReadAllText(AppPaths.Settings(_dir))).RootElement.GetProperty("Mode").GetProperty("int").GetInt32());
    }
}
