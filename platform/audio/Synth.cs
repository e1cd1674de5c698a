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

    /// <summary>An explosion: a long low roar.</summary>
    public static AudioClip Explosion(int seed = 1) => Clip("explosion", Normalize(Drive(Mix(
        Decay(LowPass(Noise(1.6f, 1f, seed, brown: true), 600f), 3.5f),
        Decay(HighPass(Noise(0.4f, 0.6f, seed + 3), 1500f), 10f),
        Decay(Sweep(70f, 30f, 1f, Wave.Sine, 1f), 4f)), 1.8f)));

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

    /// <summary>A rising blip for pick-ups and power-ups.</summary>
    public static AudioClip Pickup() => Clip("pickup", Normalize(Envelope(Join(
        Tone(660f, 0.06f, Wave.Square, 0.4f), Tone(990f, 0.1f, Wave.Square, 0.4f)), 0.005f, 0.05f, 0.6f, 0.05f), 0.5f));

    private static int Count(float seconds) => Math.Max(0, (int)MathF.Round(seconds * DefaultRate));
}
