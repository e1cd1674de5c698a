/*
 * Records scripted input to replay files, plays the files back in a fresh world and compares what
 * a component saw and the digest of the final state. Record and Replay are the two halves: both
 * spawn an Echo in a TestWorld of the same seed, the first with an InputRecorder on the engine,
 * the second with a ReplayInput that hands out each frame's time. Drive supplies varied input and
 * s_frameTimes an uneven clock. The damage tests alter recorded bytes, some at places found by
 * HeaderLength and FrameStarts, which walk the file's layout, so a format change touches them too.
 */
using System.Numerics;
using System.Text;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Platform.Tests.Replay;

public class ReplayTests
{
    /// <summary>Writes down what every frame's input looks like to the game, and lets it move the object.</summary>
    private sealed class Echo : Component
    {
        /// <summary>
        /// One line for each Update, so an index is a frame of the run and a shortened replay must
        /// match the beginning of the recorded list.
        /// </summary>
        public readonly List<string> Lines = [];

        protected internal override void Update()
        {
            var i = Engine.Current.Input;
            var s = Engine.Current.Screen;
            var b = new StringBuilder();
            // The R format writes a number so that it reads back to the same value; a frame time
            // off by one bit shows up as a different line.
            b.Append($"{Time.FrameCount} {Engine.Current.Time.FrameDeltaTime:R} ");
            // Drive leaves E alone. It is listed because Replay's device callback holds it down,
            // so device input leaking into a replay would show here.
            foreach (var k in new[] { Key.W, Key.A, Key.Space, Key.E, Key.F9 })
            {
                b.Append(i.RawKey(k) ? 'H' : '-').Append(i.RawKeyDown(k) ? 'D' : '-').Append(i.RawKeyUp(k) ? 'U' : '-');
            }

            b.Append($" m{i.MousePosition}{i.MouseDelta}{i.MouseWheel:R} b{i.RawMouseButton(MouseButton.Left)}{i.RawMouseButtonDown(MouseButton.Right)}");
            b.Append($" pad{i.PadConnected}{i.PadButton(GamepadButton.A)}{i.PadButtonDown(GamepadButton.B)}{i.PadAxis(GamepadAxis.LeftX):R}{i.PadAxis(GamepadAxis.RightTrigger):R}");
            b.Append($" ax{i.GetAxis("Horizontal"):R},{i.GetAxis("Vertical"):R},{i.GetAxis("Stick"):R} t'{i.TypedText}'");
            foreach (var e in i.PointerEvents)
            {
                b.Append($" p{e.PointerId}{e.Phase}{e.Position}");
            }

            b.Append($" s{s.Width}x{s.Height}{s.FullScreen}{s.Focused}{s.Dpi}{s.SafeAreaOverride}");
            Lines.Add(b.ToString());
            // Input and a random number both move the object, and the position adds up over the
            // frames, so one differing frame or another seed also shows in the state digest at the
            // end.
            Transform.LocalPosition += new Vector3(i.GetAxis("Horizontal"), i.MouseDelta.X * 0.01f, Rng.Value);
        }
    }

    /// <summary>
    /// Used in turn, from a 1 ms frame to a half-second stall. Seven times against Drive's cycle of
    /// thirteen steps means that a pairing of step and time comes back only after 91 frames.
    /// </summary>
    private static readonly double[] s_frameTimes = [0.016, 0.0171234, 0.02, 0.5, 0.0166667, 0.0166667, 0.001];

