/*
 * Synthesises the player's and weapons' clips from noise, tones and sweeps while the object is
 * constructed, so play only needs finished clips. The constructor feeds each sound's numbers to
 * one of four recipes, Shot, Silenced, Reload or Steps, which shape layers, mix or join them and
 * normalise the result. PlayerBuilder hands the clips to the firearms, the axe and the player's
 * controller.
 */
using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>The player's and the firearms' sounds, synthesised once per scene build.</summary>
public sealed class KitSounds
{
    public KitSounds()
    {
        RifleShot = Shot("assault57 shot", 11, 4200f, 120f, 8f, 2.6f);
        RifleSilenced = Silenced("assault57 suppressed", 12);
        PistolShot = Shot("old_pistol shot", 13, 3000f, 150f, 10f, 2f);
        PistolSilenced = Silenced("old_pistol suppressed", 14);
        // The two gaps time the sounds to the reload. The pistol's empty reload has 0.3 s and 0.5
        // s of silence and lasts about 1.06 s, just within the 1.16 s its pose takes.
        ReloadLoaded = Reload("reload", 15, 0.38f, 0.5f);
        ReloadEmpty = Reload("reload empty", 16, 0.5f, 0.8f);
        PistolReloadLoaded = Reload("pistol reload", 17, 0.42f, 0.55f);
        PistolReloadEmpty = Reload("pistol reload empty", 18, 0.3f, 0.5f);
        // The second number is seconds per step: a walk loop of two steps lasts 1 s, a run loop
        // 0.62 s. Steps also uses the seed after the one given, so the seeds here go up by two.
        Walk = Steps("walk", 0.5f, 0.8f, 1800f, 21);
        Run = Steps("run", 0.31f, 1f, 2200f, 23);
        SideWalk = Steps("side walk", 0.6f, 0.7f, 1600f, 25);
        DuckWalk = Steps("duck walk", 0.75f, 0.45f, 1200f, 27);
        Click = Synth.ClickSound();
    }

    public AudioClip RifleShot { get; }

    public AudioClip RifleSilenced { get; }

    public AudioClip PistolShot { get; }

    public AudioClip PistolSilenced { get; }

    public AudioClip ReloadLoaded { get; }

    public AudioClip ReloadEmpty { get; }

    public AudioClip PistolReloadLoaded { get; }

    public AudioClip PistolReloadEmpty { get; }

    /// <summary>Footstep loops, one step per half of the loop.</summary>
    public AudioClip Walk { get; }

    public AudioClip Run { get; }

    public AudioClip SideWalk { get; }

    public AudioClip DuckWalk { get; }

    public AudioClip Click { get; }

    /// <summary>The axe's swing: a rising whoosh of air.</summary>
    public AudioClip AxeSwing { get; } = Synth.Clip("axe_swing", Synth.Normalize(Synth.Envelope(Synth.LowPass(Synth.Noise(0.35f, 1f, 301), 1800f), 0.12f, 0.15f, 0.3f, 0.08f), 0.5f));

    /// <summary>
    /// Layers a noise crack, a falling low thump and a longer rumble. Higher brightness lets more
    /// of the crack's treble through, which sets the rifle apart from the duller pistol.
    /// </summary>
    private static AudioClip Shot(string name, int seed, float brightness, float thumpHz, float decay, float drive)
    {
        var length = 0.45f;
        var crack = Synth.LowPass(Synth.Noise(length, 1f, seed), brightness);
        var thump = Synth.Sweep(thumpHz, 40f, length, Wave.Sine, 0.9f);
        var tail = Synth.Decay(Synth.LowPass(Synth.Noise(length, 0.4f, seed + 100, brown: true), 700f), 3f);
        // Drive comes before the decay, so the crack and thump are distorted at full level and
        // then fade. The tail joins afterwards, undistorted, and with its slower decay it is what
        // remains at the end.
        var mix = Synth.Mix(Synth.Decay(Synth.Drive(Synth.Mix(crack, thump), drive), decay), tail);
        // Below a bang: the player hears their own rifle most of all.
        return Synth.Clip(name, Synth.Normalize(mix, 0.55f));
    }

    private static AudioClip Silenced(string name, int seed)
    {
        var puff = Synth.Decay(Synth.LowPass(Synth.Noise(0.18f, 1f, seed), 1400f), 14f);
        var clack = Synth.Decay(Synth.HighPass(Synth.Noise(0.05f, 0.5f, seed + 1), 3000f), 12f);
        return Synth.Clip(name, Synth.Normalize(Synth.Mix(puff, clack), 0.6f));
    }

    /// <summary>
    /// Three sounds in a row, a click, a slide and a snap, with gapOut and gapIn as the silences
    /// between them.
    /// </summary>
    private static AudioClip Reload(string name, int seed, float gapOut, float gapIn)
    {
        var click = Synth.Decay(Synth.Mix(Synth.Tone(850f, 0.05f, Wave.Square, 0.35f), Synth.HighPass(Synth.Noise(0.05f, 0.6f, seed), 2000f)), 7f);
        var slide = Synth.Decay(Synth.HighPass(Synth.Noise(0.14f, 0.5f, seed + 1), 1200f), 4f);
        var snap = Synth.Decay(Synth.Mix(Synth.Tone(1250f, 0.05f, Wave.Triangle, 0.5f), Synth.HighPass(Synth.Noise(0.07f, 0.7f, seed + 2), 2600f)), 7f);
        return Synth.Clip(name, Synth.Normalize(Synth.Join(click, Synth.Silence(gapOut), slide, Synth.Silence(gapIn), snap), 0.45f));
    }

    // A loop of two steps, so a looping source keeps the cadence of the stance.
    private static AudioClip Steps(string name, float interval, float volume, float cutoff, int seed)
    {
        var step1 = Synth.Decay(Synth.LowPass(Synth.Noise(0.12f, volume, seed, brown: true), cutoff), 6f);
        // The second step is a tenth quieter and duller and has its own noise, so the two feet
        // sound different.
        var step2 = Synth.Decay(Synth.LowPass(Synth.Noise(0.12f, volume * 0.9f, seed + 1, brown: true), cutoff * 0.9f), 6f);
        // A step takes 0.12 s of its interval and silence fills the rest: 0.19 s when running. The
        // floor of 0.02 s keeps the length positive for intervals shorter than the step itself.
        var gap = MathF.Max(0.02f, interval - 0.12f);
        // Normalising evens out the level of the noise, so the stance's loudness is set again
        // here: a peak of 0.5 for the run and 0.225 for the duck walk.
        return Synth.Clip(name, Synth.Normalize(Synth.Join(step1, Synth.Silence(gap), step2, Synth.Silence(gap)), 0.5f * volume));
    }
}
