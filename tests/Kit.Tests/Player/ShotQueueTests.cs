/*
 * Fires shots through register_shoot at targets set up in a ShotRange and checks what the next
 * world step makes of them. A shot waits in added_shoots until that step, so the tests place
 * targets, step once, register, and step again before looking. Calls records what the targets were
 * told and which effects were out by then, which makes the order of damage and effect testable.
 * The table and the push test cover how the surface tag decides effect, damage and force.
 */
using System.Numerics;
using FeralArena.Kit.Tests.World;
using FeralArena.Platform;

namespace FeralArena.Kit.Tests.Player;

public class ShotQueueTests
{
    [Fact]
    public void Shots_queued_in_one_frame_are_resolved_in_firing_order_in_the_next_pass_and_the_queue_empties()
    {
        using var range = new ShotRange();
        range.Target(KitTags.Body, x: -3f, receiver: true);
        range.Target(KitTags.Body, x: 3f, receiver: true).Name = "right";
        range.World.Step();
        var queue = range.Kit.Shots;
        var list = queue.added_shoots;

        // The right-hand target was placed second but is shot first, so the results can show that
        // firing order counts and not the order of placement.
        queue.register_shoot(ShotRange.Muzzle, new Vector3(3f, 0f, 9f), 40);
        queue.register_shoot(ShotRange.Muzzle, new Vector3(-3f, 0f, 9f), 7);
        Assert.Equal([new add_shoot(ShotRange.Muzzle, new Vector3(3f, 0f, 9f), 40), new add_shoot(ShotRange.Muzzle, new Vector3(-3f, 0f, 9f), 7)], list);
        Assert.Empty(range.Calls);

        range.World.Step();
        // The first call comes "after []" although a body hit spawns blood: the damage is dealt
        // before the effect. The second call already sees the blood of the first shot.
        Assert.Equal(["right take_dmg 40 after []", "target_body take_dmg 7 after [blood]"], range.Calls);
        Assert.Empty(list);
        // The queue is emptied in place, so a reference to the list taken earlier stays good.
        Assert.Same(list, queue.added_shoots);
        // Further frames must not resolve the same two shots again.
        range.World.Step(3);
        Assert.Equal(2, range.Calls.Count);
    }