    /// <summary>A script that touches every kind of input, with whole and fractional values, taps and screen changes.</summary>
    private static void Drive(ScriptedInput input, int frame)
    {
        // Steps 8 to 12 have no case: these frames add nothing to the script, and what was held
        // before stays held. Frame 21, for example, is step 8.
        switch (frame % 13)
        {
            case 0:
                input.Hold(Key.W).Tap(Key.Space).MoveMouse(new Vector2(3, -2));
                break;
            case 1:
                input.Queue((i, _) => i.AddMouseWheel(-1.5f)).PointerDown(0, new Vector2(100.25f, 200)).Mouse(MouseButton.Left, true);
                break;
            case 2:
                input.PointerMove(0, new Vector2(101.5f, 199.75f)).PadAxis(GamepadAxis.LeftX, 0.3141f).PadButton(GamepadButton.A, true);
                break;
            case 3:
                // Released and pressed again within one frame; a tap of a held key.
                input.Queue((i, _) =>
                {
                    i.TapKey(Key.A);
                    i.SetKey(Key.A, true);
                    // The rabbit takes two chars in a string and the é two bytes in UTF-8, so a
                    // count of chars used as a count of bytes would spoil the text.
                    i.AddTypedText("héllo 🐇");
                }).Mouse(MouseButton.Right, true).Mouse(MouseButton.Right, false);
                break;
            case 4:
                input.PointerUp(0, new Vector2(101.5f, 199.75f)).Mouse(MouseButton.Left, false).Release(Key.W).ScreenSize(1920, 1080);
                break;
            case 5:
                // The pointer id 70000 is past 65535, so it would come back changed if it were
                // stored in 16 bits; its position has a negative coordinate for the same kind of
                // check.
                input.Queue((i, s) =>
                {
                    s.Focused = false;
                    s.FullScreen = true;
                    s.Dpi = 144f;
                    i.AddMouseDelta(new Vector2(-0f, 0.1f));
                }).PadAxis(GamepadAxis.RightTrigger, 1f).PointerDown(70000, new Vector2(-5, 7));
                break;
            case 6:
                // The pad is disconnected without first releasing the A button of step 2 or the
                // trigger of step 5.
                input.Pad(false).Release(Key.A).PointerUp(70000, new Vector2(-5, 7)).Tap(Key.F9);
                break;
            case 7:
                // B goes down and up within this one frame. Comparing only the state at the end of
                // each frame would lose the press.
                input.Queue((_, s) =>
                {
                    s.Focused = true;
                    s.SafeAreaOverride = new Rect(88, 0, 1832, 1080);
                }).PadButton(GamepadButton.B, true).PadButton(GamepadButton.B, false).Queue((i, _) => i.TapMouseButton(MouseButton.Right));
                break;
        }
    }

    /// <summary>
    /// Tests compare the parts one by one, because the record's own equality would compare the two
    /// lists by reference.
    /// </summary>
    private sealed record Run(List<string> Lines, ulong Digest, string Path);

    /// <summary>
    /// Seed 5 goes both to the world and into the header, and the two must agree: Replay builds its
    /// world from the header's seed alone.
    /// </summary>
    private static Run Record(string path, int frames)
    {
        using var w = new TestWorld(5);
        var echo = new Echo();
        w.Spawn("echo", echo);
        var frame = 0;
        w.Input.HoldAxis("Stick", 0.25f);
        // The lambda captures the variable frame itself, so the loop below changes what it sends:
        // an axis of 1 in frames 0, 5, 10 and -0.7 in the others.
        w.Input.EveryFrame = (i, _) =>
        {
            // Every frame: a named axis from a bot, a drag with fractional pixels.
            i.AddAxis("Horizontal", frame % 5 == 0 ? 1f : -0.7f);
            i.AddPointerEvent(new PointerEvent(7, PointerPhase.Move, new Vector2(640.3f + (frame * 0.37f), 360f)));
        };
        // Taken before the first frame, so that the screen which Replay applies from it is the
        // starting one; Drive changes the size only from step 4 on.
        var header = ReplayHeader.Of(w.Engine, "test-1", 5, "Test", [new("bot", "1")]);
        using var recorder = new InputRecorder(header, keepSession: true, path);
        w.Engine.Recorder = recorder;
        for (; frame < frames; frame++)
        {
            Drive(w.Input, frame);
            w.Step(1, s_frameTimes[frame % s_frameTimes.Length]);
        }

        // Taken after the last frame and before Finish, which stores it as the file's FinalDigest.
        // Callers read the file only after this method has returned and the recorder is disposed.
        var digest = StateDigest.Of(w.Engine);
        recorder.Finish(digest);
        return new Run(echo.Lines, digest, path);
    }

