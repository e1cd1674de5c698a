/*
 * Tests how a character body moves against floors, walls, steps, ramps, crates and boxes, in a
 * physics scene made anew for each test. Some tests attach a component that moves the body as the
 * world steps; others step once and then call Move themselves, which gives exact control over each
 * stride. Positions are those of the feet, so standing on the floor reads a Y close to 0. The
 * expected stopping places allow 0.4 units between the body's centre and its side.
 */
using System.Numerics;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Platform.Tests.Physics;

public class CharacterBodyTests
{
    /// <summary>Moves the body like the player does: walk moves, then a gravity move, once per frame.</summary>
    private sealed class Walker : Component
    {
        public Vector3 WalkVelocity;
        public float Gravity = -20f;
        public float VerticalSpeed;
        public Vector3 VelocityAfterWalk;

        /// <summary>What the walk moves of the last frame touched (the gravity move is apart).</summary>
        public CollisionFlags WalkFlags;

        protected internal override void Update()
        {
            var body = GetComponent<CharacterBody>()!;
            var dt = Time.DeltaTime;
            // Without this reset the fall speed would keep growing while the body stands, by 20
            // for each second, and the next ledge would start with a plunge.
            if (body.IsGrounded && VerticalSpeed < 0f)
            {
                VerticalSpeed = 0f;
            }

            // Each axis is a move of its own, so a wall that stops the Z move leaves the X move
            // whole; that is what slides the body along the wall.
            WalkFlags = body.Move(new Vector3(WalkVelocity.X, 0f, 0f) * dt);
            WalkFlags |= body.Move(new Vector3(0f, 0f, WalkVelocity.Z) * dt);
            // Read before the gravity move, so the value covers both walk moves but no fall.
            VelocityAfterWalk = body.Velocity;
            // Gravity first changes the speed, and the speed then gives the distance, so the frame
            // time is applied twice.
            VerticalSpeed += Gravity * dt;
            body.Move(new Vector3(0f, VerticalSpeed * dt, 0f));
        }
    }

    /// <summary>
    /// The caller must dispose the returned world. The walker starts moving with the first step, so
    /// a test adds its obstacles before stepping.
    /// </summary>
    private static (TestWorld W, CharacterBody Body, Walker Walker) Setup(Vector3 feet, Vector3 walk)
    {
        var w = PhysicsScene.Make();
        w.Floor(60f);
        var body = w.Character(feet);
        var walker = body.GameObject.AddComponent(new Walker { WalkVelocity = walk });
        return (w, body, walker);
    }

    [Fact]
    public void Standing_on_the_floor_is_grounded_and_walking_reports_the_walking_speed_mid_frame()
    {
        var (w, body, walker) = Setup(new Vector3(0f, 0.5f, 0f), new Vector3(3f, 0f, 4f));
        using var _ = w;
        w.StepSeconds(0.5);
        Assert.True(body.IsGrounded);
        Assert.InRange(body.Transform.Position.Y, 0f, 0.05f);
        // Walk speeds of 3 and 4 along the two axes combine to 5, so the reported velocity must
        // span both moves.
        Assert.Equal(5f, new Vector2(walker.VelocityAfterWalk.X, walker.VelocityAfterWalk.Z).Length(), 2);
        Assert.Equal(0f, walker.VelocityAfterWalk.Y, 3);
        var before = body.Transform.Position;
        w.Step(50);
        // Fifty steps of 0.02 s make one second, hence 5 units.
        Assert.Equal(5f, Vector3.Distance(before, body.Transform.Position), 1);
    }

    [Fact]
    public void Walking_into_a_wall_at_45_degrees_slides_along_it()
    {
        var (w, body, walker) = Setup(Vector3.Zero, new Vector3(3f, 0f, 3f));
        using var __ = w;
        w.Box("wall", new Vector3(0f, 2f, 3f), new Vector3(20f, 4f, 1f));
        w.StepSeconds(2);
        var p = body.Transform.Position;
        // The wall's near face is at 3 - 0.5 = 2.5, so the centre stops at 2.1 at most; it may
        // stay up to 0.05 short but may not enter.
        Assert.InRange(p.Z, 2.5f - 0.4f - 0.05f, 2.5f - 0.4f);
        // The full 3 units a second for two seconds gives about 6, so the wall has hardly slowed
        // the sideways walk.
        Assert.InRange(p.X, 5.5f, 6.1f);
        Assert.True((walker.WalkFlags & CollisionFlags.Sides) != 0, $"the walk moves touched {walker.WalkFlags}");
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(60f)]
    public void A_fast_body_does_not_pass_through_a_thin_wall(float speed)
    {
        // At 60 units a second a 0.02 s step covers 1.2 units, more than the body's 0.8 width plus
        // the wall's 0.05, so a check of end positions alone could miss the wall.
        var (w, body, _) = Setup(Vector3.Zero, new Vector3(0f, 0f, speed));
        using var __ = w;
        w.Box("wall", new Vector3(0f, 2f, 10f), new Vector3(20f, 4f, 0.05f));
        w.StepSeconds(2);
        Assert.InRange(body.Transform.Position.Z, 9f, 10f - 0.025f - 0.4f);
    }

