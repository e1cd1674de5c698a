/*
 * Checks two visual effects in a bare TestWorld, without the player kit. The flash test steps a
 * muzzle_flash until it is destroyed and compares its scale frame by frame; the laser test puts a
 * wall in front of an emitter and checks where the dot lands and which way it faces.
 */
using System.Numerics;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Kit.Tests.Player;

public class EffectsTests
{
    [Fact]
    public void A_flash_follows_its_origin_grows_then_shrinks_from_its_first_scale_and_goes()
    {
        using var world = new TestWorld();
        var origin = world.Spawn("muzzle_point");
        origin.Transform.Position = new Vector3(1, 2, 3);
        var flash = new muzzle_flash { increase_time = 0.2f, decrease_time = 0.2f, step_size_increase = 0.1f, step_size_decrease = 0.1f, origin = origin };
        var obj = world.Spawn("flash", flash);
        var scales = new List<float>();
        // Stops at the flash's destruction; the cap of 10 keeps a flash that does not go away from
        // looping forever.
        for (var i = 0; i < 10 && !obj.IsDestroyed; i++)
        {
            world.Step(1);
            // The scale is also recorded in the frame that destroys the object, so the length of
            // the list is the flash's life in frames.
            scales.Add(obj.Transform.LocalScale.X);
            if (!obj.IsDestroyed)
            {
                Assert.Equal(origin.Transform.Position, obj.Transform.Position);
            }
        }

        // Two frames of growth (1.1, 1.2), then the shrink starts from 1 + 0.1 and steps down.
        Assert.Equal(1.1f, scales[0], 4);
        Assert.Equal(1.2f, scales[1], 4);
        Assert.Equal(1.1f, scales[2], 4);
        Assert.Equal(1.0f, scales[3], 4);
        Assert.True(obj.IsDestroyed);
        Assert.InRange(scales.Count, 4, 6);
    }

    [Fact]
    public void The_laser_dot_sits_where_the_beam_meets_a_surface_facing_out_of_it()
    {
        using var world = new TestWorld();
        // The wall is 0.2 thick and centred at z = 5, so the face towards the emitter lies at 5 -
        // 0.1 = 4.9.
        var wall = world.Spawn("wall", new BoxCollider { Size = new Vector3(4, 4, 0.2f) });
        wall.Transform.Position = new Vector3(0, 0, 5);
        var emitter = world.Spawn("emitter");
        var dot = world.Spawn("dot");
        var start = world.Spawn("start");
        world.Spawn("laser", new laser_script { originShooting = emitter, point = dot, start_laser = start });
        world.Step(2);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 4.9f), dot.Transform.Position) < 1e-3f);
        Assert.Equal(dot.Transform.Position, start.Transform.Position);
        // The beam travels along +Z, so the struck face points back along -Z, and the dot must
        // face that way too.
        Assert.True(Vector3.Dot(dot.Transform.Forward, -Vector3.UnitZ) > 0.999f);
        // Pointing at nothing leaves the dot where it was.
        emitter.Transform.Rotation = Mathx.Euler(0, 180, 0);
        world.Step(2);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 4.9f), dot.Transform.Position) < 1e-3f);
    }
}
