/*
 * Tests the two guards that keep the player in the yard: unseen walls above the drawn ones, and a
 * yard_keeper on the player that puts him back at the start when he is found outside. The first
 * test runs him at a wall and expects the keeper to stay idle, the second places him outside so
 * that only the keeper can help, and the last checks by rays and layers that the unseen walls hold
 * him alone.
 */
using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit.Tests.Scene;

/// <summary>The yard cannot be left, and a player who is out anyway comes back to the start.</summary>
public sealed class YardBoundsTests
{
    [Fact]
    public void A_jump_lifts_about_a_metre_and_no_jump_or_walk_from_above_the_wall_gets_past_it()
    {
        using var kit = new KitRun();
        kit.World.StepSeconds(1.0);
        var c = kit.Controller;
        var ground = c.Transform.Position.Y;
        var peak = 0f;
        kit.Input.Hold(Key.Space);
        for (var i = 0; i < 20; i++)
        {
            kit.Step(1);
            // The highest point falls somewhere within the jump, so the height is sampled after
            // each step and the largest kept.
            peak = MathF.Max(peak, c.Transform.Position.Y - ground);
        }

        kit.Input.Release(Key.Space);
        kit.World.StepSeconds(1.0);
        Assert.InRange(peak, 0.8f, 1.6f);
        Assert.True(c.controller!.IsGrounded);

        // Above the north wall's top, running and jumping at it.
        c.Transform.Position = new Vector3(0f, YardBuilder.WallHeight + 1.5f, YardBuilder.Half - 3f);
        // Yaw 0 faces positive Z, straight at the north wall three units away.
        c.Transform.Rotation = Mathx.Euler(0f, 0f, 0f);
        kit.Input.Hold(Key.W).Hold(Key.LeftShift).Hold(Key.Space);
        var furthest = 0f;
        for (var i = 0; i < 180; i++)
        {
            kit.Step(1);
            furthest = MathF.Max(furthest, c.Transform.Position.Z);
        }

        Assert.True(furthest < YardBuilder.Half, $"reached z {furthest}");
        // Zero returns shows that the wall itself held him; had he got out and been put back, this
        // count would tell.
        Assert.Equal(0, c.GetComponent<yard_keeper>()!.returns);
    }

    [Fact]
    public void A_player_outside_or_below_the_yard_is_put_back_at_the_start_with_one_line()
    {
        using var kit = new KitRun();
        kit.World.StepSeconds(0.5);
        var c = kit.Controller;
        var keeper = c.GetComponent<yard_keeper>()!;
        var notice = kit_notice.Find()!;
        // One point is past the side and the other lies under the ground within the yard's
        // outline, so both the sideways and the downward limit are tried.
        foreach (var outside in new[] { new Vector3(45f, 0f, 0f), new Vector3(0f, -20f, 0f) })
        {
            c.Transform.Position = outside;
            kit.Step(1);
            Assert.Equal(kit.Built.Yard.Spawn, c.Transform.Position);
            Assert.Equal(yard_keeper.Message, notice.Shown);
        }

        Assert.Equal(2, keeper.returns);
        Assert.Equal(2, kit.World.LogSink.Lines.Count(e => e.Message.Contains("back at the start", StringComparison.Ordinal)));
        kit.World.StepSeconds(3.0);
        Assert.Equal("", notice.Shown);
        // One return for each of the two points, and still two after three seconds: the start
        // itself does not set the keeper off again.
        Assert.Equal(2, keeper.returns);
    }

    [Fact]
    public void Shots_and_creatures_pass_the_unseen_walls_only_the_player_is_held()
    {
        using var kit = new KitRun();
        kit.Step(2);
        var physics = kit.World.Scene.GetSystem<PhysicsWorld>();
        var over = new Vector3(0f, YardBuilder.WallHeight + 3f, 0f);
        Assert.False(physics.Raycast(over, Vector3.UnitX, out _, 100f, YardBuilder.RayMask));
        // The same ray without the mask hits a bound, which proves that the miss above comes from
        // the mask and not from an empty sky.
        Assert.True(physics.Raycast(over, Vector3.UnitX, out var bound, 100f));
        Assert.Equal(YardBuilder.BoundLayer, bound.Collider!.GameObject.Layer);
        // False means the pair does collide: the player's layer is stopped, while creatures and
        // layer 0 are ignored below.
        Assert.False(physics.GetIgnoreLayerCollision(YardBuilder.BoundLayer, PlayerBuilder.PlayerLayer));
        Assert.True(physics.GetIgnoreLayerCollision(YardBuilder.BoundLayer, CreatureBuilder.CreatureLayer));
        Assert.True(physics.GetIgnoreLayerCollision(YardBuilder.BoundLayer, 0));
    }
}
