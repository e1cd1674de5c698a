/*
 * Checks how a tick count becomes a lifetime and which objects end with it. Each test steps the
 * world to just before the expected moment and then just past it, so both an early and a late
 * removal fail.
 */
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Kit.Tests.World;

public class TimerDestroyTests
{
    [Theory]
    [InlineData(1200, 12f)]
    [InlineData(250, 2f)]
    [InlineData(199, 1f)]
    [InlineData(99, 0f)]
    [InlineData(50, 0f)]
    public void The_lifetime_counts_whole_seconds_of_its_hundredths(int ticks, float seconds)
    {
        // Hundredths are cut, not rounded: 199 gives 1 s and 99 gives 0 s.
        Assert.Equal(seconds, timer_destroy.delay_of(ticks));
        using var w = new TestWorld { FrameTime = 0.02 };
        var obj = w.Spawn("casing", new timer_destroy { ticks = ticks });
        w.Step();
        if (seconds == 0f)
        {
            Assert.True(obj.IsDestroyed, "gone at the end of its first frame");
            return;
        }

        // With the first step, 250 ticks are checked at 1.92 s and again at 2.04 s.
        w.StepSeconds(seconds - 0.1);
        Assert.False(obj.IsDestroyed);
        w.StepSeconds(0.12);
        Assert.True(obj.IsDestroyed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_further_objects_go_with_the_same_delay_only_when_asked(bool multiple)
    {
        using var w = new TestWorld();
        var a = w.Spawn("a");
        var b = w.Spawn("b");
        var owner = w.Spawn("owner");
        // Ticks set after creation, before the first update, are the ones used.
        var timer = owner.AddComponent(new timer_destroy { ticks = 100, to_destory = [a, null, b], multipy_timer = multiple });
        // The initial 100 ticks would end the owner after 1 s, so surviving 2.9 s shows that 300
        // applies.
        timer.ticks = 300;
        w.StepSeconds(2.9);
        Assert.False(owner.IsDestroyed || a.IsDestroyed || b.IsDestroyed);
        w.StepSeconds(0.2);
        Assert.True(owner.IsDestroyed);
        Assert.Equal(multiple, a.IsDestroyed);
        Assert.Equal(multiple, b.IsDestroyed);
        Assert.Empty(w.Errors);
    }
}
