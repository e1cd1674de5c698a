namespace FeralArena.Platform;

/// <summary>Wave shapes for <see cref="Synth.Tone"/>.</summary>
public enum Wave
{
    Sine,
    Square,
    Triangle,
    Saw,
}

/// <summary>
/// A small synthesiser for the game's sounds, all made in code: tones, sweeps and noise, shaped
/// by envelopes and filters, mixed and joined. Every result is deterministic for its seed.
/// </summary>
public static class Synth
{
    public const int DefaultRate = 44100;

    /// <summary>A tone of <paramref name="hz"/> for <paramref name="seconds"/>.</summary>
    public static float[] Tone(float hz, float seconds, Wave wave = Wave.Sine, float volume = 1f) =>
        Sweep(hz, hz, seconds, wave, volume);

    /// <summary>A tone gliding from <paramref name="fromHz"/> to <paramref name="toHz"/> (exponentially, as the ear hears it).</summary>
    public static float[] Sweep(float fromHz, float toHz, float seconds, Wave wave = Wave.Sine, float volume = 1f)
    {
        var n = Count(seconds);
        var s = new float[n];
        var phase = 0.0;
        fromHz = MathF.Max(1f, fromHz);
        toHz = MathF.Max(1f, toHz);
        for (var i = 0; i < n; i++)
        {
            var t = n <= 1 ? 0f : (float)i / (n - 1);
            var hz = fromHz * MathF.Pow(toHz / fromHz, t);
            phase += hz / DefaultRate;
            phase -= Math.Floor(phase);
            var p = (float)phase;
            s[i] = volume * wave switch
            {
                Wave.Sine => MathF.Sin(p * MathF.PI * 2f),
                Wave.Square => p < 0.5f ? 1f : -1f,
                Wave.Triangle => (4f * MathF.Abs(p - 0.5f)) - 1f,
                _ => (2f * p) - 1f,
            };
        }

        return s;
    }

    /// <summary>White noise; <paramref name="brown"/> integrates it into a deep rumble.</summary>
    public static float[] Noise(float seconds, float volume = 1f, int seed = 1, bool brown = false)
    {
        var n = Count(seconds);
        var s = new float[n];
        var state = (uint)(seed * 2654435761u) | 1u;
        var last = 0f;
        for (var i = 0; i < n; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            var w = ((state & 0xffffff) / (float)0xffffff * 2f) - 1f;
            if (brown)
            {
                last = (last + (0.02f * w)) / 1.02f;
                s[i] = last * 3.5f * volume;
            }
            else
            {
                s[i] = w * volume;
            }
        }

        return s;
    }

    /// <summary>Attack, decay to the sustain level, hold, release: times in seconds, in place.</summary>
    public static float[] Envelope(float[] s, float attack, float decay, float sustain, float release)
    {
        var a = Count(attack);
        var d = Count(decay);
        var r = Count(release);
        var n = s.Length;
        for (var i = 0; i < n; i++)
        {
            float g;
            if (i < a)
            {
                g = (float)i / Math.Max(1, a);
            }
            else if (i < a + d)
            {
                g = 1f - ((1f - sustain) * (i - a) / Math.Max(1, d));
            }
            else
            {
                g = sustain;
            }

            var fromEnd = n - i;
            if (fromEnd < r)
            {
                g *= (float)fromEnd / Math.Max(1, r);
            }

            s[i] *= g;
        }

        return s;
    }

    /// <summary>An exponential fade to silence over the whole sound: <paramref name="sharpness"/> e-folds.</summary>
    public static float[] Decay(float[] s, float sharpness = 5f)
    {
        for (var i = 0; i < s.Length; i++)
        {
            s[i] *= MathF.Exp(-sharpness * i / Math.Max(1, s.Length));
        }

        return s;
    }