    /// <summary>
    /// Mirrors Record's setup with the seed and screen of the file's header, then plays all frames
    /// or, with stopAfter, at most that many. The frame times come from the file as well.
    /// </summary>
    private static Run Replay(string path, long? stopAfter = null)
    {
        var file = ReplayFile.Load(path);
        using var w = new TestWorld(file.Header.Seed);
        var echo = new Echo();
        w.Spawn("echo", echo);
        // The devices are not read: whatever the source would press must not get in.
        w.Input.EveryFrame = (i, _) => i.SetKey(Key.E, true);
        file.Header.ApplyScreen(w.Engine.Screen);
        var replay = new ReplayInput(file);
        w.Engine.Replay = replay;
        // The limit is tested first, because TryBeginFrame already takes the next frame from the
        // file; the other way round, one frame would be begun and never run.
        while ((stopAfter is null || replay.Frames < stopAfter) && replay.TryBeginFrame(out var dt))
        {
            w.Engine.Frame(dt);
        }

        // Null means that no digest stored along the way differed from this world's state, which
        // holds for shortened and damaged files too.
        Assert.Null(replay.LeftTheRunAt);
        return new Run(echo.Lines, StateDigest.Of(w.Engine), path);
    }

    private static string TempFile() => Path.Combine(Path.GetTempPath(), $"replay-test-{Guid.NewGuid():N}.far");

