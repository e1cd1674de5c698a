/*
 * Synthesises the player's cues from noise, tones and grunts. Each property hands the session a
 * string key and the recipe to run for it, so a new cue needs a key of its own. Apart from the
 * jetpack's, the recipes normalise last, so the final number sets the cue's level whatever was
 * mixed in.
 */
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>The player's cues, synthesised once per engine (its session keeps them) and shared by its scenes.</summary>
public static class PlayerSounds
{
    public static AudioClip[] Steps => ArenaSession.Shared<AudioClip[]>("player steps", static () => [Step(1), Step(2), Step(3), Step(4)]);

    public static AudioClip[] Jumps => ArenaSession.Shared<AudioClip[]>("player jumps", static () => [Jump(1, 150f), Jump(2, 170f)]);

    /// <summary>
    /// Three rattles of 0.07 s with two gaps of 0.05 s last 0.31 s.
    /// </summary>
    public static AudioClip Ladder => ArenaSession.Shared("player ladder", static () => Synth.Clip("ladder", Synth.Normalize(Synth.Join(
        Rattle(1), Synth.Silence(0.05f), Rattle(2), Synth.Silence(0.05f), Rattle(3)), 0.4f)));

    public static AudioClip ChickenEat => ArenaSession.Shared("player eat", static () => Synth.Clip("eat", Synth.Normalize(Synth.Join(
        Chomp(1), Synth.Silence(0.06f), Chomp(2), Synth.Silence(0.06f), Chomp(3)), 0.6f)));

    public static AudioClip FallDamage => ArenaSession.Shared("player fall", static () => Synth.Clip("fall damage", Synth.Normalize(Synth.Mix(
        Synth.Thud(7).Samples, Synth.Grunt(5, 105f).Samples), 0.45f)));

    public static AudioClip Jetpack => ArenaSession.Shared("player jetpack", static () => Synth.JetpackHiss(3));

    /// <summary>
    /// The seed shapes both the grunt and the noise burst, so jumps differ in more than pitch.
    /// </summary>
    private static AudioClip Jump(int seed, float hz) => Synth.Clip("jump", Synth.Normalize(Synth.Mix(
        Synth.Grunt(seed, hz).Samples,
        Synth.Decay(Synth.LowPass(Synth.Noise(0.12f, 0.5f, seed), 900f), 8f)), 0.25f));

    // Under the guns: the player hears their own steps all the time.
    private static AudioClip Step(int seed) => Synth.Clip("footstep", Synth.Normalize(Synth.Footstep(seed).Samples, 0.3f));

    /// <summary>
    /// Seeds 1, 2 and 3 give 660, 700 and 740 Hz, so the ladder's rattles climb.
    /// </summary>
    private static float[] Rattle(int seed) =>
        Synth.Decay(Synth.Mix(Synth.Tone(620f + (seed * 40f), 0.07f, Wave.Square, 0.3f), Synth.HighPass(Synth.Noise(0.07f, 0.5f, seed), 2500f)), 7f);

    /// <summary>
    /// Seeds 1 to 3 become noise seeds 21 to 23, apart from the rattles' own.
    /// </summary>
    private static float[] Chomp(int seed) =>
        Synth.Decay(Synth.LowPass(Synth.Noise(0.09f, 1f, 20 + seed, brown: true), 1400f), 5f);
}
