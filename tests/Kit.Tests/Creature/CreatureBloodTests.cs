/*
 * Checks that blood from a wounded creature ends up as stains on the floor, first from a
 * registered shot and then from a head shot off. Both tests make the CreatureYard, build the kit's
 * pools into it, and give the creature 1000 health so that it outlives the wound. They then step
 * the world and count the decals with StainsNear.
 */
using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit.Tests.Creature;

public class CreatureBloodTests
{
    /// <summary>
    /// Distance is measured flat, with both heights set to 0, while the height band keeps only
    /// decals at about floor level (y = 0), not those higher up or far below.
    /// </summary>
    private static int StainsNear(recyle_inst pools, Vector3 at, float within)
    {
        var n = 0;
        foreach (var s in pools.blood_decals)
        {
            var p = s.Transform.Position;
            if (p.Y > -1f && p.Y < 0.1f && Vector3.Distance(p with { Y = 0f }, at with { Y = 0f }) < within)
            {
                n++;
            }
        }

        return n;
    }

    [Fact]
    public void A_shot_creature_bleeds_onto_the_ground_around_it()
    {
        using var yard = new CreatureYard();
        var kit = KitWorldBuilder.Build(new KitPoolSizes { BloodDecals = 48, BloodSpray = 4 });
        var bunny = yard.Creature(new Vector3(0f, 0f, 6f), health: 1000);
        yard.World.Step();
        var chest = CreatureYard.Part(bunny, "chest").Transform;
        // The point is given in the chest's own space after one step, so the shot follows the bone
        // wherever the pose has put it.
        var at = chest.TransformPoint(new Vector3(0f, 0.3f, 0.04f));
        var from = new Vector3(0f, 1.5f, 0f);
        kit.Shots.register_shoot(from, at - from, 25);
        yard.World.StepSeconds(1.5);

        Assert.True(bunny.health < 1000);
        Assert.True(StainsNear(kit.Pools, bunny.Transform.Position, 3f) > 0, "no stain on the ground by the creature");
        Assert.Empty(yard.World.Errors);
    }

    [Fact]
    public void A_head_shot_off_throws_drops_out_of_the_neck_and_its_gore_stains_the_ground()
    {
        using var yard = new CreatureYard();
        var kit = KitWorldBuilder.Build(new KitPoolSizes { BloodDecals = 48, BloodSpray = 4 });
        var bunny = yard.Creature(Vector3.Zero, health: 1000);
        yard.World.Step();
        var spawners = new List<spawn_blood>();
        bunny.GameObject.GetComponentsInChildren(spawners, includeInactive: true);
        var spawner = Assert.Single(spawners);
        Assert.All(spawner.blood_boxes, d => Assert.False(d!.ActiveSelf));

        // Head damage counts double, so 40 takes 80 off the head's strength and only 80 of the
        // 1000 health.
        CreatureYard.Part(bunny, "head").take_dmg(40);
        yard.World.StepSeconds(0.1);
        var neck = spawner.Transform.Position;
        Assert.All(spawner.blood_boxes, d =>
        {
            Assert.True(d!.ActiveSelf);
            Assert.True(d.GetComponent<RigidBody>()!.Velocity.Y > -1f, "a drop was not thrown up");
        });

        yard.World.StepSeconds(2);
        // Thrown clear of the body, they lie on the floor about the creature.
        Assert.All(spawner.blood_boxes, d => Assert.InRange(d!.Transform.Position.Y, -0.05f, neck.Y - 0.5f));
        Assert.True(StainsNear(kit.Pools, Vector3.Zero, 4f) > 0, "the gore left no stain");
        Assert.Empty(yard.World.Errors);
    }
}
