using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace FeralArena.Platform.Rendering;

/// <summary>
/// Plays the game's own mix on raylib's audio device: one stereo float stream whose audio thread
/// only copies finished samples out of a ring, while the main thread mixes into the ring (through
/// <see cref="AudioMixer"/>, its buses and its limiter) a little ahead of what is heard: further
/// ahead after long frames, so a slow frame does not starve the device. Only made when the device
/// opened.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioOutput, IDisposable
{
    /// <summary>Ring size in frames (a power of two; 370 ms).</summary>
    private const int RingFrames = 16384;

    /// <summary>Frames mixed at a time into the ring.</summary>
    private const int Chunk = 512;

    /// <summary>The least that is mixed ahead of the device (seconds).</summary>
    private const double MinAhead = 0.04;

    /// <summary>The most (seconds): beyond it a shot would be heard late.</summary>
    private const double MaxAhead = 0.2;

    // The one stream's ring, read by raylib's audio thread: the callback cannot carry a target.
    private static RaylibAudio? s_playing;

    private readonly float[] _ring = new float[2 * RingFrames];
    private readonly float[] _chunk = new float[2 * Chunk];
    private readonly AudioMixer _mixer = new();
    private readonly AudioStream _stream;
    private long _written;
    private long _read;
    private long _lastTick;
    private double _longFrame;

    public RaylibAudio()
    {
        // raylib centres a stream by giving each side 0.6875 (its pan law at the middle): undone here so the limiter's ceiling is what is heard.
        _mixer.OutputGain = 1f / CentreShare;
        _stream = Raylib.LoadAudioStream(AudioMixer.Rate, 32, 2);
        s_playing = this;
        Raylib.SetAudioStreamCallback(_stream, &Fill);
        Raylib.PlayAudioStream(_stream);
    }

    private int _underruns;

    /// <summary>Times the device found the ring short (a frame longer than the mix was ahead).</summary>
    public int Underruns => Volatile.Read(ref _underruns);

    /// <summary>raylib 5.5's level on each side of a centred stream: 0.5 x (3 - 0.25) x 0.5.</summary>
    private static float CentreShare => 0.6875f;

    public int Start(AudioClip clip, VoiceKind kind, VoiceLevel level) => _mixer.Start(clip, kind, level);

    public void Update(int voice, VoiceLevel level) => _mixer.Update(voice, level);

    public void Stop(int voice) => _mixer.Stop(voice);

    public void Mix(float seconds)
    {
        // Wall time, not the game's: a fixed-step run still plays at the pace the device takes samples.
        var now = Stopwatch.GetTimestamp();
        var frame = _lastTick == 0 ? 0.0 : (double)(now - _lastTick) / Stopwatch.Frequency;
        _lastTick = now;
        _longFrame = Math.Max(frame, _longFrame * 0.995);
        var ahead = Math.Clamp((1.5 * _longFrame) + 0.01, MinAhead, MaxAhead);
        var target = (long)(ahead * AudioMixer.Rate);
        var read = Volatile.Read(ref _read);
        while (_written - read < target)
        {
            _mixer.Render(_chunk);
            var at = (int)(_written & (RingFrames - 1));
            var first = Math.Min(Chunk, RingFrames - at);
            _chunk.AsSpan(0, 2 * first).CopyTo(_ring.AsSpan(2 * at));
            _chunk.AsSpan(2 * first).CopyTo(_ring);
            Volatile.Write(ref _written, _written + Chunk);
            read = Volatile.Read(ref _read);
        }
    }

    public void Dispose()
    {
        s_playing = null;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, 2 * (int)frames);
        if (s_playing is not { } audio)
        {
            output.Clear();
            return;
        }

        var read = Volatile.Read(ref audio._read);
        var have = (int)Math.Min(frames, Volatile.Read(ref audio._written) - read);
        for (var done = 0; done < have;)
        {
            var at = (int)((read + done) & (RingFrames - 1));
            var n = Math.Min(have - done, RingFrames - at);
            audio._ring.AsSpan(2 * at, 2 * n).CopyTo(output[(2 * done)..]);
            done += n;
        }

        output[(2 * have)..].Clear();
        Volatile.Write(ref audio._read, read + have);
        if (have < frames && read > 0)
        {
            Interlocked.Increment(ref audio._underruns);
        }
    }
}
