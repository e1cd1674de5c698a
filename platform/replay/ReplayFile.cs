using System.Numerics;

namespace FeralArena.Platform;

/// <summary>
/// A replay file read and checked whole before it plays: its header must be sound (else it is
/// refused); its frames are checked one by one, and a file cut short or damaged further on
/// plays up to its last whole frame, with <see cref="Damage"/> saying where it stops.
/// </summary>
public sealed class ReplayFile
{
    private ReplayFile(ReplayHeader header, byte[] data, int framesStart, uint crc)
    {
        Header = header;
        Data = data;
        FramesStart = framesStart;
        StartCrc = crc;
    }

    public ReplayHeader Header { get; }

    /// <summary>Whole frames the file holds.</summary>
    public long FrameCount { get; private set; }

    /// <summary>The run closed the recording (its end record is there).</summary>
    public bool Ended { get; private set; }

    /// <summary>The state's digest at the end of the recorded run, when it ended after a whole frame.</summary>
    public ulong? FinalDigest { get; private set; }

    /// <summary>Why the file plays only part of the way (cut short, damaged); null when it is whole.</summary>
    public string? Damage { get; private set; }

    internal byte[] Data { get; }

    internal int FramesStart { get; }

    internal uint StartCrc { get; }

    /// <summary>Reads <paramref name="path"/>; throws <see cref="ReplayFormatException"/> with the reason (one line) when it cannot be played at all.</summary>
    public static ReplayFile Load(string path)
    {
        byte[]? data;
        try
        {
            data = DataFiles.ReadSmallFile(Path.GetFullPath(path), ReplayFiles.MaxFileBytes);
        }
        catch (InvalidDataException e)
        {
            throw new ReplayFormatException(e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException(e.Message);
        }

        return data is null ? throw new ReplayFormatException("there is no such file") : Parse(data);
    }

    /// <summary>Reads a replay held in memory.</summary>
    public static ReplayFile Parse(byte[] data)
    {
        var r = new ReplayReader(data);
        ReplayHeader header;
        uint crc;
        try
        {
            header = ReplayHeader.Decode(ref r, out crc);
        }
        catch (ReplayFormatException e) when (e.Message == "it ends in the middle of a record")
        {
            throw new ReplayFormatException("it ends inside its header");
        }

        var file = new ReplayFile(header, data, r.Position, crc);
        file.Check();
        return file;
    }

    /// <summary>Goes through every frame as a replay will, without applying it.</summary>
    private void Check()
    {
        var codec = new FrameCodec();
        var at = FramesStart;
        var crc = StartCrc;
        long frames = 0;
        while (at < Data.Length)
        {
            try
            {
                var r = new ReplayReader(Data.AsSpan(at));
                var length = r.Count(1 << 24, "a frame's length");
                var payload = r.Take(length);
                var check = r.Byte();
                crc = Crc32.Update(crc, Data.AsSpan(at, r.Position - 1));
                if (check != (byte)crc)
                {
                    throw new ReplayFormatException("its check byte does not match");
                }

                var p = new ReplayReader(payload);
                var flags = p.Byte();
                if ((flags & FrameCodec.EndOfRecording) != 0)
                {
                    if ((flags & ~(FrameCodec.EndOfRecording | FrameCodec.HasDigest)) != 0)
                    {
                        throw new ReplayFormatException("its end has unknown flags");
                    }

                    ulong? digest = (flags & FrameCodec.HasDigest) != 0 ? p.UInt64() : null;
                    var count = p.VarUInt();
                    if (count != (ulong)frames || p.Left != 0)
                    {
                        throw new ReplayFormatException("its end does not match its frames");
                    }

                    FinalDigest = digest;
                    Ended = true;
                    at += r.Position;
                    if (at != Data.Length)
                    {
                        Damage = $"it has {Data.Length - at} bytes past its end, which are left out";
                    }

                    break;
                }

                ReadFrameStart(ref p, flags, codec, out _, out _);
                Decode(ref p, codec, null, null);
                at += r.Position;
                frames++;
            }
            catch (ReplayFormatException e)
            {
                Damage = e.Message == "it ends in the middle of a record" && !Ended
                    ? $"it is cut short in frame {frames + 1}"
                    : $"it is damaged in frame {frames + 1} ({e.Message})";
                break;
            }
        }

        FrameCount = frames;
        if (!Ended && Damage is null)
        {
            Damage = "it has no end (the recording run did not close it)";
        }
    }

    /// <summary>Reads a frame's flags part: its frame time (into the codec) and the digest it carries.</summary>
    internal static void ReadFrameStart(ref ReplayReader p, int flags, FrameCodec codec, out float dt, out ulong? digest)
    {
        if ((flags & ~(FrameCodec.DtChanged | (3 << FrameCodec.DtModeShift) | FrameCodec.HasDigest)) != 0)
        {
            throw new ReplayFormatException("it has unknown flags");
        }

        if ((flags & FrameCodec.DtChanged) != 0)
        {
            var v = FloatCode.Read(ref p, (flags >> FrameCodec.DtModeShift) & 3, codec.Dt);
            if (!float.IsFinite(v) || v < 0f || v > EngineTime.MaximumDeltaTime)
            {
                throw new ReplayFormatException("a frame time is out of range");
            }

            codec.Dt = v;
        }

        dt = codec.Dt;
        digest = (flags & FrameCodec.HasDigest) != 0 ? p.UInt64() : null;
    }

    /// <summary>Reads a frame's events to its end, applying them to the input and screen when given.</summary>
    internal static void Decode(ref ReplayReader p, FrameCodec c, InputState? input, ScreenInfo? screen)
    {
        while (p.Left > 0)
        {
            var tag = p.Byte();
            var kind = tag & 0xF;
            var high = tag >> 4;
            switch (kind)
            {
                case FrameCodec.Pointer:
                    {
                        var b = p.Byte();
                        var phase = b >> 6;
                        var id = (b & 63) == 63 ? p.VarInt() : b & 63;
                        if (phase > (int)PointerPhase.Up || id is < int.MinValue or > int.MaxValue)
                        {
                            throw new ReplayFormatException("a pointer event is out of range");
                        }

                        ref var last = ref c.Pointers[FrameCodec.PointerSlot((int)id)];
                        var x = FloatCode.Read(ref p, high & 3, last.X);
                        var y = FloatCode.Read(ref p, high >> 2, last.Y);
                        last = new Vector2(x, y);
                        input?.AddPointerEvent(new PointerEvent((int)id, (PointerPhase)phase, last));
                        break;
                    }

                case FrameCodec.KeyDown or FrameCodec.KeyUp or FrameCodec.KeyTap:
                    {
                        var key = p.Byte();
                        if (key is 0 or >= (int)Key.Count || high != 0)
                        {
                            throw new ReplayFormatException("a key is out of range");
                        }

                        if (kind == FrameCodec.KeyTap)
                        {
                            input?.TapKey((Key)key);
                        }
                        else
                        {
                            input?.SetKey((Key)key, kind == FrameCodec.KeyDown);
                        }

                        break;
                    }

                case FrameCodec.MouseDown or FrameCodec.MouseUp:
                    {
                        var b = MouseButtonOf(p.Byte(), high);
                        input?.SetMouseButton(b, kind == FrameCodec.MouseDown);
                        break;
                    }

                case FrameCodec.PadConnect:
                    if (high > 1)
                    {
                        throw new ReplayFormatException("a gamepad event is out of range");
                    }

                    input?.SetPadConnected(high == 1);
                    break;
                case FrameCodec.PadButton:
                    {
                        var b = p.Byte();
                        if ((b & 0x7F) >= (int)GamepadButton.Count || high != 0)
                        {
                            throw new ReplayFormatException("a gamepad button is out of range");
                        }

                        input?.SetPadButton((GamepadButton)(b & 0x7F), (b & 0x80) != 0);
                        break;
                    }

                case FrameCodec.PadAxis:
                    {
                        var axis = p.Byte();
                        if (axis >= (int)GamepadAxis.Count || high > 3)
                        {
                            throw new ReplayFormatException("a gamepad axis is out of range");
                        }

                        ref var last = ref c.Pad[axis];
                        last = FloatCode.Read(ref p, high, last);
                        input?.SetPadAxis((GamepadAxis)axis, last);
                        break;
                    }

                case FrameCodec.MousePosition:
                    c.MousePos = ReadVec2(ref p, high, c.MousePos);
                    input?.SetMousePosition(c.MousePos);
                    break;
                case FrameCodec.MouseDelta:
                    c.MouseMove = ReadVec2(ref p, high, c.MouseMove);
                    input?.AddMouseDelta(c.MouseMove);
                    break;
                case FrameCodec.Wheel:
                    if (high > 3)
                    {
                        throw new ReplayFormatException("a wheel event is out of range");
                    }

                    c.MouseWheel = FloatCode.Read(ref p, high, c.MouseWheel);
                    input?.AddMouseWheel(c.MouseWheel);
                    break;
                case FrameCodec.Text:
                    {
                        var text = p.String(FrameCodec.MaxTextBytes, "a typed text");
                        input?.AddTypedText(text);
                        break;
                    }

                case FrameCodec.Axis:
                    {
                        if (c.AxisNames.Count == 0 || high > 3)
                        {
                            throw new ReplayFormatException("an axis is used before it is named");
                        }

                        var id = p.Count(c.AxisNames.Count - 1, "an axis");

                        var v = FloatCode.Read(ref p, high, c.AxisValues[id]);
                        c.AxisValues[id] = v;
                        input?.AddAxis(c.AxisNames[id], v);
                        break;
                    }

                case FrameCodec.Misc when high == FrameCodec.AxisName:
                    {
                        if (c.AxisNames.Count >= FrameCodec.MaxAxisNames)
                        {
                            throw new ReplayFormatException("it names too many axes");
                        }

                        c.AddAxisName(p.String(FrameCodec.MaxNameBytes, "an axis name"));
                        break;
                    }

                case FrameCodec.Misc when high == FrameCodec.MouseTap:
                    {
                        // Read before the call: with no input to apply to, its arguments are not evaluated.
                        var b = MouseButtonOf(p.Byte(), 0);
                        input?.TapMouseButton(b);
                        break;
                    }

                case FrameCodec.Misc when high == FrameCodec.Screen:
                    ReadScreen(ref p, screen);
                    break;
                default:
                    throw new ReplayFormatException($"an unknown event ({tag})");
            }
        }
    }

    private static MouseButton MouseButtonOf(byte b, int high) =>
        b > (int)MouseButton.Middle || high != 0 ? throw new ReplayFormatException("a mouse button is out of range") : (MouseButton)b;

    private static Vector2 ReadVec2(ref ReplayReader p, int modes, Vector2 last) =>
        new(FloatCode.Read(ref p, modes & 3, last.X), FloatCode.Read(ref p, modes >> 2, last.Y));

    private static void ReadScreen(ref ReplayReader p, ScreenInfo? screen)
    {
        var mask = p.Byte();
        var width = (mask & FrameCodec.ScreenWidth) != 0 ? p.Count(1 << 16, "the screen's width") : -1;
        var height = (mask & FrameCodec.ScreenHeight) != 0 ? p.Count(1 << 16, "the screen's height") : -1;
        var dpi = (mask & FrameCodec.ScreenDpi) != 0 ? p.Float() : float.NaN;
        Rect? safe = null;
        var safeGiven = (mask & FrameCodec.ScreenSafe) != 0;
        if (safeGiven)
        {
            var has = p.Byte();
            if (has > 1)
            {
                throw new ReplayFormatException("a safe area is out of range");
            }

            safe = has == 1 ? new Rect(p.Float(), p.Float(), p.Float(), p.Float()) : null;
        }

        if (screen is null)
        {
            return;
        }

        if (width >= 0)
        {
            screen.Width = width;
        }

        if (height >= 0)
        {
            screen.Height = height;
        }

        if ((mask & FrameCodec.ScreenFull) != 0)
        {
            screen.FullScreen = (mask & FrameCodec.ScreenFullValue) != 0;
        }

        if ((mask & FrameCodec.ScreenFocus) != 0)
        {
            screen.Focused = (mask & FrameCodec.ScreenFocusValue) != 0;
        }

        if ((mask & FrameCodec.ScreenDpi) != 0)
        {
            screen.Dpi = dpi;
        }

        if (safeGiven)
        {
            screen.SafeAreaOverride = safe;
        }
    }
}

/// <summary>
/// Feeds a <see cref="ReplayFile"/> to the engine in place of its input source: each frame's
/// time, then each frame's input exactly as it was recorded. It checks the digests the
/// recording carries and says once where the replay left the recorded run.
/// </summary>
public sealed class ReplayInput
{
    private readonly ReplayFile _file;
    private readonly FrameCodec _codec = new();
    private int _at;
    private int _eventsAt;
    private int _end;
    private ulong? _digest;

