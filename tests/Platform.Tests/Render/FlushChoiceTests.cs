using FeralArena.Platform.Rendering;

namespace FeralArena.Platform.Tests.Render;

public class FlushChoiceTests
{
    /// <summary>A new choice flushes through its first frames, then probes.</summary>
    private static FlushChoice Settled()
    {
        var choice = new FlushChoice();
        for (var i = 0; i < FlushChoice.FirstProbeAfter; i++)
        {
            Assert.True(choice.On);
            choice.FrameDone(500.0);
        }

        return choice;
    }

    /// <summary>Plays one probe with frames taking <paramref name="onMs"/> flushing and <paramref name="offMs"/> without.</summary>
    private static void Probe(FlushChoice choice, double onMs, double offMs)
    {
        for (var i = 0; i < FlushChoice.Window * FlushChoice.Windows; i++)
        {
            choice.FrameDone(choice.On ? onMs : offMs);
        }
    }

    [Theory]
    [InlineData(10.0, 14.0, true)]
    [InlineData(14.0, 10.0, false)]
    // Within the margin the way in use stays.
    [InlineData(10.2, 10.0, true)]
    public void A_probe_keeps_the_faster_way_and_a_small_difference_changes_nothing(double onMs, double offMs, bool flushes)
    {
        var choice = Settled();
        Probe(choice, onMs, offMs);
        Assert.Equal(flushes, choice.On);
        Assert.Equal(1, choice.Probes);
    }

    [Fact]
    public void The_choice_holds_between_probes_and_the_next_probe_turns_back_when_the_machine_changes()
    {
        var choice = Settled();
        Probe(choice, 20.0, 12.0);
        Assert.False(choice.On);
        for (var i = 0; i < FlushChoice.Hold; i++)
        {
            choice.FrameDone(12.0);
            Assert.False(choice.On);
        }

        // The machine went quiet: flushing is faster now.
        Probe(choice, 8.0, 12.0);
        Assert.True(choice.On);
        Assert.Equal(2, choice.Probes);
        Assert.Equal(1, choice.ProbesOn);

        // A probe's settling frames carry the other way's rasterising and are not counted: one slow
        // frame at the start of each window changes nothing.
        var probe = Settled();
        for (var i = 0; i < FlushChoice.Window * FlushChoice.Windows; i++)
        {
            probe.FrameDone(i % FlushChoice.Window == 0 ? 500.0 : probe.On ? 10.0 : 14.0);
        }

        Assert.True(probe.On);
    }
}