    [Fact]
    public void A_replay_feeds_every_frame_the_input_and_frame_time_the_recording_saw()
    {
        var path = TempFile();
        try
        {
            var recorded = Record(path, 2000);
            var file = ReplayFile.Load(path);
            Assert.Null(file.Damage);
            Assert.Equal(2000, file.FrameCount);
            Assert.Equal(recorded.Digest, file.FinalDigest);
            Assert.Equal("test-1", file.Header.Version);
            Assert.Equal("1", file.Header.Option("bot"));

            var replayed = Replay(path);
            Assert.Equal(recorded.Lines, replayed.Lines);
            Assert.Equal(recorded.Digest, replayed.Digest);

            // Stopping early gives the same frames as far as they go.
            var part = Replay(path, 500);
            Assert.Equal(recorded.Lines.Take(500), part.Lines);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_replay_that_leaves_the_recorded_run_says_so_at_the_next_digest()
    {
        var path = TempFile();
        try
        {
            Record(path, 1300);
            var file = ReplayFile.Load(path);
            // The input stays the recorded one, but the other seed changes Rng.Value, so the
            // object's position drifts away from the first frame on.
            using var w = new TestWorld(file.Header.Seed + 1);
            w.Spawn("echo", new Echo());
            var replay = new ReplayInput(file);
            w.Engine.Replay = replay;
            while (replay.TryBeginFrame(out var dt))
            {
                w.Engine.Frame(dt);
            }

            // This is the frame of the digest that found the difference, not the frame in which
            // the runs parted. The 1300 recorded frames have to reach at least the first digest.
            Assert.Equal(InputRecorder.DigestEvery, replay.LeftTheRunAt);
            Assert.Single(w.LogSink.Lines, l => l.Message.Contains("is not the recorded one", StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Quiet_frames_cost_a_few_bytes_and_recorded_frames_allocate_nothing()
    {
        using var w = new TestWorld();
        w.Spawn("echo", new Spin());
        var frame = 0;
        // The mouse moves in each frame, the axis cycles through 0, 1 and 2, and W changes every
        // 20 frames, so the measured frames give the recorder real changes to write.
        w.Input.EveryFrame = (i, _) =>
        {
            i.SetKey(Key.W, frame % 40 < 20);
            i.AddAxis("Vertical", frame % 3);
            i.SetMousePosition(new Vector2(frame % 100, 50));
        };
        using var recorder = new InputRecorder(ReplayHeader.Of(w.Engine, "v", 1, "Test", []), keepSession: true);
        w.Engine.Recorder = recorder;
        // These 200 frames come before the measurement, so that code compiled and buffers grown on
        // first use do not count as allocations of a recorded frame.
        for (; frame < 200; frame++)
        {
            w.Step(1, 0.0166667);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (; frame < 2200; frame++)
        {
            w.Step(1, 0.0166667);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Nothing at all happening: the length, the flag byte and the check byte.
        w.Input.EveryFrame = null;
        // Two frames let the callback's last values and the changed frame time pass into the
        // recording. After that, nothing differs from one frame to the next, and each adds just
        // three bytes.
        w.Step(2);
        var quiet = recorder.FrameBytes;
        w.Step(100);
        Assert.Equal(3 * 100, recorder.FrameBytes - quiet);
    }

    /// <summary>
    /// Changes the state in each frame without creating objects. Echo would not do here, since the
    /// strings it builds would count as allocations.
    /// </summary>
    private sealed class Spin : Component
    {
        protected internal override void Update() => Transform.Rotate(new Vector3(0, Time.DeltaTime * 90f, 0));
    }

    [Fact]
    public void A_report_saves_the_whole_session_so_far_as_a_new_file_that_replays()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"replay-session-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            using var w = new TestWorld(3);
            var echo = new Echo();
            w.Spawn("echo", echo);
            // No path is given, so the session is held by the recorder and reaches the disk only
            // through SaveSession.
            using var recorder = new InputRecorder(ReplayHeader.Of(w.Engine, "v", 3, "Test", []), keepSession: true);
            w.Engine.Recorder = recorder;
            for (var f = 0; f < 700; f++)
            {
                Drive(w.Input, f);
                w.Step(1, s_frameTimes[f % s_frameTimes.Length]);
            }

            // A fixed time makes the file names predictable: 5:06:07 on 4 January 2027 becomes
            // 20270104-050607, and a second save within the same second gets -2 instead of
            // replacing the first.
            var now = new DateTime(2027, 1, 4, 5, 6, 7, DateTimeKind.Utc);
            var first = recorder.SaveSession(dir, StateDigest.Of(w.Engine), now);
            var second = recorder.SaveSession(dir, StateDigest.Of(w.Engine), now);
            Assert.Equal(Path.Combine(dir, "replay-20270104-050607.far"), first);
            Assert.Equal(Path.Combine(dir, "replay-20270104-050607-2.far"), second);

            // No frame has run since the save, so the live world can still be compared with the
            // replay. Finish was not called; the saved file must be complete without it.
            var replayed = Replay(first);
            Assert.Equal(echo.Lines, replayed.Lines);
            Assert.Equal(StateDigest.Of(w.Engine), replayed.Digest);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The first text picks the case in the test's switch, so a new row needs a new arm there; the
    /// second is a part of the expected message.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "empty", "it is not a replay file" },
        { "magic", "it is not a replay file" },
        { "format", "its format is version 9; this program reads version 1" },
        { "header byte", "its header is damaged" },
        { "header cut", "it ends inside its header" },
        { "header length", "the header's length" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_file_whose_start_is_not_a_sound_replay_is_refused(string damage, string reason)
    {
        var bytes = RecordedBytes(50);
        var headerEnd = HeaderLength(bytes);
        // The version stands at bytes 8 and 9, low byte first, so 9, 0 reads as 9. The header's
        // length follows, seven bits to a byte: FF FF FF FF 0F gives 4294967295, far more than the
        // file holds. The cut leaves two of the four bytes that close the header.
        bytes = damage switch
        {
            "empty" => [],
            "magic" => [.. "GIF89a"u8, .. bytes[6..]],
            "format" => [.. bytes[..8], 9, 0, .. bytes[10..]],
            "header byte" => Flip(bytes, 14),
            "header cut" => bytes[..(headerEnd - 2)],
            "header length" => [.. bytes[..10], 0xFF, 0xFF, 0xFF, 0xFF, 0x0F],
            _ => throw new ArgumentException(damage),
        };
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Parse(bytes));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_file_cut_short_or_damaged_in_a_frame_plays_its_whole_frames_before_it()
    {
        var path = TempFile();
        try
        {
            var recorded = Record(path, 300);
            var bytes = File.ReadAllBytes(path);
            var starts = FrameStarts(bytes);
            // 300 frames and the end record.
            Assert.Equal(301, starts.Count);

            (byte[] Bytes, long Frames, string Damage)[] cases =
            [
                (bytes[..(starts[120] + 1)], 120, "it is cut short in frame 121"),
                (bytes[..starts[200]], 200, "it has no end (the recording run did not close it)"),
                (Flip(bytes, starts[77] + 2), 77, "it is damaged in frame 78"),
                ([.. bytes, 1, 2, 3], 300, "it has 3 bytes past its end, which are left out"),
            ];
            // starts[n] is where frame n + 1 begins, with n whole frames before it. One byte past
            // starts[120] leaves a stub of frame 121, so 120 play; a cut exactly at starts[200]
            // only loses the end; a changed byte in frame 78 leaves 77; bytes added at the end
            // cost no frame.
            foreach (var (damaged, frames, damage) in cases)
            {
                var file = ReplayFile.Parse(damaged);
                Assert.Equal(frames, file.FrameCount);
                Assert.StartsWith(damage, file.Damage, StringComparison.Ordinal);
                File.WriteAllBytes(path, damaged);
                Assert.Equal(recorded.Lines.Take((int)frames), Replay(path).Lines);
            }
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Random_damage_is_refused_or_cut_off_and_never_breaks_the_replay()
    {
        var bytes = RecordedBytes(400);
        // The fixed seed makes the same 300 damaged files on each run, so a failure can be
        // repeated.
        var random = new Random(38);
        for (var n = 0; n < 300; n++)
        {
            var copy = (byte[])bytes.Clone();
            for (var k = random.Next(1, 4); k > 0; k--)
            {
                copy[random.Next(copy.Length)] = (byte)random.Next(256);
            }

            // About half of the copies are also cut, anywhere from zero bytes to one less than the
            // whole.
            var cut = random.Next(2) == 0 ? copy : copy[..random.Next(copy.Length)];
            ReplayFile file;
            try
            {
                file = ReplayFile.Parse(cut);
            }
            catch (ReplayFormatException)
            {
                // A refusal is a good outcome here, but only as ReplayFormatException; another
                // exception type fails the test.
                continue;
            }

            using var w = new TestWorld(file.Header.Seed);
            var replay = new ReplayInput(file);
            w.Engine.Replay = replay;
            while (replay.TryBeginFrame(out var dt))
            {
                w.Engine.Frame(dt);
            }

            // This world has no Echo, so its digests say nothing about the recording. What counts
            // is that each frame accepted by Parse can also be played.
            Assert.Equal(file.FrameCount, replay.Frames);
        }
    }

    [Fact]
    public void A_recording_replaces_a_link_in_its_place_and_never_writes_through_it()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"replay-links-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            var victim = Path.Combine(dir, "victim.txt");
            File.WriteAllText(victim, "keep me");
            var symlink = Path.Combine(dir, "sym.far");
            File.CreateSymbolicLink(symlink, victim);
            var hardlink = Path.Combine(dir, "hard.far");
            if (OperatingSystem.IsLinux())
            {
                Assert.Equal(0, Link(victim, hardlink));
            }

            foreach (var target in OperatingSystem.IsLinux() ? new[] { symlink, hardlink } : [symlink])
            {
                Record(target, 20);
                Assert.Equal("keep me", File.ReadAllText(victim));
                // Shows that the symbolic link is gone. A hard link has no LinkTarget in any case,
                // so for that one the unchanged text of victim.txt is the proof.
                Assert.Null(new FileInfo(target).LinkTarget);
                Assert.Equal(20, ReplayFile.Load(target).FrameCount);
            }

            Assert.Equal(["hard.far", "sym.far", "victim.txt"], Directory.GetFiles(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Returns 0 on success and -1 on failure.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "link", SetLastError = true)]
    private static extern int Link(string oldPath, string newPath);

    private static byte[] RecordedBytes(int frames)
    {
        var path = TempFile();
        try
        {
            Record(path, frames);
            return File.ReadAllBytes(path);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// XOR with a value other than zero changes the byte whatever it held, while a fixed byte
    /// written there might be the same one. The copy leaves the caller's array whole for further
    /// cases.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x5A;
        return copy;
    }

    /// <summary>
    /// Gives the offset of the first frame record. The length at byte 10 comes in groups of seven
    /// bits, lowest first, and a byte of 0x80 or more means that another follows: AC 02 is 44 + 2 *
    /// 128 = 300. The result would then be 12 + 300 + 4 = 316.
    /// </summary>
    private static int HeaderLength(byte[] bytes)
    {
        var at = 10;
        ulong length = 0;
        for (var shift = 0; ; shift += 7)
        {
            var b = bytes[at++];
            length |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                break;
            }
        }

        return at + (int)length + 4;
    }

    /// <summary>Where each record starts (the frames, then the end record).</summary>
    private static List<int> FrameStarts(byte[] bytes)
    {
        var starts = new List<int>();
        // Needs the bytes of a whole, undamaged file, because each start is found from the length
        // before it and no check byte is looked at.
        for (var at = HeaderLength(bytes); at < bytes.Length;)
        {
            starts.Add(at);
            ulong length = 0;
            for (var shift = 0; ; shift += 7)
            {
                var b = bytes[at++];
                length |= (ulong)(b & 0x7F) << shift;
                if (b < 0x80)
                {
                    break;
                }
            }

            // Skips the body and its one check byte. A quiet frame has a length of 1, so its
            // record takes 1 + 1 + 1 = 3 bytes.
            at += (int)length + 1;
        }

        return starts;
    }
}
