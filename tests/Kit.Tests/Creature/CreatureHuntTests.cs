/*
 * Checks how a living creature behaves: choosing a target, walking up and attacking, grunting, and
 * being made by a spawner. The tests place targets and creatures in a CreatureYard, step it by
 * counted frames of 0.02 s, and read the creature's target list, agent and animator integers.
 * Steps matter because the target list and the countdowns change only as the world runs.
 */
using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit.Tests.Creature;

public class CreatureHuntTests
{
    [Fact]
    public void The_nearest_active_target_is_hunted_equal_distances_keep_list_order_and_a_deactivated_one_is_dropped()
    {
        using var yard = new CreatureYard();
        var far = yard.Target(new Vector3(0f, 0f, 20f), "far");
        var first = yard.Target(new Vector3(10f, 0f, 0f), "first");
        var second = yard.Target(new Vector3(-10f, 0f, 0f), "second");
        var bunny = yard.Creature(Vector3.Zero);
        var agent = bunny.agent!;
        // The list needs a few frames to be filled and sorted. The two targets at 10 m tie and
        // stay in the order they were added, ahead of the one at 20 m.
        yard.World.Step(6);
        Assert.Equal([first, second, far], bunny.Target_list);
        Assert.Same(head(bunny), yard.Props.objs_7[0]);

        first.SetActive(false);
        yard.World.Step(5);
        Assert.Equal([second, far], bunny.Target_list);
        Assert.True(Vector3.Distance(second.Transform.Position, agent.Destination) < 0.5f, $"going to {agent.Destination}");

        second.SetActive(false);
        far.SetActive(false);
        yard.World.Step(5);
        Assert.Empty(bunny.Target_list);
        // With no target left the agent keeps its last destination, so it must be the same 30
        // frames later.
        var last = agent.Destination;
        yard.World.Step(30);
        Assert.Equal(last, agent.Destination);
        Assert.Empty(yard.World.Errors);

        static Transform head(killer_bunny b) => b.head!;
    }

    [Fact]
    public void The_creature_walks_up_to_its_target_and_attacks_only_strictly_within_range()
    {
        using var yard = new CreatureYard();
        var target = yard.Target(new Vector3(0f, 0f, 12f));
        var bunny = yard.Creature(Vector3.Zero);
        var animator = bunny.ani!;
        yard.World.StepSeconds(0.5);
        Assert.True(bunny.in_walk);
        Assert.Equal(1, animator.GetInteger("legs"));
        Assert.Equal(bunny.walk_speed, bunny.agent!.Speed);

        // At exactly the range the comparison is strict: it walks on.
        bunny.hit_range = Vector3.Distance(bunny.Transform.Position, target.Transform.Position);
        yard.World.Step();
        Assert.True(bunny.in_walk);

        // The range now equals the distance measured a moment ago, so a little more walking brings
        // the target strictly inside it. The creature then stops, with speed and legs at 0, and
        // attacks with corp at 2.
        yard.World.StepSeconds(8.0);
        Assert.False(bunny.in_walk);
        Assert.Equal(2, animator.GetInteger("corp"));
        Assert.Equal(0, animator.GetInteger("legs"));
        Assert.Equal(0f, bunny.agent.Speed);
        Assert.True(Vector3.Distance(bunny.Transform.Position, target.Transform.Position) < bunny.hit_range);
        Assert.Empty(yard.World.Errors);
    }

    [Fact]
    public void A_grunt_opens_the_mouth_plays_a_sound_on_the_creature_and_ends_after_its_time()
    {
        using var yard = new CreatureYard();
        var bunny = yard.Creature(Vector3.Zero);
        yard.World.Step();
        Assert.InRange(bunny.sound_next_ticks, 249, 998);
        // Running the countdown out by hand brings the grunt on within two frames instead of after
        // hundreds.
        bunny.sound_next_ticks = 0;
        yard.World.Step(2);
        Assert.True(bunny.in_bunny_sound);
        Assert.Equal(1, bunny.ani!.GetInteger("mouth"));
        Assert.InRange(bunny.ani.GetInteger("head"), 1, 3);
        var sound = Assert.Single(bunny.bunny_sounds);
        Assert.Same(bunny.Transform, sound.Transform.Parent);
        Assert.True(sound.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Equal(25f, sound.GetComponent<AudioSource>()!.MaxDistance);
        Assert.Equal(2500, sound.GetComponent<timer_destroy>()!.ticks);

        // By now the grunt is over: mouth and head are back at 0, and a new wait has been drawn
        // from a shorter range than the first.
        yard.World.StepSeconds(5.1);
        Assert.False(bunny.in_bunny_sound);
        Assert.Equal(0, bunny.ani.GetInteger("mouth"));
        Assert.Equal(0, bunny.ani.GetInteger("head"));
        Assert.InRange(bunny.sound_next_ticks, 150, 699);
        Assert.Empty(yard.World.Errors);
    }

    /// <summary>
    /// The counter drops by one a step and is set back to 100 by a spawn. It reaches 0 after 100
    /// steps and the next one spawns, so creatures come 101 steps apart, and 303 steps add three to
    /// the two already there.
    /// </summary>
    [Fact]
    public void A_spawner_makes_a_creature_every_spawn_ticks_plus_one_steps_while_on()
    {
        using var yard = new CreatureYard();
        var spawnerObject = new GameObject("spawner");
        // The creature appears at this child's position, not at the spawner's own.
        new GameObject("point", spawnerObject.Transform).Transform.Position = new Vector3(5f, 0f, 5f);
        var spawner = spawnerObject.AddComponent(new bunny_spawn { killer_bunny = yard.Template, spawn_ticks = 100, spawn_ticks_current = 100 });
        var made = new List<killer_bunny>();
        // Refills the shared list on each call, so made[0] is valid only after a Count.
        int Count()
        {
            made.Clear();
            yard.World.Scene.FindComponents(made);
            return made.Count;
        }

        // Off: the countdown runs on all the same, so switching on after the pause spawns at once.
        yard.World.Step(150);
        Assert.Equal(-50, spawner.spawn_ticks_current);
        Assert.Equal(0, Count());

        spawner.start_bunny_spawn = true;
        yard.World.Step();
        Assert.Equal(1, Count());
        Assert.Equal(new Vector3(5f, 0f, 5f), made[0].Transform.Position);
        yard.World.Step(100);
        Assert.Equal(1, Count());
        yard.World.Step();
        Assert.Equal(2, Count());
        yard.World.Step(101 * 3);
        Assert.Equal(5, Count());
        Assert.Empty(yard.World.Errors);
    }
}
