/*
 * Tests what damage, fire and death do to a creature built in a small yard. Damage enters through
 * take_dmg on a body part, which lowers the creature's health and, on the head, the head's own
 * strength as well. Both limits are strict: at exactly 0 the creature is still alive, though its
 * routines stop, and only a further hit kills it. Some effects of a hit show at once, such as
 * health and already_died, while removed components and objects are checked after a step.
 */
using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit.Tests.Creature;

public class CreatureDamageTests
{
    /// <summary>Hits in order ("b" body, "h" head, then the damage) on a creature of the given health and head strength.</summary>
    public static TheoryData<int, int, string, int, int, bool, bool> Hits => new()
    {
        // health, head strength, hits | health, head strength, alive, head on
        { 100, 100, "b60 b40", 0, 100, true, true },
        { 100, 100, "b60 b40 b1", -1, 100, false, true },
        { 100, 100, "h50", 0, 0, true, true },
        { 100, 100, "h50 h1", -2, -2, false, false },
        { 100, 30, "h20", 60, -10, true, false },
        { 50, 100, "b51 b30", -1, 100, false, true },
        { 50, 100, "b51 h30", -1, 40, false, true },
        { 50, 100, "b51 h60", -1, -20, false, false },
    };

    /// <summary>
    /// A head hit counts double, against both health and head strength: h20 on 100 and 30 leaves 60
    /// and -10, so the head goes while the creature lives. Once it is dead its health stays put,
    /// but the head can still be shot off: b51 then h60 on health 50 gives -1 and 100 - 120 = -20.
    /// </summary>
    [Theory]
    [MemberData(nameof(Hits))]
    public void Body_and_head_damage_follow_the_health_and_head_rules(int health, int headForce, string hits, int wantHealth, int wantHead, bool alive, bool headOn)
    {
        using var yard = new CreatureYard();
        var bunny = yard.Creature(Vector3.Zero, health);
        var headPart = CreatureYard.Part(bunny, "head");
        headPart.head_break_force = headForce;
        yard.World.Step();
        foreach (var hit in hits.Split(' '))
        {
            var part = hit[0] == 'h' ? headPart : CreatureYard.Part(bunny, "chest");
            part.take_dmg(int.Parse(hit[1..], System.Globalization.CultureInfo.InvariantCulture));
        }

        Assert.Equal(wantHealth, bunny.health);
        Assert.Equal(wantHead, headPart.head_break_force);
        Assert.Equal(!alive, bunny.already_died);
        yard.World.Step();
        var head = bunny.bones[2];
        Assert.Equal(headOn, head.GetComponent<BoxCollider>() is not null);
        Assert.Equal(headOn, head.GetComponent<bunny_receive_dmg>() is not null);
        // When the head has come off, its receiver is no longer on the bone, so the reference
        // taken earlier is used to reach the skins and the gore.
        var receivers = head.GetComponent<bunny_receive_dmg>() ?? headPart;
        Assert.Equal(headOn, receivers.main_bunny_skin!.ActiveSelf);
        Assert.Equal(!headOn, receivers.killer_buny_without_head!.ActiveSelf);
        Assert.Equal(!headOn, receivers.If_head_then_parts!.ActiveSelf);
        Assert.Empty(yard.World.Errors);
    }

    [Fact]
    public void A_creature_at_exactly_zero_lives_but_freezes_its_target_list_until_a_further_hit()
    {
        using var yard = new CreatureYard();
        var near = yard.Target(new Vector3(0f, 0f, 8f), "near");
        var bunny = yard.Creature(Vector3.Zero);
        // Time for the target routine to run and list the only target.
        yard.World.StepSeconds(0.3);
        Assert.Same(near, bunny.Target_list[0]);

        CreatureYard.Part(bunny, "hips").take_dmg(100);
        yard.World.Step();
        Assert.False(bunny.already_died);
        Assert.False(bunny.target_update_running);
        // At 3 m this target is closer than the one at 8 m, so a running update would put it
        // first. The list staying as it was shows that the routine has stopped.
        var nearer = yard.Target(new Vector3(0f, 0f, -3f), "nearer");
        yard.World.StepSeconds(0.5);
        Assert.Same(near, bunny.Target_list[0]);
        Assert.True(bunny.in_walk);

        CreatureYard.Part(bunny, "leg_l").take_dmg(1);
        Assert.True(bunny.already_died);
        // The list may be empty after death, hence FirstOrDefault.
        Assert.NotSame(nearer, bunny.Target_list.FirstOrDefault());
    }

    [Fact]
    public void A_fireball_that_brings_a_creature_of_100_to_exactly_0_leaves_it_alive_unburnt_and_silent_until_a_further_hit()
    {
        using var yard = new CreatureYard();
        var bunny = yard.Creature(Vector3.Zero, 100);
        yard.World.Step();
        var chest = CreatureYard.Part(bunny, "chest");
        // The creature is set alight before the damage lands, so the burn has already begun when
        // health reaches 0.
        chest.Burn_me();
        chest.take_dmg(100);
        Assert.Equal(0, bunny.health);
        // The burn's first step is due in the next frame: the limbo stops it before it lands.
        bunny.sound_next_ticks = 0;
        yard.World.StepSeconds(2.0);
        Assert.Equal(0, bunny.health);
        Assert.False(bunny.already_died);
        Assert.False(bunny.burning_running);
        Assert.False(bunny.corp_walk_animation_r);
        // A grunt starts when its count runs out, and is stopped before it sounds.
        Assert.Empty(bunny.bunny_sounds);
        chest.take_dmg(1);
        Assert.True(bunny.already_died);
    }

