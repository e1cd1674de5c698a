using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// The menu's music: eight bars in A minor at 100 beats a minute (19.2 s), drums, bass, a pad and,
/// in the second half, an arpeggio with an echo, synthesised once per process as a left and a
/// right half. Every note is written round the end of the loop, so tails ring on into its start
/// and it loops without a seam.
/// </summary>
public static class MenuMusic
{
    private const float Beat = 0.6f;
    private const int Bars = 8;

    // Chord roots (MIDI notes) and whether the chord is minor: Am F C G | Am F G E.
    private static readonly (int Root, bool Minor)[] s_chords = [(57, true), (53, false), (60, false), (55, false), (57, true), (53, false), (55, false), (52, false)];

    public static (AudioClip Left, AudioClip Right) Clips => ArenaSession.Shared("menu music", static () => Make().ToTuple()).ToValueTuple();

    /// <summary>Adds the music, on the music bus, to the scene.</summary>
    public static SoundBed Build()
    {
        var (left, right) = Clips;
        return new GameObject("menu music").AddComponent(new SoundBed
        {
            Channel = AudioChannel.Music,
            Layers = [new BedLayer(left, 0.55f, -1f), new BedLayer(right, 0.55f, 1f)],
        });
    }

    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private static (AudioClip, AudioClip) Make()
    {
        var n = (int)(Bars * 4 * Beat * Synth.DefaultRate);
        var l = new float[n];
        var r = new float[n];
        void Put(float[] part, float beat, float left, float right)
        {
            // 10 ms in, so no attack falls on the loop's first sample.
            var at = (int)(((beat * Beat) + 0.01f) * Synth.DefaultRate);
            Synth.AddWrapped(l, part, at, left);
            Synth.AddWrapped(r, part, at, right);
        }

        var kick = Synth.Mix(Synth.Decay(Synth.Sweep(130f, 42f, 0.32f, Wave.Sine, 1f), 6f), Synth.Decay(Synth.LowPass(Synth.Noise(0.02f, 0.5f, 3), 2000f), 10f));
        var snare = Synth.Mix(Synth.Decay(Synth.HighPass(Synth.Noise(0.22f, 0.8f, 5), 1200f), 9f), Synth.Decay(Synth.Tone(190f, 0.12f, Wave.Triangle, 0.5f), 12f));
        var hat = Synth.Decay(Synth.HighPass(Synth.Noise(0.05f, 0.35f, 7), 7000f), 10f);
        var openHat = Synth.Decay(Synth.HighPass(Synth.Noise(0.25f, 0.3f, 8), 6500f), 5f);
        for (var bar = 0; bar < Bars; bar++)
        {
            var b0 = bar * 4f;
            var (root, minor) = s_chords[bar];
            int[] chord = [0, minor ? 3 : 4, 7];

            // Drums: kick on one and three (and a push before the next bar in odd bars), snare on two and four.
            Put(kick, b0, 0.9f, 0.9f);
            Put(kick, b0 + 2f, 0.9f, 0.9f);
            if (bar % 2 == 1)
            {
                Put(kick, b0 + 3.5f, 0.6f, 0.6f);
            }

            Put(snare, b0 + 1f, 0.55f, 0.65f);
            Put(snare, b0 + 3f, 0.55f, 0.65f);
            for (var e = 0; e < 8; e++)
            {
                Put(e == 7 ? openHat : hat, b0 + (e * 0.5f), 0.45f, e % 2 == 0 ? 0.9f : 0.7f);
            }

            // Bass in eighths, two octaves down, with an octave and a fifth for drive.
            int[] steps = [0, 0, 12, 0, 7, 0, 12, 10];
            for (var e = 0; e < 8; e++)
            {
                var note = Synth.Envelope(Synth.LowPass(Synth.Tone(Hz(root - 24 + steps[e]), 0.28f, Wave.Saw, 1f), 700f), 0.005f, 0.08f, 0.6f, 0.06f);
                Put(note, b0 + (e * 0.5f), 0.5f, 0.5f);
            }

            // The pad: each chord note a pair of slightly detuned saws, wide.
            foreach (var step in chord)
            {
                var hz = Hz(root + step);
                var a = Synth.Envelope(Synth.LowPass(Synth.Tone(hz * 0.997f, (4f * Beat) + 0.6f, Wave.Saw, 1f), 1800f), 0.35f, 0.4f, 0.8f, 0.6f);
                var c = Synth.Envelope(Synth.LowPass(Synth.Tone(hz * 1.004f, (4f * Beat) + 0.6f, Wave.Saw, 1f), 1800f), 0.35f, 0.4f, 0.8f, 0.6f);
                Put(a, b0, 0.09f, 0.03f);
                Put(c, b0, 0.03f, 0.09f);
            }

            // In the second half, an arpeggio of plucks, echoed on the other side a dotted eighth later.
            if (bar >= 4)
            {
                int[] arp = [0, 1, 2, 1, 2, 0, 1, 2];
                for (var e = 0; e < 8; e++)
                {
                    var hz = Hz(root + 12 + chord[arp[e]]);
                    var pluck = Synth.Decay(Synth.LowPass(Synth.Tone(hz, 0.3f, Wave.Square, 1f), 2400f), 9f);
                    Put(pluck, b0 + (e * 0.5f), 0.18f, 0.08f);
                    Put(pluck, b0 + (e * 0.5f) + 0.75f, 0.03f, 0.08f);
                }
            }
        }

        // One factor for both halves keeps the balance between them.
        var peak = 0f;
        for (var i = 0; i < n; i++)
        {
            peak = MathF.Max(peak, MathF.Max(MathF.Abs(l[i]), MathF.Abs(r[i])));
        }

        for (var i = 0; i < n; i++)
        {
            l[i] *= 0.7f / peak;
            r[i] *= 0.7f / peak;
        }

        return (Synth.Clip("menu music left", l), Synth.Clip("menu music right", r));
    }
}
