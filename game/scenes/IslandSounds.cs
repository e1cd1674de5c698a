using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// The island's bed, synthesised once per engine (its session keeps it): wind in two unrelated halves (left and right),
/// surf rolling in from both sides at its own pace, and birds now and then.
/// </summary>
public static class IslandSounds
{
    public static SoundBedParts Bed => ArenaSession.Shared("island bed", Make);

    /// <summary>Adds the island's bed to the scene; <paramref name="windOnly"/> leaves a soft wind alone (under the menu's music).</summary>
    public static SoundBed Build(bool windOnly = false)
    {
        var b = Bed;
        return new GameObject("island bed").AddComponent(new SoundBed
        {
            Seed = 7,
            Layers = windOnly
                ? [new BedLayer(b.WindLeft, 0.1f, -0.7f), new BedLayer(b.WindRight, 0.1f, 0.7f)]
                :
                [
                    new BedLayer(b.WindLeft, 0.16f, -0.7f),
                    new BedLayer(b.WindRight, 0.16f, 0.7f),
                    new BedLayer(b.SurfLeft, 0.22f, -0.5f),
                    new BedLayer(b.SurfRight, 0.18f, 0.6f),
                ],
            Spots = windOnly ? [] : [new BedSpots(b.Birds, 1.5f, 6f, 0.05f, 0.16f)],
        });
    }

    private static SoundBedParts Make() => new(
        Synth.Wind(401, 14f, 220f, 900f),
        Synth.Wind(402, 15f, 240f, 1000f),
        Surf(411, 23f, [0.5f, 8.1f, 15.9f]),
        Surf(412, 19f, [3.3f, 11.8f]),
        [Chirps(421, 4, 4200f, 2900f), Chirps(422, 6, 3600f, 3100f), Whistle(423, 1900f, 2500f), Trill(424, 4700f), Chirps(425, 3, 5000f, 3800f)]);

    /// <summary>A steady low wash, and waves that build for two and a half seconds, break and drain away; loops exactly.</summary>
    private static AudioClip Surf(int seed, float seconds, float[] waves)
    {
        var s = Synth.Loop(Synth.LowPass(Synth.Noise(seconds + 1f, 0.35f, seed, brown: true), 300f), 1f);
        for (var w = 0; w < waves.Length; w++)
        {
            const float length = 7.5f;
            var wave = Synth.Noise(length, 1f, seed + 10 + w);
            Synth.Swept(wave, t => t < 2.5f ? 300f + (t * 500f) : 1700f * MathF.Exp(-(t - 2.5f) * 0.45f) + 250f, 1.4f, band: false);
            for (var i = 0; i < wave.Length; i++)
            {
                var t = (float)i / Synth.DefaultRate;
                var rise = MathF.Min(1f, t / 2.5f);
                var level = t < 2.5f ? rise * rise * 0.6f : (0.6f + (0.4f * MathF.Exp(-(t - 2.5f) * 6f))) * MathF.Exp(-(t - 2.5f) * 0.55f);
                wave[i] *= level * (1f - MathF.Max(0f, (t - (length - 0.5f)) / 0.5f));
            }

            Synth.AddWrapped(s, wave, (int)(waves[w] * Synth.DefaultRate), 0.9f + (0.2f * Synth.Hash(seed, w)));
        }

        return Synth.Clip("surf", Synth.Normalize(s, 0.6f));
    }

    /// <summary>A run of quick falling chirps.</summary>
    private static AudioClip Chirps(int seed, int count, float fromHz, float toHz)
    {
        var parts = new float[2 * count][];
        for (var i = 0; i < count; i++)
        {
            var len = 0.04f + (0.04f * Synth.Hash(seed, i));
            parts[2 * i] = Synth.Envelope(Synth.Sweep(fromHz * (0.95f + (0.1f * Synth.Hash(seed + 1, i))), toHz, len, Wave.Sine, 0.8f), 0.005f, 0.01f, 0.7f, 0.02f);
            parts[(2 * i) + 1] = Synth.Silence(0.03f + (0.09f * Synth.Hash(seed + 2, i)));
        }

        return Synth.Clip("bird", Synth.Normalize(Synth.Join(parts), 0.6f));
    }

    /// <summary>Two rising notes, the second higher.</summary>
    private static AudioClip Whistle(int seed, float lowHz, float highHz) => Synth.Clip("bird", Synth.Normalize(Synth.Join(
        Synth.Envelope(Synth.Sweep(lowHz, lowHz * 1.15f, 0.18f, Wave.Sine), 0.02f, 0.05f, 0.8f, 0.05f),
        Synth.Silence(0.08f + (0.05f * Synth.Hash(seed, 0))),
        Synth.Envelope(Synth.Sweep(highHz, highHz * 1.2f, 0.25f, Wave.Sine), 0.02f, 0.05f, 0.8f, 0.08f)), 0.5f));

    /// <summary>A fast warble.</summary>
    private static AudioClip Trill(int seed, float hz)
    {
        var s = Synth.Tone(hz, 0.6f, Wave.Sine);
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / Synth.DefaultRate;
            s[i] *= 0.5f + (0.5f * MathF.Sin(t * (28f + (4f * Synth.Hash(seed, 0))) * MathF.Tau));
        }

        return Synth.Clip("bird", Synth.Normalize(Synth.Envelope(s, 0.05f, 0.1f, 0.8f, 0.2f), 0.45f));
    }
}

/// <summary>The clips of a scene's bed.</summary>
public sealed record SoundBedParts(AudioClip WindLeft, AudioClip WindRight, AudioClip SurfLeft, AudioClip SurfRight, AudioClip[] Birds);
