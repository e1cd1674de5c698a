/*
 * Lets the autopilot play through the input hook and checks that it can fight. The bot's Poll is
 * hooked to the input's EveryFrame, so stepping the kit is enough to make it act. The long run
 * samples the creatures in the scene and counts them in sets; the axe test clears the yard and
 * sets one creature beside the player. Kit and bot are seeded.
 */
using System.Numerics;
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
            // Latched with |=, so it is enough that the first spawner is on in one frame.
            spawnedOn |= kit.Built.Creatures.Spawners[0].start_bunny_spawn;
            // Creatures are searched for twice a second, not in every frame. The sets hold each
            // creature once, however many samples it appears in.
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
                // Add returns true just the first time, so a dead creature is examined for its
                // head once; a missing box collider on bones[2] counts as headless.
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

    // Both sides: the axe reaches further to the right, and only well off to either side does a swing miss.
    [Theory]
    [InlineData(-80f)]
    [InlineData(100f)]
    public void With_the_axe_it_turns_to_a_creature_standing_beside_it_and_chops_it_down(float side)
    {
        using var kit = new KitRun(seed: 1);
        // With the placed creatures gone, the one made below is the bot's target.
        foreach (var other in kit.Built.Creatures.Placed)
        {
            GameObject.Destroy(other.GameObject);
        }

        kit.Step(5);
        kit.Controller.picking_up("axe");
        kit.Step(2);
        var player = kit.Controller.Transform;
        // The angle is relative to where the player faces. For a player at yaw 0, a side of 100
        // gives about (0.98, 0, -0.17): to the right and slightly behind, exactly one metre off.
        var yaw = (player.EulerAngles.Y + side) * Mathx.Deg2Rad;
        // A metre off: inside the distance the autopilot walks up to, so only a turn brings it in front.
        var at = player.Position + new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        at.Y = 0f;
        // The extra 180 degrees turn the creature to face the player.
        var creature = GameObject.Instantiate(kit.Built.Creatures.Template, at, Mathx.Euler(0f, (yaw * Mathx.Rad2Deg) + 180f, 0f)).GetComponent<killer_bunny>()!;
        var bot = new KitAutopilot(1);
        kit.Input.EveryFrame = bot.Poll;

        var frames = 0;
        // Four seconds at 60 frames a second; the loop ends early on the kill, and the frame count
        // goes into the failure message.
        while (!creature.already_died && frames < 60 * 4)
        {
            kit.Step(1);
            frames++;
        }

        Assert.True(creature.already_died, $"health {creature.health} after {frames} frames");
        Assert.Empty(kit.World.Errors);
    }
}
