/*
 * Checks the yard's ambient layers twice: as raw samples, for a smooth loop, and as a playing bed,
 * through the peak of the mixed output.
 */
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Kit.Tests.Audio;

public class YardSoundTests
{
    [Fact]
    public void The_yards_layers_loop_without_a_click_and_its_bed_plays_under_the_effects_volume()
    {
        foreach (var clip in YardSounds.Layers)
        {
            var s = clip.Samples;
            // The mean jump between neighbouring samples is the yardstick for the seam from last
            // sample to first. A fixed limit would be too strict for loud clips and too loose for
            // quiet ones.
            var step = 0.0;
            for (var i = 1; i < s.Length; i++)
            {
                step += MathF.Abs(s[i] - s[i - 1]);
            }

            step /= s.Length - 1;
            Assert.True(MathF.Abs(s[0] - s[^1]) < 4 * step, $"{clip.Name}: the seam jumps {MathF.Abs(s[0] - s[^1]) / step:0.0} times a usual step");
        }

        using var w = new TestWorld();
        var output = new NullAudioOutput();
        w.Engine.Services.Set<IAudioOutput>(output);
        var bed = YardSounds.Build();
        w.Step(10, 0.02);
        Assert.All(bed.LayerSources, s => Assert.True(s.IsPlaying && s.Channel == AudioChannel.Ambience));
        Assert.True(Peak(output.LastMix) > 0.01f);
        w.Engine.EffectsVolume = 0f;
        w.Step(2, 0.02);
        Assert.Equal(0f, Peak(output.LastMix));
    }

    /// <summary>
    /// Takes absolute values so negative swings count; an empty mix gives 0.
    /// </summary>
    private static float Peak(ReadOnlySpan<float> s)
    {
        var p = 0f;
        foreach (var v in s)
        {
            p = MathF.Max(p, MathF.Abs(v));
        }

        return p;
    }
}
