using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace FeralArena.Platform.Rendering;

/// <summary>
/// Plays the game's own mix on raylib's audio device: one stereo float stream that raylib's audio
/// thread fills by calling <see cref="AudioMixer.Render"/> (its buses and its limiter) as the
/// device asks, so a long frame on the main thread never starves it. The main thread's starts,
/// updates and stops take the same lock as the render; the render allocates nothing. Only made
/// when the device opened.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioOutput, IDisposable
{
    // The one stream's mixer, reached from raylib's audio thread: its callback cannot carry a target.
    private static RaylibAudio? s_playing;

    private readonly AudioMixer _mixer = new();
    private readonly Lock _gate = new();
    private readonly AudioStream _stream;
    private int _failures;

    public RaylibAudio()
    {
        // raylib centres a stream by giving each side 0.6875 (its pan law at the middle): undone here so the limiter's ceiling is what is heard.
        _mixer.OutputGain = 1f / CentreShare;
        _stream = Raylib.LoadAudioStream(AudioMixer.Rate, 32, 2);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            Log.Warn("The sound device gave no stream: sound is off and the game goes on.");
            return;
        }

        s_playing = this;
        Raylib.SetAudioStreamCallback(_stream, &Fill);
        Raylib.PlayAudioStream(_stream);
    }

    /// <summary>raylib 5.5's level on each side of a centred stream: 0.5 x (3 - 0.25) x 0.5.</summary>
    private static float CentreShare => 0.6875f;

    public int Start(AudioClip clip, VoiceKind kind, VoiceLevel level)
    {
        lock (_gate)
        {
            return _mixer.Start(clip, kind, level);
        }
    }

    public void Update(int voice, VoiceLevel level)
    {
        lock (_gate)
        {
            _mixer.Update(voice, level);
        }
    }

    public void Stop(int voice)
    {
        lock (_gate)
        {
            _mixer.Stop(voice);
        }
    }

    public void Finish(int voice)
    {
        lock (_gate)
        {
            _mixer.Finish(voice);
        }
    }

    public void Dispose()
    {
        if (s_playing != this)
        {
            return;
        }

        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        s_playing = null;
        if (_failures > 0)
        {
            Log.Warn($"The sound mix failed {_failures} times and played silence instead.");
        }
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

        try
        {
            lock (audio._gate)
            {
                audio._mixer.Render(output);
            }
        }
        catch (Exception)
        {
            // An exception must not cross into raylib's thread: silence, counted for the log.
            output.Clear();
            Interlocked.Increment(ref audio._failures);
        }
    }
}
