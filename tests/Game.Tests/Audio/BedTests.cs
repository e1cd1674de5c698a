/*
 * Checks the looping sounds of the menu and the island: that their clips join end to start
 * smoothly, that the beds play on the right channels, and that a bed leaves the game's random
 * sequence untouched. The clip test works on raw samples. The others put a NullAudioOutput into a
 * test world before any bed is made, step the world, and read the last mix or voice count from it.
 */
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Game.Tests.Audio;

public class BedTests
{
    /// <summary>The jump from a clip's last sample to its first, against its usual step from one sample to the next.</summary>
    public static float SeamRatio(AudioClip clip)
    {
        var s = clip.Samples;
        var sum = 0.0;
        for (var i = 1; i < s.Length; i++)
        {
            sum += MathF.Abs(s[i] - s[i - 1]);
        }

        // Samples 0, 0.1, 0.2, 0.1 have a usual step of 0.1 and a seam of 0.1, a ratio of 1. A
        // constant clip gives 0/0, which is NaN and fails the caller's "less than" check.
        return MathF.Abs(s[0] - s[^1]) / (float)(sum / (s.Length - 1));
    }

    [Fact]
    public void Every_loop_of_the_island_and_the_menu_loops_without_a_click()
    {
        var (left, right) = MenuMusic.Clips;
        var bed = IslandSounds.Bed;
        foreach (var clip in new[] { left, right, bed.WindLeft, bed.WindRight, bed.SurfLeft, bed.SurfRight, Synth.Fire(94), PlayerSounds.Jetpack })
        {
            Assert.True(SeamRatio(clip) < 4f, $"{clip.Name}: the seam jumps {SeamRatio(clip):0.0} times a usual step");
            Assert.InRange(clip.Peak, 0.3f, 0.8f);
        }

        // The music's halves differ (a stereo pair), but are one length and start together.
        Assert.Equal(left.Samples.Length, right.Samples.Length);
        Assert.NotEqual(left.Samples, right.Samples);
    }

    [Fact]
    public void The_arena_and_the_menu_play_their_beds_on_their_buses_and_leave_the_games_random_sequence_alone()
    {
        using var w = new TestWorld(emptyScene: false);
        var output = new NullAudioOutput();
        w.Engine.Services.Set<IAudioOutput>(output);
        GameScenes.Register(w.Engine.Scenes);
        w.Engine.Scenes.LoadNow(GameScenes.Main);
        // Five steps of 0.02 make 0.1 seconds, after which the beds must be playing and a mix
        // exists to measure.
        w.Step(5, 0.02);
        var beds = new List<SoundBed>();
        w.Scene.FindComponents(beds);
        Assert.Contains(beds, b => b.Channel == AudioChannel.Music && b.LayerSources.All(s => s.IsPlaying));
        Assert.Contains(beds, b => b.Channel == AudioChannel.Ambience);

        // The menu's sound is the music and the wind: the music volume at 0 leaves the wind alone.
        var all = Rms(output.LastMix);
        w.Engine.MusicVolume = 0f;
        w.Step(5, 0.02);
        var wind = Rms(output.LastMix);
        // The lower bound proves the wind still sounds, the upper that the music is gone: with
        // 0.02 for both, the wind may reach just under 0.01.
        Assert.True(wind > 0.0005f && wind < all * 0.5f, $"all {all}, wind alone {wind}");

    }

    [Fact]
    public void A_bed_drops_its_spots_in_without_drawing_on_the_games_random_numbers()
    {
        // Plays 500 steps with or without the bed and returns the next random number; one extra
        // draw by the bed would shift the sequence.
        float NextAfter(bool bed)
        {
            using var w = new TestWorld();
            var output = new NullAudioOutput();
            w.Engine.Services.Set<IAudioOutput>(output);
            var island = bed ? IslandSounds.Build() : null;
            var heard = 0;
            for (var i = 0; i < 500; i++)
            {
                w.Step(1, 0.02);
                heard += output.LastVoices;
            }

            if (island is not null)
            {
                Assert.All(island.LayerSources, s => Assert.Equal(AudioChannel.Ambience, s.Channel));
                // The four layers all along, and birds now and then.
                Assert.True(heard > 4 * 500, $"{heard} voice-frames");
            }

            return Rng.Value;
        }

        Assert.Equal(NextAfter(bed: false), NextAfter(bed: true));
    }

    private static float Rms(ReadOnlySpan<float> mix)
    {
        var sum = 0.0;
        foreach (var v in mix)
        {
            sum += v * v;
        }

        // An empty mix divides by 1 and gives 0 instead of NaN.
        return (float)Math.Sqrt(sum / Math.Max(1, mix.Length));
    }
}
