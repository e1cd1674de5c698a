/*
 * Plays a short run of kills and pickups, then loads another scene and checks the one summary line
 * the kit logs as its scene goes.
 */
namespace FeralArena.Kit.Tests.Scene;

public class TallyTests
{
    [Fact]
    public void The_log_gets_the_runs_kills_weapons_and_attachments_when_the_scene_goes()
    {
        using var kit = new KitRun();
        kit.Step(5);
        var bunny = kit.Built.Creatures.Placed[0];
        // Three calls, one kill: the first takes more than the whole health, and the later hit and
        // dead() must not raise the count.
        bunny.receive_dmg(bunny.health + 1, false);
        bunny.receive_dmg(50, false);
        bunny.dead();

        kit.Controller.picking_up("lamp_laser_a");
        kit.Controller.picking_up("scope_c");
        kit.Controller.picking_up("old_pistol");
        kit.Step(2);
        // Fits nothing with the pistol in hand: not counted.
        kit.Controller.picking_up("scope_a");
        kit.Step(2);

        // Earlier lines are skipped, so the match comes from the scene change.
        var before = kit.World.LogSink.Lines.Count;
        kit.World.Engine.Scenes.Register("after", _ => { });
        kit.World.Engine.Scenes.LoadNow("after");
        var line = Assert.Single(kit.World.LogSink.Lines.Skip(before), l => l.Message.StartsWith("Kit: ", StringComparison.Ordinal));
        Assert.Equal("Kit: 1 creature killed, 1 weapon taken, 2 attachments mounted.", line.Message);
    }
}