    /// <summary>One-pole low-pass at <paramref name="cutoffHz"/>, in place.</summary>
    public static float[] LowPass(float[] s, float cutoffHz)
    {
        var k = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / DefaultRate);
        var y = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            y += k * (s[i] - y);
            s[i] = y;
        }

        return s;
    }

    /// <summary>One-pole high-pass at <paramref name="cutoffHz"/>, in place.</summary>
    public static float[] HighPass(float[] s, float cutoffHz)
    {
        var k = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / DefaultRate);
        var low = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            low += k * (s[i] - low);
            s[i] -= low;
        }

        return s;
    }

    /// <summary>Soft clipping for grit; <paramref name="drive"/> above 1 distorts.</summary>
    public static float[] Drive(float[] s, float drive)
    {
        var norm = MathF.Tanh(drive);
        for (var i = 0; i < s.Length; i++)
        {
            s[i] = MathF.Tanh(s[i] * drive) / norm;
        }

        return s;
    }

    /// <summary>Sum of the inputs, as long as the longest.</summary>
    public static float[] Mix(params float[][] parts)
    {
        var n = 0;
        foreach (var p in parts)
        {
            n = Math.Max(n, p.Length);
        }

        var s = new float[n];
        foreach (var p in parts)
        {
            for (var i = 0; i < p.Length; i++)
            {
                s[i] += p[i];
            }
        }

        return s;
    }

    /// <summary>The inputs one after another.</summary>
    public static float[] Join(params float[][] parts)
    {
        var n = 0;
        foreach (var p in parts)
        {
            n += p.Length;
        }

        var s = new float[n];
        var at = 0;
        foreach (var p in parts)
        {
            p.CopyTo(s, at);
            at += p.Length;
        }

        return s;
    }

    public static float[] Silence(float seconds) => new float[Count(seconds)];

    /// <summary>Scales so the loudest sample is <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] s, float peak = 0.9f)
    {
        var max = 0f;
        foreach (var v in s)
        {
            max = MathF.Max(max, MathF.Abs(v));
        }

        if (max > 1e-6f)
        {
            var k = peak / max;
            for (var i = 0; i < s.Length; i++)
            {
                s[i] *= k;
            }
        }

        return s;
    }

    /// <summary>
    /// Makes <paramref name="s"/> loop without a click: its last <paramref name="crossfade"/> seconds
    /// are faded into its start (with equal power, for noise) and cut off. Returns the shorter array.
    /// </summary>
    public static float[] Loop(float[] s, float crossfade = 0.25f)
    {
        var fade = Math.Min(Count(crossfade), s.Length / 2);
        var n = s.Length - fade;
        var o = s[..n];
        for (var i = 0; i < fade; i++)
        {
            var (sin, cos) = MathF.SinCos((float)i / fade * MathF.PI * 0.5f);
            o[i] = (s[i] * sin) + (s[n + i] * cos);
        }

        return o;
    }

    /// <summary>Adds <paramref name="part"/> into <paramref name="s"/> from sample <paramref name="at"/>, wrapping past the end (for loops).</summary>
    public static void AddWrapped(float[] s, float[] part, int at, float gain = 1f)
    {
        for (var i = 0; i < part.Length; i++)
        {
            s[(int)((uint)(at + i) % (uint)s.Length)] += part[i] * gain;
        }
    }

    /// <summary>Two-pole band-pass around <paramref name="hz"/> with quality <paramref name="q"/>, in place.</summary>
    public static float[] BandPass(float[] s, float hz, float q = 1f)
    {
        var w = 2f * MathF.PI * hz / DefaultRate;
        var alpha = MathF.Sin(w) / (2f * q);
        var a0 = 1f + alpha;
        var (b0, b2) = (alpha / a0, -alpha / a0);
        var (a1, a2) = (-2f * MathF.Cos(w) / a0, (1f - alpha) / a0);
        float x1 = 0f, x2 = 0f, y1 = 0f, y2 = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var x = s[i];
            var y = (b0 * x) + (b2 * x2) - (a1 * y1) - (a2 * y2);
            (x2, x1, y2, y1) = (x1, x, y1, y);
            s[i] = y;
        }

        return s;
    }

    /// <summary>
    /// A state-variable filter whose centre follows <paramref name="hzAt"/> (seconds in, hertz out,
    /// below a sixth of the rate); <paramref name="band"/> gives the band-pass, else the low-pass. In place.
    /// </summary>
    public static float[] Swept(float[] s, Func<float, float> hzAt, float damping = 1f, bool band = true)
    {
        float low = 0f, mid = 0f;
        var f = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            if ((i & 31) == 0)
            {
                f = 2f * MathF.Sin(MathF.PI * MathF.Min(hzAt((float)i / DefaultRate), DefaultRate / 6f) / DefaultRate);
            }

            low += f * mid;
            var high = s[i] - low - (damping * mid);
            mid += f * high;
            s[i] = band ? mid : low;
        }

        return s;
    }

    /// <summary>
    /// A smooth wandering curve 0..1 of time (seconds), the same for the same seed: a sum of slow
    /// waves at unrelated rates, about <paramref name="hz"/> of them a second.
    /// </summary>
    public static float Drift(int seed, float t, float hz = 0.15f)
    {
        var a = Hash(seed, 1) * 6.3f;
        var b = Hash(seed, 2) * 6.3f;
        var c = Hash(seed, 3) * 6.3f;
        var v = MathF.Sin((t * hz * 6.283f) + a) + (0.6f * MathF.Sin((t * hz * 2.71f * 6.283f) + b)) + (0.35f * MathF.Sin((t * hz * 5.13f * 6.283f) + c));
        return Mathx.Clamp01(0.5f + (v / 3.9f));
    }

    /// <summary>Wind: noise through a band that wanders between <paramref name="lowHz"/> and <paramref name="highHz"/>, rising and falling in gusts; loops without a click.</summary>
    public static AudioClip Wind(int seed, float seconds, float lowHz = 250f, float highHz = 1100f, float gusts = 0.7f)
    {
        var s = Noise(seconds + 1f, 1f, seed);
        Swept(s, t => lowHz * MathF.Pow(highHz / lowHz, Drift(seed, t, 0.09f)), 0.7f);
        for (var i = 0; i < s.Length; i++)
        {
            var g = Drift(seed + 17, (float)i / DefaultRate, 0.07f);
            s[i] *= (1f - gusts) + (gusts * g * g);
        }

        return Clip("wind", Normalize(Loop(s, 1f), 0.6f));
    }

    /// <summary>A seeded random number 0..1 for the <paramref name="i"/>th event of a sound (no shared random source is touched).</summary>
    public static float Hash(int seed, int i)
    {
        var h = (uint)((seed * 73856093) ^ (i * 19349663)) * 2654435761u;
        h ^= h >> 15;
        h *= 2246822519u;
        h ^= h >> 13;
        return (h & 0xffffff) / (float)0xffffff;
    }

    public static AudioClip Clip(string name, float[] samples) => new(name, samples, DefaultRate);

    // The game's sounds.

    /// <summary>A gunshot: a sharp crack over a low thump.</summary>
    public static AudioClip Shot(int seed = 1) => Clip("shot", Normalize(Mix(
        Decay(HighPass(Noise(0.25f, 1f, seed), 900f), 14f),
        Decay(LowPass(Noise(0.3f, 1.2f, seed + 1), 400f), 9f),
        Decay(Sweep(180f, 50f, 0.2f, Wave.Sine, 0.8f), 10f))));

    /// <summary>A footstep on hard ground.</summary>
    public static AudioClip Footstep(int seed = 1) => Clip("footstep", Normalize(Mix(
        Decay(LowPass(Noise(0.09f, 1f, seed), 1400f), 7f),
        Decay(Sweep(110f, 70f, 0.07f, Wave.Sine, 0.5f), 8f)), 0.6f));

    /// <summary>A heavy body hitting the floor.</summary>
    public static AudioClip Thud(int seed = 1) => Clip("thud", Normalize(Mix(
        Decay(Sweep(90f, 40f, 0.35f, Wave.Sine, 1f), 6f),
        Decay(LowPass(Noise(0.25f, 0.8f, seed), 300f), 8f))));

    /// <summary>A short voiced grunt.</summary>
    public static AudioClip Grunt(int seed = 1, float pitchHz = 120f) => Clip("grunt", Normalize(Envelope(LowPass(Drive(Mix(
        Sweep(pitchHz * 1.2f, pitchHz * 0.8f, 0.3f, Wave.Saw, 0.7f),
        Noise(0.3f, 0.15f, seed)), 2.5f), 1200f), 0.02f, 0.08f, 0.7f, 0.12f), 0.7f));

    /// <summary>An electric zap.</summary>
    public static AudioClip Zap(int seed = 1) => Clip("zap", Normalize(Decay(Mix(
        Sweep(1800f, 200f, 0.25f, Wave.Square, 0.5f),
        HighPass(Noise(0.25f, 0.3f, seed), 2000f)), 4f), 0.7f));

    /// <summary>A UI click.</summary>
    public static AudioClip ClickSound() => Clip("click", Normalize(Decay(Tone(1400f, 0.035f, Wave.Triangle), 6f), 0.5f));

    /// <summary>An explosion: a crack, a low roar and a rumble that dies away to nothing.</summary>
    public static AudioClip Explosion(int seed = 1)
    {
        const float length = 2.6f;
        var s = Drive(Mix(
            Decay(HighPass(Noise(0.12f, 0.9f, seed + 3), 1200f), 14f),
            Decay(LowPass(Noise(length, 1f, seed, brown: true), 700f), 4.5f),
            Decay(LowPass(Noise(length, 0.7f, seed + 7, brown: true), 160f), 2.4f),
            Decay(Sweep(75f, 28f, 0.9f, Wave.Sine, 1f), 4f)), 1.6f);
        return Clip("explosion", Normalize(Envelope(HighPass(s, 25f), 0.001f, 0f, 1f, 1.2f), 0.95f));
    }

    /// <summary>A steady hiss for a jetpack; it loops without a click.</summary>
    public static AudioClip JetpackHiss(int seed = 1)
    {
        var s = Mix(HighPass(Noise(1f, 0.6f, seed), 700f), LowPass(Noise(1f, 0.8f, seed + 5, brown: true), 250f));
        // Cross-fade the ends so the loop point is seamless.
        var fade = Count(0.05f);
        for (var i = 0; i < fade; i++)
        {
            var k = (float)i / fade;
            s[i] = (s[i] * k) + (s[s.Length - fade + i] * (1 - k));
        }

        return Clip("jetpack", Normalize(s[..^fade], 0.5f));
    }

    /// <summary>A fire: a low breathing roar and sparse crackles; it loops without a click.</summary>
    public static AudioClip Fire(int seed = 1, float seconds = 3f)
    {
        var roar = LowPass(Noise(seconds + 0.3f, 1f, seed, brown: true), 450f);
        for (var i = 0; i < roar.Length; i++)
        {
            // A slow flicker of the flames' breath.
            var t = (float)i / DefaultRate;
            roar[i] *= 0.75f + (0.25f * MathF.Sin((t * 2.1f) + seed) * MathF.Sin((t * 0.7f) + (2f * seed)));
        }

        var s = Loop(roar, 0.3f);
        var pops = (int)(seconds * 22f);
        for (var i = 0; i < pops; i++)
        {
            var size = Hash(seed, i);
            var pop = Decay(LowPass(HighPass(Noise(0.004f + (0.01f * size), 1f, (seed * 1000) + i), 900f + (2500f * Hash(seed + 1, i))), 6000f), 6f);
            AddWrapped(s, pop, (int)(Hash(seed + 2, i) * s.Length), 0.15f + (0.85f * size * size));
        }

        return Clip("fire", Normalize(s, 0.6f));
    }

    /// <summary>A rising blip for pick-ups and power-ups.</summary>
    public static AudioClip Pickup() => Clip("pickup", Normalize(Envelope(Join(
        Tone(660f, 0.06f, Wave.Square, 0.4f), Tone(990f, 0.1f, Wave.Square, 0.4f)), 0.005f, 0.05f, 0.6f, 0.05f), 0.5f));

    private static int Count(float seconds) => Math.Max(0, (int)MathF.Round(seconds * DefaultRate));
}