    /// <summary>
    /// After the first 100, the fire takes 5 a round. 303 falls to 203 and passes from 3 to -2,
    /// which kills; 300 falls to 200 and stops at exactly 0, which does not; 99 drops to -1 at once
    /// and never gets as far as burning.
    /// </summary>
    [Theory]
    [InlineData(303, false)]
    [InlineData(300, false)]
    [InlineData(99, true)]
    public void A_fireball_sets_the_creature_alight_and_the_fire_burns_it_to_death(int health, bool diesAtOnce)
    {
        using var yard = new CreatureYard();
        var bunny = yard.Creature(Vector3.Zero, health);
        yard.World.Step();
        var chest = CreatureYard.Part(bunny, "chest");
        var skin = bunny.main_skin!.GetComponentInChildren<MeshRenderer>()!;
        // Kept from before the fire, to show that the creature gets a material of its own and the
        // shared one is not charred.
        var shared = skin.SharedMaterial;

        chest.Burn_me();
        chest.take_dmg(100);
        Assert.Equal(health - 100, bunny.health);
        Assert.Equal(diesAtOnce, bunny.already_died);
        if (diesAtOnce)
        {
            return;
        }

        Assert.True(bunny.fire_burning!.ActiveSelf);
        Assert.Same(bunny.burning_skin, skin.Material.MainTexture);
        Assert.NotSame(shared, skin.Material);
        // Passes when the shared material does not carry the burnt texture; if it did, the
        // material itself would come through and fail the check.
        Assert.Null(shared.MainTexture == bunny.burning_skin ? shared : null);
        // Every fur part of this creature chars with it; the template's material stays as it was.
        var legFur = Array.Find(bunny.bones, b => b.Name == "leg_l")!.GetComponentInChildren<MeshRenderer>()!;
        Assert.Same(skin.Material, legFur.SharedMaterial);

        // 5 every 0.1 s and a frame: six frames of 0.02 s a round.
        yard.World.Step(6);
        Assert.Equal(health - 105, bunny.health);
        yard.World.Step(6 * 9);
        Assert.Equal(health - 150, bunny.health);
        // Setting a burning creature alight again must not start a second fire: the next round
        // still takes 5, not 10.
        chest.Burn_me();
        yard.World.Step(6);
        Assert.Equal(health - 155, bunny.health);
        // From 148 the fire needs 30 rounds to reach -2, about 3.6 s, so six seconds is ample.
        yard.World.StepSeconds(6.0);
        if (health % 5 == 0)
        {
            // Burnt down to exactly 0: the limbo stops the fire's damage with every other routine.
            Assert.Equal(0, bunny.health);
            Assert.False(bunny.already_died);
            Assert.True(bunny.fire_burning.ActiveSelf);
            chest.take_dmg(1);
        }
        else
        {
            Assert.Equal(-2, bunny.health);
        }

        Assert.True(bunny.already_died);
        yard.World.Step();
        Assert.True(bunny.fire_burning.IsDestroyed);
        Assert.Empty(yard.World.Errors);
    }

    [Fact]
    public void Death_turns_the_bones_into_a_ragdoll_held_by_joints_that_falls_and_goes_after_twelve_seconds()
    {
        using var yard = new CreatureYard();
        yard.Target(new Vector3(0f, 0f, 30f));
        var bunny = yard.Creature(Vector3.Zero);
        yard.World.StepSeconds(1.0);
        Assert.True(bunny.in_walk);
        // While alive, the bones are kinematic: animation moves them, not physics.
        Assert.True(Array.TrueForAll(bunny.bones, b => b.GetComponent<RigidBody>()!.IsKinematic));
        var root = bunny.GameObject;
        var headTop = bunny.head!.Position.Y;

        // 60 on the head counts as 120, enough to kill at once.
        CreatureYard.Part(bunny, "head").take_dmg(60);
        Assert.True(bunny.already_died);
        // A receiver is either gone, as on a lost head, or marked dead.
        Assert.True(Array.TrueForAll(bunny.bones, b => b.GetComponent<bunny_receive_dmg>() is null or { dead: true }));
        yard.World.Step();
        // The animator and the agent have to go, or they would keep driving the bones and the root
        // against the ragdoll.
        Assert.Null(root.GetComponent<Animator>());
        Assert.Null(root.GetComponent<NavAgent>());
        Assert.True(Array.TrueForAll(bunny.bones, b => !b.GetComponent<RigidBody>()!.IsKinematic));
        Assert.True(Array.TrueForAll(bunny.bones, b => b.GetComponent<PhysicsJoint>() is null or { IsConnected: true }));

        yard.World.StepSeconds(3.0);
        // Fallen: the head lies low, every limb still hangs at its socket.
        Assert.True(bunny.head.Position.Y < headTop - 0.8f, $"head at {bunny.head.Position.Y}, stood at {headTop}");
        foreach (var bone in bunny.bones)
        {
            // Bones without a connected joint have no socket to measure, but they still go through
            // the floor check below.
            if (bone.GetComponent<CharacterJoint>() is { ConnectedBody: { } parent })
            {
                var gap = Vector3.Distance(bone.Transform.Position, parent.Transform.TransformPoint(bone.Transform.LocalPosition));
                Assert.True(gap < 0.1f, $"{bone.Name} is {gap} m off its socket");
            }

            Assert.True(bone.Transform.Position.Y > -0.2f, $"{bone.Name} sank to {bone.Transform.Position.Y}");
        }

        // Together with the 3 s above this makes about 11.5 s since death, just short of the
        // twelve; the next second passes it.
        yard.World.StepSeconds(8.5);
        Assert.False(root.IsDestroyed);
        yard.World.StepSeconds(1.0);
        Assert.True(root.IsDestroyed);
        Assert.Empty(yard.World.Errors);
    }
}
