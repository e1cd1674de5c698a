namespace FeralArena.Platform;

/// <summary>
/// A sound output without a device: it mixes every playing voice into a stereo buffer each
/// frame, as a device's mixer would, and throws the buffer away. Headless runs and tests use it
/// so that the mixing's time and allocations are paid and measured without a sound card.
/// </summary>
public sealed class NullAudioOutput : IAudioOutput
{
    private readonly int _rate;
    private Voice[] _voices = new Voice[64];
    private int[] _free = new int[64];
    private int _freeCount;
    private int _used;
    private float[] _buffer;
    private double _carry;
    private long _started;

    public NullAudioOutput(int sampleRate = 48000)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        _rate = sampleRate;
        _buffer = new float[2 * (int)Math.Ceiling(EngineTime.MaximumDeltaTime * sampleRate + 1)];
    }

    /// <summary>Voices that sounded (were in hearing) in the last mix.</summary>
    public int LastVoices { get; private set; }

    /// <summary>Stereo frames in the last mix.</summary>
    public int LastFrames { get; private set; }

    /// <summary>The last mix, left and right samples interleaved.</summary>
    public ReadOnlySpan<float> LastMix => _buffer.AsSpan(0, 2 * LastFrames);

    public int Start(AudioClip clip, float gain, float pan, float pitch, bool loop)
    {
        if (clip.Samples.Length == 0)
        {
            return -1;
        }

        int id;
        if (_freeCount > 0)
        {
            id = _free[--_freeCount];
        }
        else
        {
            if (_used == _voices.Length)
            {
                Array.Resize(ref _voices, _used * 2);
                Array.Resize(ref _free, _used * 2);
            }

            id = _used++;
        }

        EndOldestBeyondLimit(clip);
        _voices[id] = new Voice { Clip = clip, Gain = gain, Pan = pan, Step = pitch * clip.SampleRate / _rate, Loop = loop, Started = ++_started };
        return id;
    }

    public void Update(int voice, float gain, float pan)
    {
        if ((uint)voice < (uint)_used && _voices[voice].Clip is not null)
        {
            _voices[voice].Gain = gain;
            _voices[voice].Pan = pan;
        }
    }

    public void Stop(int voice)
    {
        if ((uint)voice < (uint)_used && _voices[voice].Clip is not null)
        {
            _voices[voice] = default;
            _free[_freeCount++] = voice;
        }
    }

    public void Mix(float seconds)
    {
        var exact = (seconds * (double)_rate) + _carry;
        var frames = Math.Min((int)exact, (_buffer.Length / 2) - 1);
        _carry = exact - (int)exact;
        var mix = _buffer.AsSpan(0, 2 * frames);
        mix.Clear();
        var sounding = 0;
        for (var i = 0; i < _used; i++)
        {
            ref var v = ref _voices[i];
            if (v.Clip is null || v.Ended)
            {
                continue;
            }

            if (v.Gain <= 0f)
            {
                // Out of hearing: a mixer keeps its place in the clip without adding it in.
                Skip(ref v, frames);
                continue;
            }

            sounding++;
            MixVoice(ref v, mix, frames);
        }

        LastVoices = sounding;
        LastFrames = frames;
    }

    /// <summary>As a device does: of a clip's voices already <see cref="AudioClip.MaxVoices"/> playing, the oldest falls silent for the new one.</summary>
    private void EndOldestBeyondLimit(AudioClip clip)
    {
        var playing = 0;
        var oldest = -1;
        for (var i = 0; i < _used; i++)
        {
            ref var v = ref _voices[i];
            if (!ReferenceEquals(v.Clip, clip) || v.Ended)
            {
                continue;
            }

            playing++;
            if (oldest < 0 || v.Started < _voices[oldest].Started)
            {
                oldest = i;
            }
        }

        if (playing >= AudioClip.MaxVoices)
        {
            _voices[oldest].Ended = true;
        }
    }

    private static void Skip(ref Voice v, int frames)
    {
        var n = v.Clip!.Samples.Length;
        var pos = v.Position + (v.Step * frames);
        if (pos >= n)
        {
            if (!v.Loop)
            {
                v.Ended = true;
                return;
            }

            pos %= n;
        }

        v.Position = pos;
    }

    /// <summary>Adds one voice, resampled linearly, with an equal-power pan.</summary>
    private static void MixVoice(ref Voice v, Span<float> mix, int frames)
    {
        var samples = v.Clip!.Samples;
        var n = samples.Length;
        var angle = (Math.Clamp(v.Pan, -1f, 1f) + 1f) * MathF.PI * 0.25f;
        var (right, left) = MathF.SinCos(angle);
        left *= v.Gain;
        right *= v.Gain;
        var pos = v.Position;
        for (var f = 0; f < frames; f++)
        {
            var i = (int)pos;
            if (i >= n)
            {
                if (!v.Loop)
                {
                    v.Ended = true;
                    break;
                }

                pos -= n;
                i = (int)pos;
            }

            var frac = (float)(pos - i);
            var next = i + 1 < n ? samples[i + 1] : v.Loop ? samples[0] : 0f;
            var s = samples[i] + ((next - samples[i]) * frac);
            mix[2 * f] += s * left;
            mix[(2 * f) + 1] += s * right;
            pos += v.Step;
        }

        v.Position = pos;
    }

    private struct Voice
    {
        public AudioClip? Clip;
        public double Position;
        public double Step;
        public float Gain;
        public float Pan;
        public bool Loop;
        public bool Ended;
        public long Started;
    }
}
