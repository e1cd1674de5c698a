using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>
/// The yard's bed at dusk, synthesised once per process: the low hum of a city beyond the fences
/// (two unrelated halves, left and right), crickets, and now and then dogs barking far off or a
/// car passing on a distant road.
/// </summary>
public static class YardSounds
{
    // Clips are immutable: made once, on first use, and shared by every yard.
    private static readonly Lazy<(AudioClip[] Layers, AudioClip[] Dogs, AudioClip[] Cars)> s_clips = new(Make);

    /// <summary>The looping layers: the city's two halves and the two crickets.</summary>
    internal static AudioClip[] Layers => s_clips.Value.Layers;

    /// <summary>Adds the yard's bed to the scene.</summary>
    public static SoundBed Build()
    {
        var (layers, dogs, cars) = s_clips.Value;
        return new GameObject("yard bed").AddComponent(new SoundBed
        {
            Seed = 11,
            Layers =
            [
                new BedLayer(layers[0], 0.11f, -0.7f),
                new BedLayer(layers[1], 0.11f, 0.7f),
                new BedLayer(layers[2], 0.05f, -0.4f),
                new BedLayer(layers[3], 0.04f, 0.5f),
            ],
            Spots =
            [
                new BedSpots(dogs, 4f, 11f, 0.08f, 0.2f),
                new BedSpots(cars, 6f, 14f, 0.1f, 0.2f, 0.9f),
            ],
        });
    }

    private static (AudioClip[], AudioClip[], AudioClip[]) Make() => (
        [Hum(501, 13f), Hum(502, 14f), Crickets(511, 9f, 4600f), Crickets(512, 11f, 4150f)],
        [Dogs(521, 2), Dogs(522, 3), Dogs(523, 1), Dogs(524, 4)],
        [Car(531), Car(532)]);

    /// <summary>Distant traffic: a low roar that swells and settles.</summary>
    private static AudioClip Hum(int seed, float seconds)
    {
        var s = Synth.Noise(seconds + 1f, 1f, seed, brown: true);
        Synth.Swept(s, t => 90f + (160f * Synth.Drift(seed, t, 0.05f)), 1.2f, band: false);
        for (var i = 0; i < s.Length; i++)
        {
            s[i] *= 0.6f + (0.4f * Synth.Drift(seed + 5, (float)i / Synth.DefaultRate, 0.04f));
        }

        // Filtered before the loop is closed: a filter run over the seam starts from rest and would click there.
        return Synth.Clip("city hum", Synth.Normalize(Synth.Loop(Synth.HighPass(s, 35f), 1f), 0.6f));
    }

    /// <summary>A cricket: chirps of three quick pulses, about twice a second, written round the loop.</summary>
    private static AudioClip Crickets(int seed, float seconds, float hz)
    {
        var s = new float[(int)(seconds * Synth.DefaultRate)];
        var pulse = Synth.Envelope(Synth.Tone(hz, 0.018f, Wave.Sine), 0.003f, 0.005f, 0.7f, 0.006f);
        var t = 0f;
        for (var i = 0; t < seconds; i++)
        {
            var level = 0.6f + (0.4f * Synth.Hash(seed, i));
            for (var p = 0; p < 3; p++)
            {
                Synth.AddWrapped(s, pulse, (int)((t + (p * 0.03f)) * Synth.DefaultRate), level);
            }

            t += 0.42f + (0.2f * Synth.Hash(seed + 1, i));
        }

        return Synth.Clip("crickets", Synth.Normalize(s, 0.5f));
    }

    /// <summary>A dog far off: a few barks, dulled by the distance and answered by the houses.</summary>
    private static AudioClip Dogs(int seed, int barks)
    {
        var s = new float[(int)((0.5f * barks + 0.8f) * Synth.DefaultRate)];
        var at = 0f;
        for (var i = 0; i < barks; i++)
        {
            var pitch = 470f + (120f * Synth.Hash(seed, i));
            var bark = Synth.Mix(Synth.Sweep(pitch, pitch * 0.7f, 0.15f, Wave.Saw, 0.8f), Synth.Noise(0.15f, 0.3f, seed + i));
            Synth.Envelope(bark, 0.008f, 0.05f, 0.5f, 0.07f);
            Synth.LowPass(Synth.BandPass(bark, 900f + (200f * Synth.Hash(seed + 1, i)), 1.1f), 1600f);
            var start = (int)(at * Synth.DefaultRate);
            Synth.AddWrapped(s, bark, start);
            Synth.AddWrapped(s, bark, start + (int)(0.11f * Synth.DefaultRate), 0.3f);
            Synth.AddWrapped(s, bark, start + (int)(0.27f * Synth.DefaultRate), 0.14f);
            at += 0.32f + (0.25f * Synth.Hash(seed + 2, i));
        }

        return Synth.Clip("distant dog", Synth.Normalize(Synth.Envelope(s, 0.001f, 0f, 1f, 0.2f), 0.6f));
    }

    /// <summary>A car passing on a road far off: a rushing swell that rises and falls in pitch.</summary>
    private static AudioClip Car(int seed)
    {
        const float length = 5f;
        var s = Synth.Noise(length, 1f, seed);
        Synth.Swept(s, t => 350f + (500f * MathF.Exp(-MathF.Pow((t - 2.3f) / 0.9f, 2f))) - (t > 2.3f ? 80f : 0f), 1.3f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / Synth.DefaultRate;
            s[i] *= MathF.Exp(-MathF.Pow((t - 2.4f) / 1.1f, 2f));
        }

        return Synth.Clip("distant car", Synth.Normalize(s, 0.5f));
    }
}
