/*
 * Runs a small scene through a headless GameHost and checks what the host records, saves and logs,
 * then plays the files back. Host sets up each run with a walker, scripted input and a log kept in
 * memory, and returns an Outcome. The tests compare runs by frame count and by the state digest
 * line in the log. Each replay test works in its own temporary folder and deletes it at the end,
 * even on failure. A separate class checks when stored key bindings are ignored, using one
 * settings store across several worlds.
 */
using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Platform.Tests.Replay;

/// <summary>The host's side: a recorded run, the report key, a crash, and a replay of another version.</summary>
public class HostReplayTests
{
    /// <summary>
    /// Its position depends on an axis, a key, the random numbers and the frame time, so a replay
    /// that gets one of them wrong sends it somewhere else.
    /// </summary>
    private sealed class Walker : Component
    {
        protected internal override void Update() =>
            Transform.LocalPosition += new Vector3(Platform.Input.GetAxis("Horizontal"), Platform.Input.GetKey(Key.W) ? 1 : 0, Rng.Value) * Time.DeltaTime;
    }

    private sealed record Outcome(int Code, MemoryLogSink Log, long Frames);

    /// <summary>
    /// Runs the Walk scene to its end, replacing whatever Scene and Headless the options held. The
    /// drive callback gets the frame count before that frame's axis value is added. An exception
    /// thrown in it leaves through Run, and then no Outcome is returned.
    /// </summary>
    private static Outcome Host(HostOptions options, Action<ScriptedInput, long>? drive = null)
    {
        var log = new MemoryLogSink();
        var host = new GameHost(options with { Scene = "Walk", Headless = true }, new HeadlessBackend());
        var code = host
            .OnSetup(engine =>
            {
                engine.AddLogSink(log);
                engine.Scenes.Register("Walk", _ => new GameObject("walker").AddComponent(new Walker()));
                var input = new ScriptedInput();
                input.EveryFrame = (i, _) =>
                {
                    drive?.Invoke(input, engine.Time.FrameCount);
                    i.AddAxis("Horizontal", MathF.Sin(engine.Time.FrameCount * 0.1f));
                };
                engine.InputSource = input;
            })
            .Run();
        return new Outcome(code, log, host.FramesRun);
    }

    /// <summary>
    /// The message also states the number of frames, so two equal digests mean equal length as well
    /// as equal state. A log without such a line makes Last throw.
    /// </summary>
    private static string Digest(MemoryLogSink log) => log.Lines.Last(l => l.Message.StartsWith("State digest", StringComparison.Ordinal)).Message;

