using System.Numerics;
using Microsoft.Win32.SafeHandles;

namespace FeralArena.Platform;

/// <summary>
/// Records what the engine's input source hands it every frame (the frame time, every change to
/// keys, buttons, mouse, wheel, gamepad, named axes, pointers and text, in the order it was made,
/// and the screen's size and focus) so <see cref="ReplayInput"/> can feed the same frames again.
/// A recording goes to a file, written as each frame's input is complete, and/or is kept in
/// memory from the start of the session, so a report or a crash can save it.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    /// <summary>Frames between two digests of the state, by which a replay notices where it left the run.</summary>
    public const int DigestEvery = 600;

    /// <summary>The most a session keeps in memory; past it, the session is no longer kept (about 10 hours of play).</summary>
    public const long MaxSessionBytes = 64L << 20;

    private const int ChunkBytes = 64 << 10;

    // Enough for most sessions, taken at the start so that frames allocate nothing.
    private const int ChunksUpFront = 16;

    private readonly FrameCodec _codec = new();
    private readonly ReplayBytes _payload = new(4096);
    private readonly ReplayBytes _record = new(4096);
    private readonly byte[] _header;
    private readonly List<byte[]> _chunks = [];
    private uint _crc;
    private int _flags;
    private long _sessionBytes;
    private bool _keepSession;
    private SafeFileHandle? _file;
    private long _fileLength;
    private bool _finished;

    // The screen as the poll found it.
    private int _width, _height;
    private bool _full, _focused;
    private float _dpi;
    private Rect? _safe;

    /// <param name="header">The run's start.</param>
    /// <param name="keepSession">Keep the whole session in memory for <see cref="SaveSession"/>.</param>
    /// <param name="path">Also write it to this file (replaced, never written through a link); null for none.</param>
    public InputRecorder(ReplayHeader header, bool keepSession, string? path = null)
    {
        _header = header.Encode();
        _crc = BitConverter.ToUInt32(_header, _header.Length - 4);
        _keepSession = keepSession;
        if (keepSession)
        {
            for (var i = 0; i < ChunksUpFront; i++)
            {
                _chunks.Add(new byte[ChunkBytes]);
            }
        }

        if (path is not null)
        {
            FilePath = Path.GetFullPath(path);
            _file = ReplayFiles.CreateReplacing(FilePath);
            Write(_header);
        }
    }

    internal enum Change
    {
        Down,
        Up,
        Tap,
    }

    /// <summary>The file written, absolute; null when only memory keeps the recording.</summary>
    public string? FilePath { get; }

    /// <summary>Frames recorded so far.</summary>
    public long Frames { get; private set; }

    /// <summary>The session is still kept whole in memory (it was asked for and has not outgrown <see cref="MaxSessionBytes"/>).</summary>
    public bool KeepsSession => _keepSession;

    /// <summary>Bytes of frames recorded so far (the header aside).</summary>
    public long FrameBytes { get; private set; }

    /// <summary>Starts a frame of <paramref name="dt"/> seconds (as the engine takes it), before its input is polled.</summary>
    internal void BeginFrame(Engine engine, float dt)
    {
        _payload.Clear();
        _payload.Byte(0);
        _flags = 0;
        var mode = FloatCode.Mode(_codec.Dt, dt);
        if (mode != FloatCode.Same)
        {
            _flags |= FrameCodec.DtChanged | (mode << FrameCodec.DtModeShift);
            FloatCode.Write(_payload, mode, _codec.Dt, dt);
            _codec.Dt = dt;
        }

        if (Frames > 0 && Frames % DigestEvery == 0)
        {
            _flags |= FrameCodec.HasDigest;
            _payload.UInt64(StateDigest.Of(engine));
        }

        var s = engine.Screen;
        _width = s.Width;
        _height = s.Height;
        _full = s.FullScreen;
        _focused = s.Focused;
        _dpi = s.Dpi;
        _safe = s.SafeAreaOverride;
    }

    /// <summary>Ends the frame's input: what the poll changed on the screen, then the record goes out.</summary>
    internal void EndFrame(ScreenInfo s)
    {
        var mask = (s.Width != _width ? FrameCodec.ScreenWidth : 0) | (s.Height != _height ? FrameCodec.ScreenHeight : 0)
            | (s.FullScreen != _full ? FrameCodec.ScreenFull | (s.FullScreen ? FrameCodec.ScreenFullValue : 0) : 0)
            | (s.Focused != _focused ? FrameCodec.ScreenFocus | (s.Focused ? FrameCodec.ScreenFocusValue : 0) : 0)
            | (BitConverter.SingleToUInt32Bits(s.Dpi) != BitConverter.SingleToUInt32Bits(_dpi) ? FrameCodec.ScreenDpi : 0)
            | (s.SafeAreaOverride != _safe ? FrameCodec.ScreenSafe : 0);
        if (mask != 0)
        {
            _payload.Byte(FrameCodec.Misc | (FrameCodec.Screen << 4));
            _payload.Byte(mask);
            if ((mask & FrameCodec.ScreenWidth) != 0)
            {
                _payload.VarUInt((uint)s.Width);
            }

            if ((mask & FrameCodec.ScreenHeight) != 0)
            {
                _payload.VarUInt((uint)s.Height);
            }

            if ((mask & FrameCodec.ScreenDpi) != 0)
            {
                _payload.Float(s.Dpi);
            }

            if ((mask & FrameCodec.ScreenSafe) != 0)
            {
                WriteSafeArea(s.SafeAreaOverride);
            }
        }

        _payload.Patch(0, _flags);
        Emit();
        Frames++;
    }

    /// <summary>Closes the recording with its end: the last state's digest and the frame count.</summary>
    public void Finish(ulong digest)
    {
        if (_finished)
        {
            return;
        }

        _finished = true;
        _payload.Clear();
        _payload.Byte(FrameCodec.EndOfRecording | FrameCodec.HasDigest);
        _payload.UInt64(digest);
        _payload.VarUInt((ulong)Frames);
        Emit();
        _file?.Dispose();
        _file = null;
    }

    /// <summary>
    /// Writes the session kept in memory to a new file "replay-&lt;time&gt;.far" in
    /// <paramref name="folder"/>, closed as if the run ended after its last frame (with
    /// <paramref name="digest"/>, the state now); returns its path. Throws IOException.
    /// </summary>
    public string SaveSession(string folder, ulong? digest, DateTime utcNow)
    {
        if (!_keepSession)
        {
            throw new IOException(_sessionBytes > 0 ? "the session grew too long to keep in memory" : "no session is kept");
        }

        var end = new ReplayBytes(32);
        end.Byte(FrameCodec.EndOfRecording | (digest is null ? 0 : FrameCodec.HasDigest));
        if (digest is { } d)
        {
            end.UInt64(d);
        }

        end.VarUInt((ulong)Frames);
        var record = new ReplayBytes(48);
        record.VarUInt((ulong)end.Length);
        record.Bytes(end.Span);
        var crc = Crc32.Update(_crc, record.Span);
        record.Byte((int)crc);

        var stamp = utcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        for (var n = 1; ; n++)
        {
            var path = Path.Combine(folder, n == 1 ? $"replay-{stamp}.far" : $"replay-{stamp}-{n}.far");
            SafeFileHandle handle;
            try
            {
                handle = File.OpenHandle(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            }
            catch (IOException) when (File.Exists(path) && n < 100)
            {
                continue;
            }

            using (handle)
            {
                long at = 0;
                RandomAccess.Write(handle, _header, at);
                at += _header.Length;
                var left = _sessionBytes;
                foreach (var chunk in _chunks)
                {
                    var n2 = (int)Math.Min(left, chunk.Length);
                    if (n2 <= 0)
                    {
                        break;
                    }

                    RandomAccess.Write(handle, chunk.AsSpan(0, n2), at);
                    at += n2;
                    left -= n2;
                }

                RandomAccess.Write(handle, record.Span, at);
            }

            return path;
        }
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }

    internal void Key(Key key, Change change)
    {
        _payload.Byte(change switch { Change.Down => FrameCodec.KeyDown, Change.Up => FrameCodec.KeyUp, _ => FrameCodec.KeyTap });
        _payload.Byte((int)key);
    }

    internal void Mouse(MouseButton b, Change change)
    {
        _payload.Byte(change switch { Change.Down => FrameCodec.MouseDown, Change.Up => FrameCodec.MouseUp, _ => FrameCodec.Misc | (FrameCodec.MouseTap << 4) });
        _payload.Byte((int)b);
    }

    internal void PadConnected(bool connected) => _payload.Byte(FrameCodec.PadConnect | (connected ? 0x10 : 0));

    internal void PadButton(GamepadButton b, bool down)
    {
        _payload.Byte(FrameCodec.PadButton);
        _payload.Byte((int)b | (down ? 0x80 : 0));
    }

    internal void PadAxis(GamepadAxis axis, float before, float value)
    {
        if (BitConverter.SingleToUInt32Bits(before) == BitConverter.SingleToUInt32Bits(value))
        {
            return;
        }

        ref var last = ref _codec.Pad[(int)axis];
        var mode = FloatCode.Mode(last, value);
        _payload.Byte(FrameCodec.PadAxis | (mode << 4));
        _payload.Byte((int)axis);
        FloatCode.Write(_payload, mode, last, value);
        last = value;
    }

    internal void MousePosition(Vector2 before, Vector2 p)
    {
        if (Same(before, p))
        {
            return;
        }

        Vec2(FrameCodec.MousePosition, ref _codec.MousePos, p);
    }

    internal void MouseDelta(Vector2 d)
    {
        // Adding a zero of either sign to the frame's motion, which starts at +0, changes nothing.
        if (d != Vector2.Zero)
        {
            Vec2(FrameCodec.MouseDelta, ref _codec.MouseMove, d);
        }
    }

    internal void MouseWheel(float d)
    {
        if (d == 0f)
        {
            return;
        }

        var mode = FloatCode.Mode(_codec.MouseWheel, d);
        _payload.Byte(FrameCodec.Wheel | (mode << 4));
        FloatCode.Write(_payload, mode, _codec.MouseWheel, d);
        _codec.MouseWheel = d;
    }

    internal void TypedText(string text)
    {
        if (text.Length == 0)
        {
            return;
        }

        // Longer texts in one poll are cut into pieces the reader accepts.
        for (var start = 0; start < text.Length;)
        {
            var n = Math.Min(text.Length - start, FrameCodec.MaxTextBytes / 4);
            if (n < text.Length - start && char.IsHighSurrogate(text[start + n - 1]))
            {
                n--;
            }

            _payload.Byte(FrameCodec.Text);
            _payload.String(text.Substring(start, n));
            start += n;
        }
    }

    internal void Axis(string name, float value)
    {
        if (!_codec.AxisIds.TryGetValue(name, out var id))
        {
            if (_codec.AxisNames.Count >= FrameCodec.MaxAxisNames || System.Text.Encoding.UTF8.GetByteCount(name) > FrameCodec.MaxNameBytes)
            {
                Log.Warn($"Replay: the axis name '{name}' is not recorded (too many or too long); a replay will miss it.");
                return;
            }

            id = _codec.AddAxisName(name);
            _payload.Byte(FrameCodec.Misc | (FrameCodec.AxisName << 4));
            _payload.String(name);
        }

        var last = _codec.AxisValues[id];
        var mode = FloatCode.Mode(last, value);
        _payload.Byte(FrameCodec.Axis | (mode << 4));
        _payload.VarUInt((uint)id);
        FloatCode.Write(_payload, mode, last, value);
        _codec.AxisValues[id] = value;
    }

    internal void Pointer(PointerEvent e)
    {
        ref var last = ref _codec.Pointers[FrameCodec.PointerSlot(e.PointerId)];
        var mx = FloatCode.Mode(last.X, e.Position.X);
        var my = FloatCode.Mode(last.Y, e.Position.Y);
        _payload.Byte(FrameCodec.Pointer | (mx << 4) | (my << 6));
        var small = e.PointerId is >= 0 and < 63;
        _payload.Byte(((int)e.Phase << 6) | (small ? e.PointerId : 63));
        if (!small)
        {
            _payload.VarInt(e.PointerId);
        }

        FloatCode.Write(_payload, mx, last.X, e.Position.X);
        FloatCode.Write(_payload, my, last.Y, e.Position.Y);
        last = e.Position;
    }

    private static bool Same(Vector2 a, Vector2 b) =>
        BitConverter.SingleToUInt32Bits(a.X) == BitConverter.SingleToUInt32Bits(b.X) && BitConverter.SingleToUInt32Bits(a.Y) == BitConverter.SingleToUInt32Bits(b.Y);

    private void Vec2(int kind, ref Vector2 last, Vector2 v)
    {
        var mx = FloatCode.Mode(last.X, v.X);
        var my = FloatCode.Mode(last.Y, v.Y);
        _payload.Byte(kind | (mx << 4) | (my << 6));
        FloatCode.Write(_payload, mx, last.X, v.X);
        FloatCode.Write(_payload, my, last.Y, v.Y);
        last = v;
    }

    private void WriteSafeArea(Rect? r)
    {
        _payload.Byte(r is null ? 0 : 1);
        if (r is { } v)
        {
            _payload.Float(v.X);
            _payload.Float(v.Y);
            _payload.Float(v.Width);
            _payload.Float(v.Height);
        }
    }

    private void Emit()
    {
        _record.Clear();
        _record.VarUInt((ulong)_payload.Length);
        _record.Bytes(_payload.Span);
        _crc = Crc32.Update(_crc, _record.Span);
        _record.Byte((int)_crc);
        var bytes = _record.Span;
        FrameBytes += bytes.Length;
        if (_file is not null)
        {
            Write(bytes);
        }

        if (_keepSession)
        {
            Keep(bytes);
        }
    }

    private void Keep(ReadOnlySpan<byte> bytes)
    {
        if (_sessionBytes + bytes.Length > MaxSessionBytes)
        {
            _keepSession = false;
            Log.Warn($"Replay: the session is longer than {MaxSessionBytes >> 20} MB and is no longer kept in memory; a report saves nothing from here on (--record FILE keeps a whole run).");
            return;
        }

        while (bytes.Length > 0)
        {
            var index = (int)(_sessionBytes / ChunkBytes);
            if (index >= _chunks.Count)
            {
                _chunks.Add(new byte[ChunkBytes]);
            }

            var at = (int)(_sessionBytes % ChunkBytes);
            var n = Math.Min(bytes.Length, ChunkBytes - at);
            bytes[..n].CopyTo(_chunks[index].AsSpan(at));
            bytes = bytes[n..];
            _sessionBytes += n;
        }
    }

    private void Write(ReadOnlySpan<byte> bytes)
    {
        try
        {
            // One write per frame: what a crash leaves is every frame but the one being written.
            RandomAccess.Write(_file!, bytes, _fileLength);
            _fileLength += bytes.Length;
        }
        catch (IOException e)
        {
            Log.Warn($"Replay: writing '{FilePath}' failed ({e.Message}); the recording stops at frame {Frames}.");
            _file!.Dispose();
            _file = null;
        }
    }
}
