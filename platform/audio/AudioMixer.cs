namespace FeralArena.Platform;

/// <summary>
/// The game's mixer: voices go to buses (effects, menu, music, ambience) summed into a master bus
/// with headroom and a look-ahead limiter, so no sum of voices reaches full scale. Of the voices
/// playing, only a budget sounds at once: the lower priority number first, then the louder
/// (nearer, or earlier in its decay); the rest keep their place silently and come back when there
/// is room. Gains and pans glide over a block (no zipper noise); a stopped or dropped voice fades
/// out over a block instead of being cut, and a held one fades out, stands where it is in its clip
/// and fades back in when it is let go. Runs on the thread that calls it (the main thread) and
/// allocates nothing once its voice table has grown.
/// </summary>
public sealed class AudioMixer
{
    public const int Rate = Synth.DefaultRate;

    /// <summary>Voices that sound at once.</summary>
    public const int Budget = 24;

    /// <summary>The master bus's ceiling: the limiter holds every sample at or below it.</summary>
    public const float Ceiling = 0.84f;

    /// <summary>Frames per mixing block: gains glide, and the budget is chosen, once a block (5.8 ms).</summary>
    private const int Block = 256;

    /// <summary>The limiter's look-ahead and attack (1.5 ms): it is ahead of every peak by this much.</summary>
    private const int Lookahead = 64;

    /// <summary>How much of the stereo field a pan of ±1 takes: the far ear keeps about -18 dB.</summary>
    private const float PanWidth = 0.85f;

    /// <summary>A voice that already sounds keeps its place against one this much louder only (no flapping between equals).</summary>
    private const float Stickiness = 0.02f;

    private static readonly float s_releaseK = 1f - MathF.Exp(-1f / (0.15f * Rate));

    private readonly float[] _busLevels = [1f, 1f, 1f, 1f];
    private readonly float[][] _buses;
    private readonly float[] _master = new float[2 * Block];

    // Limiter state: the delayed signal, the gains each sample needs, the held envelope and its running box average.
    private readonly float[] _delay = new float[2 * Lookahead];
    private readonly float[] _need = new float[Lookahead];
    private readonly float[] _box = new float[Lookahead];
    private double _boxSum = Lookahead;
    private float _envelope = 1f;
    private int _cursor;
    private int _sinceNeed = Lookahead;

    private Voice[] _voices = new Voice[128];
    private int[] _free = new int[128];
    private double[] _keys = new double[128];
    private int[] _order = new int[128];
    private readonly AudioClip?[] _kept = new AudioClip?[Budget];
    private int _freeCount;
    private int _used;

    public AudioMixer()
    {
        _buses = new float[_busLevels.Length][];
        for (var i = 0; i < _buses.Length; i++)
        {
            _buses[i] = new float[2 * Block];
        }

        Array.Fill(_box, 1f);
        Array.Fill(_need, 1f);
    }

    /// <summary>The master bus's trim before the limiter: the mix's headroom (0.7 is about -3 dB).</summary>
    public float Headroom { get; set; } = 0.7f;

    /// <summary>
    /// A scale after the limiter for an output that turns the mix down on its own way to the
    /// speakers (the device's stream pan law), so that what is heard peaks at <see cref="Ceiling"/>.
    /// </summary>
    public float OutputGain { get; set; } = 1f;

    /// <summary>Voices that sounded in the last block.</summary>
    public int LastVoices { get; private set; }

    /// <summary>Voices started and not yet stopped, sounding or not.</summary>
    public int LiveVoices { get; private set; }

    /// <summary>The limiter's lowest gain since this was last reset (1: it never had to act).</summary>
    public float LowestLimiterGain { get; set; } = 1f;

    /// <summary>Whether <paramref name="voice"/> sounded in the last block (was in hearing and within the budget).</summary>
    public bool Sounding(int voice) => (uint)voice < (uint)_used && _voices[voice].Sounding;

    /// <summary>A bus's level in the mix (1 by default); it glides to a new value over a block.</summary>
    public float BusLevel(AudioChannel bus) => _busLevels[(int)bus];

    public void SetBusLevel(AudioChannel bus, float level) => _busLevels[(int)bus] = MathF.Max(0f, level);