    [Fact]
    public void A_step_as_high_as_the_step_offset_is_climbed_and_a_higher_one_is_not()
    {
        var (w, body, _) = Setup(Vector3.Zero, new Vector3(0f, 0f, 3f));
        using var __ = w;
        // The step's top is at 0.15 + 0.15 = 0.3 and the ledge's at 0.4. Both begin at z = 3, in
        // separate lanes at x = -3 and x = 3.
        w.Box("step", new Vector3(-3f, 0.15f, 6f), new Vector3(4f, 0.3f, 6f));
        w.Box("ledge", new Vector3(3f, 0.2f, 5f), new Vector3(4f, 0.4f, 4f));
        var blocked = w.Character(new Vector3(3f, 0f, 0f));
        blocked.GameObject.AddComponent(new Walker { WalkVelocity = new Vector3(0f, 0f, 3f) });
        body.Transform.Position = new Vector3(-3f, 0f, 0f);
        w.StepSeconds(2.5);
        Assert.InRange(body.Transform.Position.Z, 5f, 8f);
        Assert.InRange(body.Transform.Position.Y, 0.29f, 0.33f);
        Assert.True(body.IsGrounded);
        // The ledge's face at 3 less the 0.4 to the body's side is 2.6; the upper bound leaves 0.1
        // more.
        Assert.InRange(blocked.Transform.Position.Z, 2.5f, 3.1f - 0.4f);
        Assert.InRange(blocked.Transform.Position.Y, -0.01f, 0.05f);
    }

    [Fact]
    public void A_ramp_below_the_slope_limit_is_walked_up_and_a_steeper_one_is_a_wall()
    {
        var (w, body, _) = Setup(new Vector3(-4f, 0f, 0f), new Vector3(0f, 0f, 3f));
        using var __ = w;

        // 30 degree ramp rising along +z from z = 3, and a 60 degree one beside it.
        w.Box("ramp", new Vector3(-4f, 2.5f, 3f + (5f * MathF.Cos(MathF.PI / 6f))), new Vector3(3f, 0.2f, 10f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 6f));
        w.Box("cliff", new Vector3(4f, 5f * MathF.Sin(MathF.PI / 3f), 3f + (5f * MathF.Cos(MathF.PI / 3f))), new Vector3(3f, 0.2f, 10f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 3f));
        var climber = w.Character(new Vector3(4f, 0f, 0f));
        climber.GameObject.AddComponent(new Walker { WalkVelocity = new Vector3(0f, 0f, 3f) });
        w.StepSeconds(3);
        Assert.True(body.Transform.Position.Y > 1.5f, $"walked up to {body.Transform.Position}");
        Assert.True(body.IsGrounded);
        Assert.True(climber.Transform.Position.Y < 0.6f, $"the cliff was climbed to {climber.Transform.Position}");
    }

    [Fact]
    public void Walking_off_a_ledge_falls_and_lands_grounded()
    {
        var (w, body, walker) = Setup(new Vector3(0f, 3f, 0f), new Vector3(0f, 0f, 3f));
        using var __ = w;
        w.Box("platform", new Vector3(0f, 1.5f, 0f), new Vector3(4f, 3f, 4f));
        // After 0.3 s the body has walked 0.9 units and is still on the platform, whose edge is at
        // z = 2.
        w.StepSeconds(0.3);
        Assert.True(body.IsGrounded);
        Assert.InRange(body.Transform.Position.Y, 3f, 3.05f);
        var wasAirborne = false;
        for (var i = 0; i < 100; i++)
        {
            w.Step();
            // Looked at after each step, because the fall lies somewhere in the middle and both
            // ends of the walk are grounded.
            wasAirborne |= !body.IsGrounded;
        }

        Assert.True(wasAirborne);
        Assert.True(body.IsGrounded);
        Assert.InRange(body.Transform.Position.Y, 0f, 0.05f);
        Assert.True(body.Transform.Position.Z > 4f);
    }

