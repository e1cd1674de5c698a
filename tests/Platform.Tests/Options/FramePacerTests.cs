/*
 * Runs a frame pacer on a hand-driven clock, so the measured rates come from arithmetic and not
 * from real time. A frame is an advance of the clock by its work followed by EndFrame; where the
 * rate under a cap matters, the wait callback advances the same clock, so waiting counts as
 * elapsed time.
 */
namespace FeralArena.Platform.Tests.Options;

public class FramePacerTests
{
    /// <summary>Runs <paramref name="frames"/> frames that each take <paramref name="work"/> seconds; returns frames a second of wall time.</summary>
    private static double Rate(int cap, double work, int frames, ManualClock clock, FramePacer pacer)
    {
        var start = clock.Seconds;
        for (var i = 0; i < frames; i++)
        {
            clock.Advance(work);
            pacer.EndFrame(cap);
        }

        return frames / (clock.Seconds - start);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    [InlineData(144)]
    public void Fast_frames_are_held_to_the_cap(int cap)
    {
        var clock = new ManualClock();
        var pacer = new FramePacer(clock, clock.Advance);
        Assert.Equal(cap, Rate(cap, 0.002, 1000, clock, pacer), cap * 0.01);
    }

    [Fact]
    public void Frames_slower_than_the_cap_are_not_slowed_further_nor_made_up_for_afterwards()
    {
        var clock = new ManualClock();
        var waited = 0.0;
        var pacer = new FramePacer(clock, s =>
        {
            waited += s;
            clock.Advance(s);
        });
        // A frame's 0.04 s of work is already longer than 1/60 s, so the rate stays at 1 / 0.04 =
        // 25.
        Assert.Equal(25.0, Rate(60, 0.04, 100, clock, pacer), 0.01);
        Assert.Equal(0.0, waited);

        // After the slow stretch the frames are paced again at once: no burst to catch up.
        var first = clock.Seconds;
        clock.Advance(0.001);
        pacer.EndFrame(60);
        clock.Advance(0.001);
        pacer.EndFrame(60);
        // The two frames do only 2 ms of work, so reaching 16.7 ms takes a wait; the 1e-9 absorbs
        // rounding.
        Assert.True(clock.Seconds - first >= (1.0 / 60) - 1e-9, $"two quick frames took {clock.Seconds - first:F4} s");
    }

    [Fact]
    public void Without_a_cap_nothing_waits()
    {
        var clock = new ManualClock();
        var waits = 0;
        var pacer = new FramePacer(clock, _ => waits++);
        Rate(0, 0.001, 500, clock, pacer);
        Assert.Equal(0, waits);
    }
}