    [Fact]
    public void A_recorded_run_replays_through_the_host_and_another_version_is_warned_about_once()
    {
        var dir = Directory.CreateTempSubdirectory("host-replay").FullName;
        try
        {
            var path = Path.Combine(dir, "walk.far");
            var run = Host(new HostOptions { Frames = 700, Seed = 9, DataDir = dir, RecordPath = path, Version = "1.0" }, (input, frame) =>
            {
                // W is held for 20 frames out of every 50, for example from frame 50 until its
                // release at 70.
                if (frame % 50 == 0)
                {
                    input.Hold(Key.W);
                }
                else if (frame % 50 == 20)
                {
                    input.Release(Key.W);
                }
            });
            Assert.Equal(0, run.Code);

            var file = ReplayFile.Load(path);
            // Neither a seed nor a drive callback is passed here, so the W presses and the random
            // numbers have to come from the file for the digests to match.
            var replay = Host(new HostOptions { Replay = file, Version = "2.0", KeepSession = false });
            Assert.Equal(700, replay.Frames);
            Assert.Equal(Digest(run.Log), Digest(replay.Log));
            Assert.Single(replay.Log.Lines, l => l.Message == "Replay: it was recorded by version 1.0, this is 2.0; it may not play the same.");
            Assert.Contains(replay.Log.Lines, l => l.Message.StartsWith("Replay: it ends in the recorded state", StringComparison.Ordinal));
            Assert.DoesNotContain(replay.Log.Lines, l => l.Level >= LogLevel.Warning && !l.Message.Contains("version 1.0", StringComparison.Ordinal));

            // Stopped early, at the frame asked for.
            Assert.Equal(123, Host(new HostOptions { Replay = file, Version = "1.0", KeepSession = false, Frames = 123 }).Frames);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_report_key_and_a_crash_save_the_session_to_the_data_folder_and_name_it()
    {
        var dir = Directory.CreateTempSubdirectory("host-report").FullName;
        try
        {
            var run = Host(new HostOptions { Frames = 300, Seed = 2, DataDir = dir, Version = "1.0" }, (input, frame) =>
            {
                if (frame == 120)
                {
                    // A tap at frame count 120 leaves 121 frames in the saved file, the number
                    // that the log message must give too.
                    input.Tap(GameHost.ReportKey);
                }
            });
            Assert.Equal(0, run.Code);
            var saved = Assert.Single(Directory.GetFiles(dir, "replay-*.far"));
            Assert.Contains(run.Log.Lines, l => l.Level == LogLevel.Info && l.Message == $"Replay: F9 was pressed; the session so far (121 frames) is saved to '{saved}' (play it with --replay).");
            Assert.Equal(121, ReplayFile.Load(saved).FrameCount);
            // Cleared away so that the search after the crash can find no file but the one the
            // crash saved.
            File.Delete(saved);

            var crash = new InvalidOperationException("the device fell over");
            var thrown = Assert.Throws<InvalidOperationException>(() => Host(new HostOptions { Frames = 300, Seed = 2, DataDir = dir, Version = "1.0" }, (_, frame) =>
            {
                if (frame == 200)
                {
                    throw crash;
                }
            }));
            // The caller must get the very exception that was thrown, not a wrapper, even though
            // the host saves the session on the way out.
            Assert.Same(crash, thrown);
            saved = Assert.Single(Directory.GetFiles(dir, "replay-*.far"));
            var file = ReplayFile.Load(saved);
            // The throw comes during frame 200, before that frame is complete, so 199 whole frames
            // remain.
            Assert.Equal(199, file.FrameCount);
            Assert.Null(file.Damage);

            // Stopped inside a frame, it holds no final state; its frames play back whole.
            Assert.Null(file.FinalDigest);
            Assert.True(file.Ended);
            // This log belongs to the earlier run that ended normally; the crashed run never
            // returned one.
            Assert.Contains(run.Log.Lines, l => l.Message.StartsWith("State digest after 300 frames", StringComparison.Ordinal));
            var replay = Host(new HostOptions { Replay = file, Version = "1.0", KeepSession = false });
            // No frame limit is given, so the replay has to stop by itself when the recorded
            // frames run out.
            Assert.Equal(199, replay.Frames);
            Assert.DoesNotContain(replay.Log.Lines, l => l.Level >= LogLevel.Warning);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}

public class DefaultBindingsTests
{
    [Fact]
    public void With_default_bindings_only_a_map_put_in_force_ignores_what_the_player_stored()
    {
        var settings = new MemorySettingsStore();
        using (var w = new FeralArena.TestKit.TestWorld(settings: settings))
        {
            var map = ActionMap.Use(w.Engine, "Test", () => Input.BindingTests.Map());
            // Moves action 1, slot 0 from its default, Space, to J. The settings store outlives
            // this world and carries the change into the next ones.
            Assert.Equal(BindResult.Bound, map.Bind(1, 0, InputBinding.Of(Key.J)));
        }

        // The pass with false comes first and shows that J really was stored, so Space in the
        // second pass cannot be put down to an empty store.
        foreach (var defaultsOnly in new[] { false, true })
        {
            using var w = new FeralArena.TestKit.TestWorld(settings: settings);
            // Set before ActionMap.Use, because the choice between stored and default bindings is
            // tested at the moment the map is put in force.
            w.Engine.Input.DefaultBindingsOnly = defaultsOnly;
            var map = ActionMap.Use(w.Engine, "Test", () => Input.BindingTests.Map());
            Assert.Equal(defaultsOnly ? InputBinding.Of(Key.Space) : InputBinding.Of(Key.J), map.Get(1, 0));
        }
    }
}
