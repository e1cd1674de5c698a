namespace FeralArena.Kit.Tests.Scene;

/// <summary>
/// Half an hour of the kit played by its autopilot, at 60 frames a second of game time: cans go
/// off, props burn and break, creatures come and die, and the run stays clean and bounded.
/// Effects, casings, fireballs and corpses go away; loose pieces stay, but the props are finite.
/// </summary>
// Gen-2 collections and managed memory are the process's: other tests would move them.
[Collection(Alone.Name)]
public class KitSoakTests
{
    // Long enough for every kind of thing to have been made once: cans gone off, props broken,
    // creatures come and died.
    private const int WarmUpSeconds = 180;

    [Fact]
    public void Thirty_minutes_of_the_kit_stay_clean_and_bounded()
    {
        using var kit = new KitRun(seed: 7);
        var bot = new KitAutopilot(7);
        kit.Input.EveryFrame = bot.Poll;
        var objects = new List<int>();
        var memory = new List<long>();
        var gen2 = 0;

        for (var second = 0; second < 30 * 60; second++)
        {
            if (second == WarmUpSeconds)
            {
                gen2 = GC.CollectionCount(2);
            }

            kit.Step(60);
            if (second % 10 == 0)
            {
                objects.Add(kit.World.Scene.ObjectCount);
                memory.Add(GC.GetTotalMemory(forceFullCollection: false));
            }
        }

        var collections = GC.CollectionCount(2) - gen2;
        Assert.Empty(kit.World.Errors);
        Assert.True(collections == 0, $"{collections} gen-2 collections after the warm-up");
        var settled = objects.Skip(objects.Count / 10).ToList();
        Assert.True(settled.Max() - settled.Min() < 600, $"live objects ranged {settled.Min()}..{settled.Max()}");
        var early = memory.Skip(memory.Count / 10).Take(memory.Count / 10).Average();
        var late = memory.Skip(memory.Count * 8 / 10).Average();
        Assert.True(late < (early * 1.5) + (16 << 20), $"managed memory grew from {early / 1e6:F1} MB to {late / 1e6:F1} MB");
    }
}
