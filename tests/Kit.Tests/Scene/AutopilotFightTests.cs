using FeralArena.Platform;

namespace FeralArena.Kit.Tests.Scene;

public class AutopilotFightTests
{
    [Fact]
    public void In_five_minutes_the_autopilot_switches_the_spawners_on_and_kills_creatures()
    {
        using var kit = new KitRun(seed: 1);
        var bot = new KitAutopilot(1);
        kit.Input.EveryFrame = bot.Poll;
        var all = new List<killer_bunny>();
        var dead = new HashSet<killer_bunny>();
        var seen = new HashSet<killer_bunny>();
        var headless = 0;
        var spawnedOn = false;
        var mostAlive = 0;
        for (var frame = 0; frame < 60 * 300; frame++)
        {
            kit.Step(1);
            spawnedOn |= kit.Built.Creatures.Spawners[0].start_bunny_spawn;
            if (frame % 30 != 0)
            {
                continue;
            }

            all.Clear();
            kit.World.Scene.FindComponents(all);
            var alive = 0;
            foreach (var b in all)
            {
                seen.Add(b);
                if (b.already_died && dead.Add(b) && b.bones[2].GetComponent<BoxCollider>() is null)
                {
                    headless++;
                }

                alive += b.already_died ? 0 : 1;
            }

            mostAlive = Math.Max(mostAlive, alive);
        }

        Assert.Empty(kit.World.Errors);
        Assert.True(spawnedOn);
        Assert.True(seen.Count > 4, $"{seen.Count} creatures in all");
        Assert.True(dead.Count >= 5, $"{dead.Count} of {seen.Count} killed, {headless} headless");
        Assert.InRange(mostAlive, 1, 12);
    }
}