    public ReplayInput(ReplayFile file)
    {
        _file = file;
        _at = file.FramesStart;
    }

    /// <summary>Frames begun so far.</summary>
    public long Frames { get; private set; }

    /// <summary>The first frame at whose start the state was not the recorded one; null while it matches.</summary>
    public long? LeftTheRunAt { get; private set; }

    /// <summary>Digests compared so far.</summary>
    public int DigestsChecked { get; private set; }

    /// <summary>
    /// Starts the next recorded frame: its time in <paramref name="dt"/>; false when the recording
    /// has no more. The engine's state is checked against a digest the frame carries as it applies it.
    /// </summary>
    public bool TryBeginFrame(out double dt)
    {
        dt = 0;
        if (Frames >= _file.FrameCount)
        {
            return false;
        }

        var r = new ReplayReader(_file.Data.AsSpan(_at));
        var length = (int)r.VarUInt();
        var start = _at + r.Position;
        var p = new ReplayReader(_file.Data.AsSpan(start, length));
        ReplayFile.ReadFrameStart(ref p, p.Byte(), _codec, out var frameTime, out var digest);
        _eventsAt = start + p.Position;
        _end = start + length;
        _at = _end + 1;
        _digest = digest;
        Frames++;
        dt = frameTime;
        return true;
    }

    /// <summary>Applies the frame begun last to the engine's input and screen (the engine calls it instead of polling).</summary>
    internal void Apply(Engine engine)
    {
        // Where the recorder took its digest: the frame begun, its input not yet in.
        if (_digest is { } expected)
        {
            DigestsChecked++;
            if (LeftTheRunAt is null && StateDigest.Of(engine) != expected)
            {
                LeftTheRunAt = Frames - 1;
                Log.Warn($"Replay: after frame {Frames - 1} the state is not the recorded one (it was still the same after frame {Frames - 1 - InputRecorder.DigestEvery}); from here on the replay shows another run.");
            }
        }

        var input = engine.Input;
        var screen = engine.Screen;
        var p = new ReplayReader(_file.Data.AsSpan(_eventsAt, _end - _eventsAt));
        ReplayFile.Decode(ref p, _codec, input, screen);
        _eventsAt = _end;
    }
}