    [Fact]
    public void Walking_into_a_dynamic_crate_pushes_it()
    {
        var (w, body, _) = Setup(Vector3.Zero, new Vector3(0f, 0f, 3f));
        using var __ = w;
        var crate = w.Dynamic("crate", new Vector3(0f, 0.5f, 3f), Vector3.One, mass: 5f);
        w.StepSeconds(2);
        Assert.True(crate.Transform.Position.Z > 4.5f, $"crate at {crate.Transform.Position}");
        // The body has passed the place where the crate's centre began, so it followed the crate
        // and did not just knock it away.
        Assert.True(body.Transform.Position.Z > 3f);
    }

    [Fact]
    public void SimpleMove_falls_under_gravity_lands_grounded_and_walks_at_the_given_speed()
    {
        using var w = PhysicsScene.Make();
        w.Floor();
        var body = w.Character(new Vector3(0f, 2f, 0f));
        var kit = body.GameObject.AddComponent(new SimpleMover());
        w.StepSeconds(1.5);
        Assert.True(kit.Grounded);
        Assert.InRange(body.Transform.Position.Y, 0f, 0.05f);
        kit.Speed = new Vector3(6f, 0f, 0f);
        var x = body.Transform.Position.X;
        w.Step(50);
        Assert.Equal(6f, body.Transform.Position.X - x, 1);
        Assert.True(kit.Grounded);
    }

    private sealed class SimpleMover : Component
    {
        public Vector3 Speed;
        public bool Grounded;

        /// <summary>
        /// SimpleMove is given a speed, not a distance, so there is no frame time here, and it
        /// brings its own gravity, so no fall is added.
        /// </summary>
        protected internal override void FixedUpdate() => Grounded = GetComponent<CharacterBody>()!.SimpleMove(Speed);
    }
}

public class CharacterBodyOverlapTests
{
    [Fact]
    public void A_body_put_into_the_floor_or_under_a_gate_moved_by_code_is_pushed_out_but_a_kinematic_box_does_not_shove_it()
    {
        using var w = PhysicsScene.Make();
        w.Floor();
        var body = w.Character(new Vector3(0f, -0.3f, 0f));
        w.Step();
        // The tiny move gives the body an occasion to be pushed out of the floor it was placed 0.3
        // deep in.
        body.Move(new Vector3(0f, -0.01f, 0f));
        Assert.InRange(body.Transform.Position.Y, 0f, 0.05f);
        Assert.True(body.IsGrounded);

        var gate = w.Box("gate", new Vector3(2f, 1f, 0f), new Vector3(0.2f, 2f, 2f));
        w.Step();
        gate.Transform.Position = new Vector3(0.3f, 1f, 0f);
        // No step comes between shifting the gate and this move, so the move itself has to see the
        // gate's new place.
        body.Move(new Vector3(0f, -0.01f, 0f));
        // The gate's left face is at 0.3 - 0.1 = 0.2, so a body clear of it has its centre at -0.2
        // or less; 0.01 is slack.
        Assert.True(body.Transform.Position.X < 0.3f - 0.1f - 0.4f + 0.01f, $"still inside the gate at {body.Transform.Position}");

        // The box spans x from -0.8 to 0.2 and so covers the body's centre; only its being
        // kinematic keeps the body in place.
        var hitBox = w.Dynamic("monster", new Vector3(-0.3f, 1f, 0f), new Vector3(1f, 2f, 1f));
        hitBox.GetComponent<RigidBody>()!.IsKinematic = true;
        var at = body.Transform.Position;
        w.Step();
        body.Move(new Vector3(0f, -0.01f, 0f));
        Assert.True(Vector3.Distance(at, body.Transform.Position) < 0.02f, $"shoved to {body.Transform.Position}");
    }
}

