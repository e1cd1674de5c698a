/*
 * Runs the play scene in a GameHost on the headless backend with the autopilot at the controls,
 * then judges the run by what it left behind. Setup installs the analytics writer, the mode and
 * SamplingInput, which wraps the autopilot and fills the two sample lists as it is polled. After
 * Run returns, the test checks the captured log for errors, the samples for growth, and the
 * analytics and settings files in _dir for their content. The analytics writer is disposed at
 * shutdown, before its file is read.
 */
using System.Text.Json;
using FeralArena.Game;
using FeralArena.Platform;

namespace FeralArena.Game.Tests.Soak;

/// <summary>
/// Half an hour of survival played by the autopilot, headless, at 60 frames a second of game
/// time: the run must stay clean (no exception), bounded (live objects and memory) and leave
/// well-formed files behind.
/// </summary>
// Managed memory is the process's: other tests would move it.
[Collection(Alone.Name)]
public sealed class SoakTests : IDisposable
{
    private const int FramesPerSecond = 60;
    private const int Minutes = 30;
    private readonly string _dir = Directory.CreateTempSubdirectory("feral-soak-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Thirty_minutes_of_survival_stay_clean_and_bounded()
    {
        // 30 * 60 * 60 = 108,000 frames of 1/60 s each.
        var frames = Minutes * 60 * FramesPerSecond;
        var options = new HostOptions
        {
            Scene = GameScenes.Play,
            Headless = true,
            Frames = frames,
            FixedDeltaTime = 1.0 / FramesPerSecond,
            Seed = 11,
            DataDir = _dir,
        };
        var log = new MemoryLogSink();
        Log.AddSink(log);
        JsonLinesAnalyticsService? analytics = null;
        var objectSamples = new List<int>();
        var memorySamples = new List<long>();
        try
        {
            var host = new GameHost(options, new HeadlessBackend())
                .OnSetup(engine =>
                {
                    analytics = new JsonLinesAnalyticsService(AppPaths.Analytics(_dir));
                    engine.Services.Set<IAnalyticsService>(analytics);
                    engine.Settings.SetInt(SettingsKeys.Mode, (int)Modes.DeathMode);
                    var bot = new Autopilot(11, engine.InputSource);
                    engine.InputSource = new SamplingInput(bot, engine, objectSamples, memorySamples);
                    GameScenes.Register(engine.Scenes);
                })
                .OnShutdown(_ => analytics!.Dispose());
            Assert.Equal(0, host.Run());
        }
        finally
        {
            // The log is shared by the process, so the sink comes off even when the run throws.
            Log.RemoveSink(log);
        }

        Assert.Empty(log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message));

        // After the first minute the scene holds what it holds: effects and rockets come and go.
        var settled = objectSamples.Skip(objectSamples.Count / 30).ToList();
        // About 1,800 samples are taken and the first 60 skipped. The range catches a short burst
        // of objects as well as a slow leak.
        Assert.True(settled.Max() - settled.Min() < 200, $"live objects ranged {settled.Min()}..{settled.Max()}");
        // Roughly samples 180 to 359, minutes three to six; the late average takes the last fifth,
        // from minute 24. Averaging evens out the rise and fall between garbage collections.
        var early = memorySamples.Skip(memorySamples.Count / 10).Take(memorySamples.Count / 10).Average();
        var late = memorySamples.Skip(memorySamples.Count * 8 / 10).Average();
        // The allowance is half as much again plus 16 MiB: an early average of 20,000,000 bytes
        // permits up to 46,777,216.
        Assert.True(late < (early * 1.5) + (16 << 20), $"managed memory grew from {early / 1e6:F1} MB to {late / 1e6:F1} MB");

        var names = new Dictionary<string, int>();
        foreach (var line in File.ReadLines(AppPaths.Analytics(_dir)))
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            Assert.True(DateTime.TryParse(root.GetProperty("time").GetString(), out _));
            var name = root.GetProperty("event").GetString()!;
            if (root.TryGetProperty("params", out var p))
            {
                // An event may have no parameters, but one that has them carries exactly one.
                Assert.Single(p.EnumerateObject());
            }

            names[name] = names.GetValueOrDefault(name) + 1;
        }

        Assert.True(names.GetValueOrDefault("EnemyKill") > 50, string.Join(", ", names));
        Assert.True(names.GetValueOrDefault("Dead") > 0 && names.GetValueOrDefault("Respawn") > 0, string.Join(", ", names));

        using var settings = JsonDocument.Parse(File.ReadAllText(AppPaths.Settings(_dir)));
        // The literal 0 pins the stored number of Modes.DeathMode, so renumbering the enum fails
        // here.
        Assert.Equal(0, settings.RootElement.GetProperty(SettingsKeys.Mode).GetProperty("int").GetInt32());
    }

    /// <summary>Passes the autopilot's input through and samples the scene every game second.</summary>
    private sealed class SamplingInput(IInputSource inner, Engine engine, List<int> objects, List<long> memory) : IInputSource
    {
        public void Poll(InputState input, ScreenInfo screen)
        {
            inner.Poll(input, screen);
            if (engine.Time.FrameCount % FramesPerSecond == 0 && engine.Scenes.Active is { } scene)
            {
                objects.Add(scene.ObjectCount);
                // No collection is forced, so a sample includes garbage not yet collected.
                memory.Add(GC.GetTotalMemory(forceFullCollection: false));
            }
        }
    }
}
