/*
 * Checks which enter and exit events a trigger collider reports, and in what order. Each test
 * builds a scene through PhysicsScene, turns a box into a trigger, attaches a ContactLog and steps
 * the world. The log's lines are then compared as whole lists, so a missing, repeated or misplaced
 * event fails. Events arrive during a step, so a change to a collider needs a step before its
 * assertion.
 */
using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Platform.Tests.Physics;

public class TriggerTests
{
    [Fact]
    public void A_body_falling_through_a_trigger_enters_once_and_exits_once_on_both_sides()
    {
        using var w = PhysicsScene.Make();
        w.Floor();
        var zone = w.Box("zone", new Vector3(0f, 5f, 0f), new Vector3(4f, 1f, 4f));
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var zoneLog = zone.AddComponent(new ContactLog());
        var ball = w.Spawn("ball", new RigidBody(), new SphereCollider { Radius = 0.3f });
        ball.Transform.Position = new Vector3(0f, 8f, 0f);
        var ballLog = ball.AddComponent(new ContactLog());
        w.StepSeconds(3);

        Assert.Equal(["trigger-enter ball", "trigger-exit ball"], zoneLog.Lines);
        Assert.Equal(["trigger-enter zone", "trigger-exit zone", "enter floor"], ballLog.Lines);
        // The ball has come to rest on the floor, its centre one radius (0.3) up, give or take
        // 0.05.
        Assert.InRange(ball.Transform.Position.Y, 0.25f, 0.35f);
    }

    [Fact]
    public void Removing_or_disabling_a_collider_inside_a_trigger_makes_an_exit_and_enabling_it_again_an_enter()
    {
        using var w = PhysicsScene.Make();
        var zone = w.Box("zone", Vector3.Zero, new Vector3(4f, 4f, 4f));
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var zoneLog = zone.AddComponent(new ContactLog());
        var hitbox = w.Dynamic("hitbox", Vector3.Zero, Vector3.One);
        // A kinematic body does not fall, so the hitbox's later exit can come only from its
        // collider being disabled.
        hitbox.GetComponent<RigidBody>()!.IsKinematic = true;
        var player = w.Character(new Vector3(1f, -0.9f, 0f));
        w.Step(2);
        // Sorted first, because this test does not fix which of the two enters before the other.
        Assert.Equal(["trigger-enter hitbox", "trigger-enter player"], zoneLog.Lines.Order());
        zoneLog.Lines.Clear();

        var box = hitbox.GetComponent<BoxCollider>()!;
        box.Enabled = false;
        w.Step();
        Assert.Equal(["trigger-exit hitbox"], zoneLog.Lines);
        box.Enabled = true;
        w.Step();
        Assert.Equal(["trigger-exit hitbox", "trigger-enter hitbox"], zoneLog.Lines);

        GameObject.Destroy(player.GameObject);
        w.Step();
        Assert.Equal(["trigger-exit hitbox", "trigger-enter hitbox", "trigger-exit player"], zoneLog.Lines);
        // The hitbox's overlap remains; the destroyed player's must be dropped from the count as
        // well as logged.
        Assert.Equal(1, w.World().TriggerOverlapCount);
    }

    [Fact]
    public void Colliders_a_trigger_meets_in_one_step_enter_it_in_the_order_they_joined_the_world_not_the_order_of_the_tree()
    {
        using var w = PhysicsScene.Make();
        var zone = w.Box("zone", Vector3.Zero, new Vector3(20f, 4f, 20f));
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var zoneLog = zone.AddComponent(new ContactLog());
        var names = new List<string>();
        for (var i = 0; i < 12; i++)
        {
            // 5 and 7 share no factor with 12, so x and z each take twelve different values from
            // -9 to 7.5: hitbox1 stands at (-1.5, 1.5), hitbox2 at (6, -6). Order by place
            // therefore differs from order of creation.
            var hitbox = w.Dynamic($"hitbox{i}", new Vector3((((i * 5) % 12) - 6) * 1.5f, 0f, (((i * 7) % 12) - 6) * 1.5f), new Vector3(0.5f, 0.5f, 0.5f));
            hitbox.GetComponent<RigidBody>()!.IsKinematic = true;
            names.Add($"trigger-enter hitbox{i}");
        }

        w.Step(2);

        Assert.Equal(names, zoneLog.Lines);
    }

    [Fact]
    public void A_character_walking_into_a_pickup_trigger_enters_it_but_static_scenery_inside_it_does_not()
    {
        using var w = PhysicsScene.Make();
        w.Floor();
        var pickup = w.Box("pickup", new Vector3(0f, 0.5f, 3f), Vector3.One);
        pickup.GetComponent<BoxCollider>()!.IsTrigger = true;
        var log = pickup.AddComponent(new ContactLog());
        var body = w.Character(Vector3.Zero);
        w.Step(5);
        Assert.Empty(log.Lines);
        for (var i = 0; i < 30; i++)
        {
            // Thirty moves of 0.1 cover the 3 m to the pickup's centre; the slight downward part
            // holds the body against the floor.
            body.Move(new Vector3(0f, -0.01f, 0.1f));
            w.Step();
        }

        Assert.Equal(["trigger-enter player"], log.Lines);
        // The pickup's near face is at z = 2.5, so a blocked body's centre would stop short of
        // that.
        Assert.True(body.Transform.Position.Z > 2.5f, "a trigger does not block the body");
    }
}
