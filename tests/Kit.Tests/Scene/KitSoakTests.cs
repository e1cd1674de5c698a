namespace FeralArena.Kit.Tests.Scene;

/// <summary>
/// Half an hour of the kit played by its autopilot, at 60 frames a second of game time: cans go
/// off, props burn and break, creatures come and die, and the run stays clean and bounded.
/// Effects, casings, fireballs and corpses go away; loose pieces stay, but the props are finite.
/// </summary>
public class KitSoakTests
{
    [Fact]
    public void Thirty_minutes_of_the_kit_stay_clean_and_bounded()
    {
        using var kit = new KitRun(seed: 7);
        var bot = new KitAutopilot(7);
        kit.Input.EveryFrame = bot.Poll;
        var objects = new List<int>();
        var memory = new List<long>();
        for (var second = 0; second < 30 * 60; second++)
        {
            kit.Step(60);
            if (second % 10 == 0)
            {
                objects.Add(kit.World.Scene.ObjectCount);
                memory.Add(GC.GetTotalMemory(forceFullCollection: false));
            }
        }

        Assert.Empty(kit.World.Errors);
        var settled = objects.Skip(objects.Count / 10).ToList();
        Assert.True(settled.Max() - settled.Min() < 600, $"live objects ranged {settled.Min()}..{settled.Max()}");
        var early = memory.Skip(memory.Count / 10).Take(memory.Count / 10).Average();
        var late = memory.Skip(memory.Count * 8 / 10).Average();
        Assert.True(late < (early * 1.5) + (16 << 20), $"managed memory grew from {early / 1e6:F1} MB to {late / 1e6:F1} MB");
    }
}