    [Fact]
    public void Effects_stand_at_the_hit_point_facing_back_along_the_shot_and_a_miss_costs_nothing()
    {
        using var range = new ShotRange(new KitPoolSizes { Stone = 5 });
        range.Target(KitTags.Stone);
        range.World.Step();
        var from = new Vector3(1f, 1.5f, 0f);
        // From (1, 1.5, 0) the unscaled offset leads to (0, 1, 9.5). Scaled by 0.1 it is about
        // 0.96 long, so the hit shows that the vector serves as a direction and its length does
        // not limit the range.
        range.Kit.Shots.register_shoot(from, new Vector3(-1f, -0.5f, 9.5f) * 0.1f, 10);
        // Points away from the target, so this is the miss.
        range.Kit.Shots.register_shoot(ShotRange.Muzzle, -Vector3.UnitZ, 10);
        range.World.Step();

        var slot = range.Kit.Pools.stone_particles[0];
        Assert.True(Vector3.Distance(ShotRange.FrontFace, slot.Transform.Position) < 1e-3f, $"at {slot.Transform.Position}");
        Assert.True(Vector3.Distance(Vector3.Normalize(from - ShotRange.FrontFace), slot.Transform.Forward) < 1e-3f);
        Assert.True(slot.GetComponent<ParticleSystem>()!.ParticleCount > 0);
        Assert.True(slot.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Equal(2, range.Kit.Pools.stone_particles_count);
        Assert.Empty(range.World.Errors);
    }

    public static TheoryData<string, string, string> SurfaceTable => new()
    {
        // tag, what the target carries, pools asked for | calls in order | whether it was pushed ("-" for none)
        { "body", "receiver", "blood | target_body take_dmg 25 after [] | still" },
        { "body", "", "blood | - | still" },
        { "petrol", "can", "metall | target_petrol explosion_on after [metall] | still" },
        { "petrol", "", "metall | - | still" },
        { "metall", "body", "metall | - | pushed" },
        { "metall", "", "metall | - | still" },
        { "stone", "body", "stone | - | still" },
        { "Untagged", "", "stone | - | still" },
        { "dirt", "body", "dirt | - | still" },
        { "wood", "body", "wood | - | still" },
        { "wood", "prop body", "wood | target_wood Receive_DMG 25 False after [wood] | pushed" },
        { "wood", "prop", "wood | target_wood Receive_DMG 25 False after [wood] | still" },
        { "glass", "body", "- | - | still" },
        { "eq", "", "- | - | still" },
        { "wood_door", "prop body", "- | - | still" },
        { "metall_door", "body", "- | - | still" },
        { "Stone", "", "- | - | still" },
    };

    [Theory]
    [MemberData(nameof(SurfaceTable))]
    public void A_hit_does_what_the_row_of_its_surface_tag_says(string tag, string fitted, string expected)
    {
        using var range = new ShotRange();
        // Each word in the row switches on one fitting, so "prop body" gives both and an empty
        // string leaves a bare target with just its tag.
        var target = range.Target(tag, receiver: fitted.Contains("receiver"), can: fitted.Contains("can"), prop: fitted.Contains("prop"), body: fitted.Contains("body"));
        range.World.Step();
        range.Kit.Shots.register_shoot(ShotRange.Muzzle, new Vector3(0f, 0f, 2f), 25);
        // The first frame resolves the shot; the others let a push show in the velocity and would
        // expose a second resolution as extra calls.
        range.World.Step(4);

        var rb = target.GetComponent<RigidBody>();
        // The limit on the squared speed equals a speed of 1e-5, which keeps numerical noise from
        // counting as a push. A target without a rigid body counts as still.
        var pushed = rb is not null && rb.Velocity.LengthSquared() > 1e-10f;
        var effects = range.Effects();
        var calls = string.Join("; ", range.Calls);
        // The outcome is folded into one string so that a failing row shows effects, calls and
        // push together; empty parts become "-", as in "metall | - | pushed".
        Assert.Equal(expected, $"{(effects.Length > 0 ? effects : "-")} | {(calls.Length > 0 ? calls : "-")} | {(pushed ? "pushed" : "still")}");
        if (pushed)
        {
            Assert.True(rb!.Velocity.Z > 0f, "away from the shooter");
        }

        Assert.Empty(range.World.Errors);
    }

    [Theory]
    // Metal takes a tenth of the damage, truncated before it turns into a strength; wood takes it whole.
    [InlineData("metall", 9, 0f)]
    [InlineData("metall", 25, 2f)]
    [InlineData("metall", 259, 25f)]
    [InlineData("wood", 25, 25f)]
    [InlineData("wood", 9, 9f)]
    public void The_push_is_an_explosion_at_the_hit_point_of_the_strength_the_surface_gives(string tag, int dmg, float strength)
    {
        using var range = new ShotRange();
        var target = range.Target(tag, x: -3f, prop: true, body: true);
        // A second body on the other side receives the expected strength directly. The physics
        // engine itself thus supplies the velocity to compare with, and the test needs no formula
        // for the force.
        var reference = range.Target("reference", x: 3f, body: true);
        range.World.Step();
        range.Kit.Shots.register_shoot(ShotRange.Muzzle + new Vector3(-3f, 0f, 0f), Vector3.UnitZ, dmg);
        range.World.Step();
        // Applied after the frame that resolved the shot and at the matching point of this body,
        // so both bodies then move through the same three frames.
        reference.GetComponent<RigidBody>()!.AddExplosionForce(strength, ShotRange.FrontFace + new Vector3(3f, 0f, 0f), 10f);
        range.World.Step(3);

        var pushed = target.GetComponent<RigidBody>()!.Velocity;
        var expected = reference.GetComponent<RigidBody>()!.Velocity;
        Assert.True(Vector3.Distance(expected, pushed) < 1e-5f, $"pushed {pushed}, expected {expected}");
        // Checks both directions: 9 damage on metal gives strength 0 and must not push, while the
        // other rows must push away from the shooter.
        Assert.Equal(strength > 0f, pushed.Z > 0f);
    }
}
