/*
 * Draws pixel pictures and synthesises sounds for the guns from numbers alone, with no shared
 * state, so the methods can be called in any order. Each picture method clears a new texture,
 * paints shapes from back to front, calls Apply after the last shape and wraps the texture in a
 * sprite of the same name. Each sound method layers noise with tones or sweeps, shapes the result,
 * normalises it and names the clip; shots and the rocket launch share the "shot_" prefix. The
 * caller's seed feeds the noise, and the reload also uses the next two seeds for its later clicks.
 */
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>The guns' pictures, flashes and sounds, made in code.</summary>
public static class GunArt
{
    /// <summary>A side view of a gun for the gun race: body, barrel, grip and the extras it has.</summary>
    public static Sprite MakeGunSprite(string name, Color body, Color accent, float barrel, bool scope, bool stock, bool drum)
    {
        var t = new Texture(128, 64, "gun_" + name);
        t.Fill(Color.Clear);
        var outline = new Color(0.08f, 0.08f, 0.1f);
        // The barrel starts at x 84, so its length only shows above about 0.55: 1 ends it at 120,
        // while 0.5 gives 80 and the Math.Max calls below keep a stub 4 wide. Above 1.1 it would
        // pass the texture's right edge at 128.
        var barrelEnd = 40 + (int)(barrel * 80f);
        // Each part is painted in the outline colour first and then smaller in its own colour,
        // which leaves the dark border; swapping a pair would hide the colour.
        t.FillRect(26, 22, 60, 16, outline);
        t.FillRect(28, 24, 56, 12, body);
        t.FillRect(84, 27, Math.Max(4, barrelEnd - 84), 6, outline);
        t.FillRect(84, 28, Math.Max(2, barrelEnd - 86), 4, accent);
        t.DrawLine(40f, 36f, 34f, 56f, 9f, outline);
        t.DrawLine(40f, 36f, 34f, 55f, 6f, accent);
        if (stock)
        {
            t.FillRect(4, 24, 24, 14, outline);
            t.FillRect(6, 26, 22, 10, accent);
        }

        if (scope)
        {
            t.FillRect(44, 12, 34, 9, outline);
            t.FillCircle(78f, 16f, 5f, new Color(0.3f, 0.6f, 0.9f));
        }

        if (drum)
        {
            t.FillCircle(62f, 44f, 10f, outline);
            t.FillCircle(62f, 44f, 7f, accent);
        }

        t.Apply();
        return new Sprite(t) { Name = "gun_" + name };
    }

    /// <summary>A four-pointed spark for muzzle flashes.</summary>
    public static Sprite MakeFlashSprite()
    {
        var t = new Texture(64, 64, "muzzle_flash");
        t.Fill(Color.Clear);
        var hot = new Color(1f, 0.95f, 0.6f);
        var warm = new Color(1f, 0.6f, 0.15f, 0.8f);
        t.DrawLine(4f, 32f, 60f, 32f, 8f, warm);
        t.DrawLine(32f, 4f, 32f, 60f, 8f, warm);
        t.DrawLine(14f, 14f, 50f, 50f, 5f, warm);
        t.DrawLine(50f, 14f, 14f, 50f, 5f, warm);
        // Painted last so the hot core covers the crossing of the four strokes.
        t.FillCircle(32f, 32f, 12f, hot);
        t.Apply();
        return new Sprite(t) { Name = "muzzle_flash" };
    }

    /// <summary>A soft round puff for hit and explosion particles.</summary>
    public static Sprite MakePuffSprite()
    {
        var t = new Texture(32, 32, "puff");
        t.Fill(Color.Clear);
        // Radii 15, 12, 9, 6 and 3: the centre is painted five times, the rim once.
        for (var r = 15; r > 0; r -= 3)
        {
            t.FillCircle(16f, 16f, r, new Color(1f, 1f, 1f, 0.25f));
        }

        t.Apply();
        return new Sprite(t) { Name = "puff" };
    }

    /// <summary>A gun's report: <paramref name="weight"/> 0 is a light crack, 1 a heavy boom.</summary>
    public static AudioClip MakeShot(string name, int seed, float weight)
    {
        // Weight is not clamped. From 0 to 1 the length goes from 0.12 to 0.47 s, the noise cutoff
        // from 5200 down to 1400, the sweep's start from 180 down to 90 and the decay rate from 9
        // to 4, so heavy shots are longer and duller.
        var length = 0.12f + (weight * 0.35f);
        var body = Synth.LowPass(Synth.Noise(length, 1f, seed), 5200f - (weight * 3800f));
        var thump = Synth.Sweep(180f - (weight * 90f), 45f, length, Wave.Sine, 0.6f + (weight * 0.6f));
        var mix = Synth.Decay(Synth.Drive(Synth.Mix(body, thump), 1.5f + (weight * 2f)), 9f - (weight * 5f));
        return Synth.Clip("shot_" + name, Synth.Normalize(mix, 0.6f));
    }

    /// <summary>The rocket's launch: a rushing hiss.</summary>
    public static AudioClip MakeLaunch(int seed) => Synth.Clip("shot_RPG", Synth.Normalize(Synth.Envelope(Synth.Mix(
        Synth.LowPass(Synth.Noise(0.6f, 1f, seed), 1800f),
        Synth.Sweep(90f, 320f, 0.6f, Wave.Saw, 0.25f)), 0.02f, 0.2f, 0.5f, 0.3f), 0.8f));

    /// <summary>Magazine out, magazine in, slide.</summary>
    public static AudioClip MakeReload(int seed) => Synth.Clip("reload", Synth.Normalize(Synth.Join(
        Synth.Decay(Synth.HighPass(Synth.Noise(0.05f, 0.8f, seed), 1500f), 8f),
        Synth.Silence(0.45f),
        Synth.Decay(Synth.Mix(Synth.Tone(900f, 0.06f, Wave.Square, 0.4f), Synth.Noise(0.06f, 0.5f, seed + 1)), 6f),
        Synth.Silence(0.55f),
        Synth.Decay(Synth.Mix(Synth.Tone(1300f, 0.05f, Wave.Triangle, 0.5f), Synth.HighPass(Synth.Noise(0.08f, 0.6f, seed + 2), 2500f)), 7f)), 0.6f));
}