public class CharacterBodyFilterTests
{
    [Fact]
    public void The_body_ignores_its_own_hit_boxes_and_colliders_on_ignored_layers_but_rays_still_find_them()
    {
        using var w = PhysicsScene.Make();
        w.Floor();
        var body = w.Character(Vector3.Zero);
        var hitBox = new GameObject("own-hitbox", body.Transform);
        hitBox.AddComponent(new RigidBody { IsKinematic = true });
        // This box encloses the body's centre, so a body that collided with it could not walk
        // freely.
        hitBox.AddComponent(new BoxCollider { Size = new Vector3(1f, 2f, 1f), Center = new Vector3(0f, 1f, 0f) });
        var ghostWall = w.Box("ghost-wall", new Vector3(0f, 1f, 2f), new Vector3(4f, 2f, 0.2f));
        ghostWall.Layer = 9;
        body.GameObject.Layer = 8;
        w.World().IgnoreLayerCollision(8, 9);
        w.Step();
        // Forty moves of 0.1 make 4 units, and the ghost wall's near face is at 1.9, so getting
        // past 3.5 means going through it.
        for (var i = 0; i < 40; i++)
        {
            body.Move(new Vector3(0f, -0.01f, 0.1f));
        }

        Assert.True(body.Transform.Position.Z > 3.5f, $"held back at {body.Transform.Position}");
        Assert.True(Platform.Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, out var hit));
        Assert.Same(ghostWall, hit.GameObject);
        // Coming back from z = 10, the ray meets the hit box, which reaches 0.5 ahead of the
        // body's centre, before it gets to the wall.
        Assert.True(Platform.Physics.Raycast(new Vector3(0f, 1f, 10f), -Vector3.UnitZ, out hit));
        Assert.True(hit.Transform!.IsChildOf(body.Transform), $"the ray met {hit.GameObject}");
    }
}

public class CharacterBodyStairTests
{
    [Fact]
    public void Walking_down_steps_keeps_the_body_grounded_and_walking_off_a_high_ledge_does_not()
    {
        using var w = PhysicsScene.Make();
        w.Floor();

        // Three 0.25 steps down along +z, then a 1 unit drop.
        w.Box("top", new Vector3(0f, 1.5f + 0.25f, 1f), new Vector3(3f, 0.5f, 2f));
        w.Box("step1", new Vector3(0f, 1.5f, 2.5f), new Vector3(3f, 0.5f, 1f));
        w.Box("step2", new Vector3(0f, 1.25f, 3.5f), new Vector3(3f, 0.5f, 1f));
        w.Box("step3", new Vector3(0f, 1.0f, 4.5f), new Vector3(3f, 0.5f, 1f));
        w.Box("tower", new Vector3(0f, 0.375f, 4.5f), new Vector3(3f, 0.75f, 1f));
        var body = w.Character(new Vector3(0f, 2f, 0.5f));
        w.Step();
        // A short move down settles the body, so that it is grounded before the walk begins.
        body.Move(new Vector3(0f, -0.1f, 0f));
        Assert.True(body.IsGrounded);
        var airborne = new List<float>();
        while (body.Transform.Position.Z < 4.6f)
        {
            // The strides are purely horizontal, so any descent comes from the body's own snapping
            // down to the step below.
            body.Move(new Vector3(0f, 0f, 0.05f));
            if (!body.IsGrounded)
            {
                // The places are collected, not just a flag, so a failure shows where the body
                // left the ground.
                airborne.Add(body.Transform.Position.Z);
            }
        }

        Assert.Empty(airborne);
        Assert.InRange(body.Transform.Position.Y, 1.25f - 0.01f, 1.25f + 0.05f);
        while (body.Transform.Position.Z < 5.5f)
        {
            body.Move(new Vector3(0f, 0f, 0.05f));
        }

        // At z = 5.5 the body's side, 0.4 behind its centre, has cleared the edge at 5, so nothing
        // is left under it.
        Assert.False(body.IsGrounded, "a 1.25 unit drop is not a step");
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.5f, false)] // more than the 0.3 step offset: a fall
    public void Walking_off_a_ledge_no_higher_than_the_step_offset_keeps_the_feet_down(float drop, bool staysGrounded)
    {
        using var w = PhysicsScene.Make();
        w.Floor();
        w.Box("ledge", new Vector3(0f, drop / 2f, 0f), new Vector3(4f, drop, 4f));
        // The body starts 0.05 above the ledge, and the 0.1 move down after the step closes that
        // gap.
        var body = w.Character(new Vector3(0f, drop + 0.05f, 0f));
        w.Step();
        body.Move(new Vector3(0f, -0.1f, 0f));
        Assert.True(body.IsGrounded);
        var airborne = false;

        // Strides of a walk at 5 units a second: the round bottom rolls over the edge for part of
        // the drop, the rest is the snap.
        while (body.Transform.Position.Z < 3f)
        {
            body.Move(new Vector3(0f, 0f, 0.1f));
            airborne |= !body.IsGrounded;
        }

        // The edge is at z = 2 and the walk ends at 3, so the whole crossing is watched; one
        // airborne stride counts as a fall.
        Assert.Equal(staysGrounded, !airborne);
        if (staysGrounded)
        {
            // Checked only for the low ledge: staying grounded must also mean that the feet
            // reached the floor. After the higher one the body is still in the air, as nothing
            // here applies gravity.
            Assert.InRange(body.Transform.Position.Y, -0.01f, 0.05f);
        }
    }
}