    public int Start(AudioClip clip, VoiceKind kind, VoiceLevel level)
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
                Grow();
            }

            id = _used++;
        }

        _voices[id] = new Voice
        {
            Clip = clip,
            Step = MathF.Max(0.01f, kind.Pitch) * clip.SampleRate / Rate,
            Loop = kind.Loop,
            Bus = (int)kind.Bus,
            Priority = Math.Clamp(kind.Priority, 0, 256),
            Level = level,
            Fresh = true,
        };
        LiveVoices++;
        return id;
    }

    public void Update(int voice, VoiceLevel level)
    {
        if ((uint)voice < (uint)_used && _voices[voice].Clip is not null && !_voices[voice].Released && !_voices[voice].Orphan)
        {
            _voices[voice].Level = level;
        }
    }

    public void Stop(int voice)
    {
        if ((uint)voice < (uint)_used && _voices[voice].Clip is not null && !_voices[voice].Released && !_voices[voice].Orphan)
        {
            _voices[voice].Released = true;
            LiveVoices--;
        }
    }

    /// <summary>Hands a voice over to the mixer: it plays at its last level to its clip's end (a loop is stopped instead), then its slot is free.</summary>
    public void Finish(int voice)
    {
        if ((uint)voice < (uint)_used && _voices[voice].Clip is not null && !_voices[voice].Released && !_voices[voice].Orphan)
        {
            if (_voices[voice].Loop)
            {
                Stop(voice);
                return;
            }

            _voices[voice].Orphan = true;
            LiveVoices--;
        }
    }

    /// <summary>Mixes the next <c>output.Length / 2</c> stereo frames into <paramref name="output"/> (left and right interleaved).</summary>
    public void Render(Span<float> output)
    {
        var frames = output.Length / 2;
        for (var done = 0; done < frames;)
        {
            var n = Math.Min(Block, frames - done);
            RenderBlock(output.Slice(2 * done, 2 * n), n);
            done += n;
        }
    }

    private void RenderBlock(Span<float> output, int n)
    {
        Choose();
        foreach (var bus in _buses)
        {
            bus.AsSpan(0, 2 * n).Clear();
        }

        for (var i = 0; i < _used; i++)
        {
            ref var v = ref _voices[i];
            if (v.Clip is null)
            {
                continue;
            }

            var (left, right) = (0f, 0f);
            if (v.Sounding && !v.Released && !v.Ended)
            {
                var g = Mathx.Clamp01(v.Level.Gain) * MathF.Sqrt(2f);
                var angle = (0.5f + (0.5f * PanWidth * Math.Clamp(v.Level.Pan, -1f, 1f))) * MathF.PI * 0.5f;
                var (sin, cos) = MathF.SinCos(angle);
                (left, right) = (g * cos, g * sin);
            }

            if (v.Fresh)
            {
                // A new voice starts at its level: a ramp would blunt its attack.
                (v.Left, v.Right) = (left, right);
                v.Fresh = false;
            }

            if (!v.Ended && (left > 0f || right > 0f || v.Left > 0f || v.Right > 0f))
            {
                MixVoice(ref v, _buses[v.Bus], n, left, right);
            }
            else if (!v.Ended && !v.Level.Held)
            {
                Skip(ref v, n);
            }

            if ((v.Released && (v.Ended || (v.Left <= 0f && v.Right <= 0f))) || (v.Orphan && v.Ended))
            {
                v = default;
                _free[_freeCount++] = i;
            }
        }

        var master = _master.AsSpan(0, 2 * n);
        master.Clear();
        for (var b = 0; b < _buses.Length; b++)
        {
            var level = _busLevels[b] * Headroom;
            var bus = _buses[b];
            for (var k = 0; k < master.Length; k++)
            {
                master[k] += bus[k] * level;
            }
        }

        Limit(master, output);
    }

    /// <summary>Picks the voices that sound in the next block: priority, then loudness, each clip at most <see cref="AudioClip.MaxVoices"/> times.</summary>
    private void Choose()
    {
        var count = 0;
        for (var i = 0; i < _used; i++)
        {
            ref var v = ref _voices[i];
            var wasSounding = v.Sounding;
            v.Sounding = false;
            if (v.Clip is null || v.Released || v.Ended || v.Level.Gain <= 0f || v.Level.Held)
            {
                continue;
            }

            var loud = MathF.Min(1f, v.Level.Gain * v.Clip.LevelAt(v.Position)) + (wasSounding ? Stickiness : 0f);
            _keys[count] = v.Priority + 1.0 - loud;
            _order[count++] = i;
        }

        _keys.AsSpan(0, count).Sort(_order.AsSpan(0, count));
        var kept = 0;
        for (var j = 0; j < count && kept < Budget; j++)
        {
            ref var v = ref _voices[_order[j]];
            // Counted here, not on the clip: clips are shared by every mixer of the process.
            var same = 0;
            for (var k = 0; k < kept; k++)
            {
                same += ReferenceEquals(_kept[k], v.Clip) ? 1 : 0;
            }

            if (same < AudioClip.MaxVoices)
            {
                _kept[kept++] = v.Clip;
                v.Sounding = true;
            }
        }

        _kept.AsSpan(0, kept).Clear();

        LastVoices = kept;
    }

    /// <summary>Adds a voice, resampled linearly, muffled by a one-pole low-pass, its gains gliding to <paramref name="left"/> and <paramref name="right"/>.</summary>
    private static void MixVoice(ref Voice v, float[] bus, int n, float left, float right)
    {
        var samples = v.Clip!.Samples;
        var len = samples.Length;
        var muffle = Mathx.Clamp01(v.Level.Muffle);
        var k = muffle <= 0.001f ? 1f : 1f - MathF.Exp(-2f * MathF.PI * 1500f * MathF.Pow(12f, 1f - muffle) / Rate);
        var (l, r) = (v.Left, v.Right);
        var (dl, dr) = ((left - l) / n, (right - r) / n);
        var pos = v.Position;
        var lp = v.Filter;
        for (var f = 0; f < n; f++)
        {
            var i = (int)pos;
            if (i >= len)
            {
                if (!v.Loop)
                {
                    v.Ended = true;
                    break;
                }

                pos -= len;
                i = (int)pos;
            }

            var frac = (float)(pos - i);
            var next = i + 1 < len ? samples[i + 1] : v.Loop ? samples[0] : 0f;
            var s = samples[i] + ((next - samples[i]) * frac);
            lp += k * (s - lp);
            l += dl;
            r += dr;
            bus[2 * f] += lp * l;
            bus[(2 * f) + 1] += lp * r;
            pos += v.Step;
        }

        v.Position = pos;
        v.Filter = lp;
        (v.Left, v.Right) = v.Ended ? (0f, 0f) : (left, right);
    }

    /// <summary>A voice out of hearing keeps its place in the clip without being added in.</summary>
    private static void Skip(ref Voice v, int n)
    {
        var len = v.Clip!.Samples.Length;
        var pos = v.Position + (v.Step * n);
        if (pos >= len)
        {
            if (!v.Loop)
            {
                v.Ended = true;
                return;
            }

            pos %= len;
        }

        v.Position = pos;
        v.Filter = 0f;
    }

    /// <summary>
    /// A brick-wall limiter that cannot overshoot: each sample's needed gain is held for the
    /// look-ahead (a sliding minimum), released slowly, and averaged over the look-ahead, while the
    /// signal is delayed by it; every gain in the average is at most what the delayed sample needs.
    /// </summary>
    private void Limit(ReadOnlySpan<float> input, Span<float> output)
    {
        var lowest = LowestLimiterGain;
        var post = OutputGain;
        for (var f = 0; f < input.Length / 2; f++)
        {
            var (l, r) = (input[2 * f], input[(2 * f) + 1]);
            var peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            var need = peak > Ceiling ? Ceiling / peak : 1f;
            var c = _cursor;
            _need[c] = need;
            _sinceNeed = need < 1f ? 0 : _sinceNeed + 1;
            var hold = 1f;
            if (_sinceNeed < Lookahead)
            {
                foreach (var x in _need)
                {
                    hold = MathF.Min(hold, x);
                }
            }

            _envelope = hold < _envelope ? hold : _envelope + ((hold - _envelope) * s_releaseK);
            _boxSum += _envelope - _box[c];
            _box[c] = _envelope;
            var gain = (float)Math.Min(1.0, _boxSum / Lookahead);
            lowest = MathF.Min(lowest, gain);

            // Out goes the sample that came in a look-ahead less one ago: every held gain in the average saw it.
            _delay[2 * c] = l;
            _delay[(2 * c) + 1] = r;
            var next = c + 1 == Lookahead ? 0 : c + 1;
            output[2 * f] = Math.Clamp(_delay[2 * next] * gain, -Ceiling, Ceiling) * post;
            output[(2 * f) + 1] = Math.Clamp(_delay[(2 * next) + 1] * gain, -Ceiling, Ceiling) * post;
            _cursor = next;
        }

        LowestLimiterGain = lowest;
    }

    private void Grow()
    {
        var size = _voices.Length * 2;
        Array.Resize(ref _voices, size);
        Array.Resize(ref _free, size);
        Array.Resize(ref _keys, size);
        Array.Resize(ref _order, size);
    }

    private struct Voice
    {
        public AudioClip? Clip;
        public double Position;
        public double Step;
        public VoiceLevel Level;
        public float Left;
        public float Right;
        public float Filter;
        public int Bus;
        public int Priority;
        public bool Loop;
        public bool Ended;
        public bool Released;
        public bool Orphan;
        public bool Sounding;
        public bool Fresh;
    }
}
