/*
 * Checks blood in small hand-made scenes: pooled sprays whose drops leave stains on the floor, and
 * a spawner that throws physical drops. The stain tests take a world and its pools from Stand, add
 * a floor with a tag, spray above it and count stains by where the decal slots lie. The spawner
 * test builds its own world and drops, and reads their velocities straight after the throw.
 */
using System.Numerics;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Kit.Tests.World;

public class BloodTests
{
    /// <summary>
    /// The caller owns the returned world and has to dispose it; the tests do so with a using on
    /// the World half of the pair.
    /// </summary>
    private static (TestWorld World, KitWorld Kit) Stand()
    {
        var world = new TestWorld(5) { FrameTime = 0.02 };
        var kit = KitWorldBuilder.Build(new KitPoolSizes { BloodDecals = 64, BloodSpray = 4 });
        return (world, kit);
    }

    /// <summary>
    /// Counts the slots above y = -100, which relies on unused stains being parked lower than that;
    /// a slot moved twice still counts once.
    /// </summary>
    private static int StainsPlaced(recyle_inst pools)
    {
        var n = 0;
        foreach (var s in pools.blood_decals)
        {
            if (s.Transform.Position.Y > -100f)
            {
                n++;
            }
        }

        return n;
    }

    [Theory]
    [InlineData(KitTags.Stone, true)]
    [InlineData(KitTags.Wood, true)]
    [InlineData(KitTags.Dirt, true)]
    [InlineData(KitTags.Untagged, false)]
    [InlineData(KitTags.Body, false)]
    [InlineData(KitTags.Player, false)]
    [InlineData(KitTags.Blood, false)]
    public void Drops_of_a_spray_leave_stains_flat_on_the_floor_by_its_tag(string tag, bool stained)
    {
        var (world, kit) = Stand();
        using var _ = world;
        var floor = new GameObject("floor") { Tag = tag };
        // A centre at -0.5 and a height of 1 put the floor's top at y = 0, the level the stains
        // are checked against.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent(new BoxCollider { Size = new Vector3(20f, 1f, 20f) });
        world.Step();
        kit.Pools.blood_particle_new(new Vector3(0f, 1f, 0f), Vector3.UnitY);
        world.StepSeconds(1.5);

        var placed = StainsPlaced(kit.Pools);
        Assert.Equal(stained, placed > 0);
        if (stained)
        {
            foreach (var s in kit.Pools.blood_decals)
            {
                if (s.Transform.Position.Y > -100f)
                {
                    Assert.InRange(s.Transform.Position.Y, -0.05f, 0.05f);
                    Assert.True(Vector3.Dot(s.Transform.Forward, Vector3.UnitY) > 0.99f);
                }
            }
        }

        Assert.Empty(world.Errors);
    }

    [Fact]
    public void One_report_places_one_stain_per_collision_event()
    {
        var (world, kit) = Stand();
        using var _ = world;
        var floor = new GameObject("floor") { Tag = KitTags.Wood };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent(new BoxCollider { Size = new Vector3(20f, 1f, 20f) });
        world.Step();
        // The first call on fresh pools takes slot 0, so this is the spray whose events are read
        // below.
        var spray = kit.Pools.blood_particle[0];
        var events = 0;
        var stains = StainsPlaced(kit.Pools);
        var ps = spray.GetComponent<ParticleSystem>()!;
        kit.Pools.blood_particle_new(new Vector3(0f, 1f, 0f), Vector3.UnitY);
        var buffer = new List<ParticleCollisionEvent>();
        // 75 frames of 0.02 seconds make 1.5 seconds; the events are read after every step and
        // added up.
        for (var f = 0; f < 75; f++)
        {
            world.Step();
            events += ps.GetCollisionEvents(floor, buffer);
        }

        Assert.True(events > 0);
        // Holds only while the 64 decal slots last: the closing call of a walk moves two slots at
        // once, and after it old stains are moved again.
        Assert.Equal(events, StainsPlaced(kit.Pools) - stains);
    }

    /// <summary>
    /// Each row switches one input off: at angle 0 the throw must lie on the axis, at power 0 the
    /// drops must appear at the spawner and stay still.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(0.4f, 0f)]
    public void Drops_are_thrown_from_the_point_along_its_forward_axis_within_the_cone_and_the_power(float angle, float power)
    {
        using var world = new TestWorld(9) { FrameTime = 0.02 };
        var spawner = new GameObject("blood_spawner");
        spawner.Transform.Position = new Vector3(0f, 5f, 0f);
        // Turned so that a throw along the world's Z axis, instead of the spawner's own forward,
        // would fail.
        spawner.Transform.Rotation = Mathx.Euler(0f, 90f, 0f);
        var drops = new GameObject?[6];
        for (var i = 0; i < drops.Length; i++)
        {
            var d = new GameObject("blood_box") { Tag = KitTags.Blood };
            d.Transform.Position = new Vector3(10f, 10f, 10f);
            d.AddComponent(new SphereCollider { Radius = 0.02f });
            d.AddComponent(new RigidBody { Mass = 0.05f, UseGravity = false });
            d.SetActive(false);
            drops[i] = d;
        }

        var blood = spawner.AddComponent(new spawn_blood { blood_boxes = drops, angle = angle, power = power });
        world.Step();
        blood.blood_spawining();

        var forward = spawner.Transform.Forward;
        foreach (var d in drops)
        {
            Assert.True(d!.ActiveSelf);
            var v = d.GetComponent<RigidBody>()!.Velocity;
            if (power == 0f)
            {
                Assert.Equal(Vector3.Zero, v);
                Assert.True(Vector3.Distance(d.Transform.Position, spawner.Transform.Position) < 0.1f);
            }
            else
            {
                // Straight along the forward axis, at most power / mass.
                Assert.True(Vector3.Cross(Vector3.Normalize(v + (forward * 1e-6f)), forward).Length() < 1e-3f);
                // The cross product is as small for a throw straight backwards, so the sign of the
                // dot product has to rule that out.
                Assert.True(Vector3.Dot(v, forward) >= 0f);
                // With power 2 and mass 0.05 the limit is 2 / 0.05 = 40 units a second.
                Assert.True(v.Length() <= (power / 0.05f) + 1e-3f);
            }
        }
    }
}
