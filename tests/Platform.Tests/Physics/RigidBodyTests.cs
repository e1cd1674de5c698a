/*
 * Tests of rigid bodies, colliders and broadphase pairs, run against a simulated physics world. A
 * test makes its own scene, adds objects through the scene's helpers, advances time with Step or
 * StepSeconds, and then reads transforms, velocities, ray hits or the pair count. When a step is
 * taken matters: some asserts come straight after a change to show that it needs no step, others
 * only after one. Nothing is shared between tests, and the scene is disposed as its test ends.
 */
using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Platform.Tests.Physics;

public class RigidBodyTests
{
    [Fact]
    public void A_dropped_box_comes_to_rest_on_the_floor_and_its_transform_follows()
    {
        using var w = PhysicsScene.Make();
        w.Floor();
        var box = w.Dynamic("box", new Vector3(0f, 3f, 0f), Vector3.One);
        // Two steps are enough to show that the simulation writes back to the transform, long
        // before the box lands.
        w.Step(2);
        Assert.True(box.Transform.Position.Y < 3f, "the transform moved with the body");
        w.StepSeconds(3);
        // A unit box at rest has its centre half a metre above the floor, hence 0.5 with 0.05
        // either way for the solver's settling.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(box.Transform.Position.X, -0.05f, 0.05f);
    }

    [Fact]
    public void Moving_a_dynamic_body_by_code_teleports_it_and_a_static_collider_follows_its_object()
    {
        using var w = PhysicsScene.Make();
        var wall = w.Box("wall", new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 0.5f));
        w.Step();
        Assert.True(w.World().Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        // The wall is 0.5 deep and centred at z = 5, so its near face is at 5 - 0.25 = 4.75.
        Assert.Equal(4.75f, hit.Distance, 3);

        wall.Transform.Position = new Vector3(0f, 0f, 8f);
        Assert.True(w.World().Raycast(Vector3.Zero, Vector3.UnitZ, out hit), "queries see the move at once, without a step");
        Assert.Equal(7.75f, hit.Distance, 3);

        // The scale multiplies the collider's own depth: 0.5 x 4 = 2, so the near face stands at 8
        // - 1 = 7. No step is taken here either.
        wall.Transform.LocalScale = new Vector3(1f, 1f, 4f);
        Assert.True(w.World().Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(7f, hit.Distance, 3);
    }

    [Fact]
    public void A_kinematic_bone_made_dynamic_falls_and_a_dynamic_ball_made_kinematic_stops()
    {
        using var w = PhysicsScene.Make();
        w.Floor();
        var bone = w.Dynamic("bone", new Vector3(0f, 5f, 0f), new Vector3(0.3f));
        var rb = bone.GetComponent<RigidBody>()!;
        rb.IsKinematic = true;
        w.StepSeconds(0.5);
        Assert.Equal(5f, bone.Transform.Position.Y, 4);

        rb.IsKinematic = false;
        w.StepSeconds(0.5);
        // From rest, half a second under earth gravity is a drop of about 1.2 m, so 4 is passed
        // with a little to spare.
        Assert.True(bone.Transform.Position.Y < 4f, $"fell to {bone.Transform.Position.Y}");

        var ball = w.Dynamic("ball", new Vector3(3f, 6f, 0f), new Vector3(0.3f));
        var ballBody = ball.GetComponent<RigidBody>()!;
        ballBody.Velocity = new Vector3(4f, 0f, 0f);
        w.StepSeconds(0.2);
        ballBody.IsKinematic = true;
        // Read after the switch and compared exactly below: the ball was moving sideways and
        // falling, and none of that motion may carry on.
        var at = ball.Transform.Position;
        w.StepSeconds(0.5);
        Assert.Equal(at, ball.Transform.Position);
        Assert.Equal(Vector3.Zero, ballBody.Velocity);
    }

    [Fact]
    public void The_broadphase_pairs_only_shapes_a_dynamic_body_is_among_and_pairs_a_body_turned_dynamic_at_once()
    {
        // Kinematic boxes in a row on the floor, each overlapping the next: nothing there can make a contact.
        using var w = PhysicsScene.Make();
        w.Floor();
        var row = new RigidBody[6];
        for (var i = 0; i < row.Length; i++)
        {
            // Boxes 1 m wide at 0.8 m spacing overlap the next by 0.2 m but not the one after it,
            // and a centre at 0.5 puts their undersides on the floor.
            row[i] = w.Dynamic($"k{i}", new Vector3(i * 0.8f, 0.5f, 0f), Vector3.One).GetComponent<RigidBody>()!;
            row[i].IsKinematic = true;
        }

        w.Step(5);
        var physics = w.World();
        Assert.Equal(0, physics.BroadphasePairs);

        // One turns dynamic: its two neighbours and the floor, before any step; then it stands on the floor.
        row[3].IsKinematic = false;
        Assert.Equal(3, physics.BroadphasePairs);
        w.StepSeconds(1.0);
        // The upper bound also admits a box squeezed up on to its neighbours: their tops are at 1,
        // which would put its centre at 1.5.
        Assert.InRange(row[3].Transform.Position.Y, 0.45f, 1.6f);
    }

    [Fact]
    public void Shapes_on_no_body_pair_with_a_body_s_shapes_but_not_with_each_other()
    {
        using var w = PhysicsScene.Make();
        var box = w.Dynamic("box", Vector3.Zero, Vector3.One).GetComponent<RigidBody>()!;
        // Without gravity the box stays at the origin, where the loose shapes are about to be put.
        box.UseGravity = false;
        w.Step();
        var physics = w.World();
        Assert.Equal(0, physics.BroadphasePairs);

        // Two shapes not (yet) on a body stand at the origin, over the box and over each other: as
        // the library's own filter, each pairs with the box's shape and not with the other.
        var loose = new[] { new Jitter2.Collision.Shapes.BoxShape(1f), new Jitter2.Collision.Shapes.BoxShape(1f) };
        foreach (var shape in loose)
        {
            // The shapes go straight into the tree, with no GameObject or collider, so the test
            // has to take them out again itself.
            physics.Tree.AddProxy(shape, active: true);
            physics.Tree.Update(shape);
        }

        Assert.Equal(2, physics.BroadphasePairs);
        foreach (var shape in loose)
        {
            physics.Tree.RemoveProxy(shape);
        }

        Assert.Equal(0, physics.BroadphasePairs);
    }

    [Fact]
    public void Force_acts_in_the_next_step_and_impulse_at_once_scaled_by_mass()
    {
        using var w = PhysicsScene.Make();
        var obj = w.Dynamic("b", new Vector3(0f, 10f, 0f), Vector3.One, mass: 2f);
        var rb = obj.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        w.Step();

        rb.AddImpulse(new Vector3(4f, 0f, 0f));
        // 4 / 2 kg = 2 m/s, read before any step has run.
        Assert.Equal(2f, rb.Velocity.X, 4);

        rb.Velocity = Vector3.Zero;
        rb.AddForce(new Vector3(100f, 0f, 0f));
        w.Step();

        // 100 N on 2 kg for one 0.02 s step.
        Assert.Equal(1f, rb.Velocity.X, 2);
        w.Step();
        // The force is spent by the step that used it; had it stayed, a second step would have
        // brought the speed to 2.
        Assert.Equal(1f, rb.Velocity.X, 2);
    }

    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(2.5f, 7.5f)]
    [InlineData(5f, 5f)]
    [InlineData(9.5f, 0.5f)]
    [InlineData(10.5f, 0f)]
    public void Explosion_force_falls_off_linearly_to_the_radius(float gap, float expectedForce)
    {
        using var w = PhysicsScene.Make();

        // The near face of the unit box is `gap` from the centre.
        var obj = w.Dynamic("b", new Vector3(gap + 0.5f, 10f, 0f), Vector3.One);
        var rb = obj.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        w.Step();
        // The force is 10 x (1 - gap / 10), and nothing past the radius. Distance counts to the
        // box's near face: a gap of 2.5 gives 7.5 and so 0.15 m/s, where measuring to the box's
        // centre, 3 m off, would give 0.14. Blast and box share a height, so the push has no
        // vertical part.
        rb.AddExplosionForce(10f, new Vector3(0f, 10f, 0f), 10f);
        w.Step();

        // Velocity change of force x step / mass, away from the centre.
        Assert.Equal(expectedForce * 0.02f, rb.Velocity.X, 3);
        Assert.Equal(0f, rb.Velocity.Y, 3);
    }

    [Fact]
    public void Removing_a_rigid_body_leaves_its_collider_as_static_scenery_and_removing_the_collider_clears_it()
    {
        using var w = PhysicsScene.Make();
        var obj = w.Dynamic("b", new Vector3(0f, 2f, 0f), Vector3.One);
        w.Step();
        RigidBody.Destroy(obj.GetComponent<RigidBody>());
        w.Step();
        // Taken only after the step that follows the removal, since the box was free to fall in
        // the step before it. From here the height must not change at all.
        var y = obj.Transform.Position.Y;
        w.StepSeconds(0.5);
        Assert.Equal(y, obj.Transform.Position.Y);
        Assert.True(w.World().Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(obj, hit.GameObject);

        Component.Destroy(obj.GetComponent<BoxCollider>());
        w.Step();
        // This scene has no floor, so once the collider is gone the same ray has nothing left to
        // hit.
        Assert.False(w.World().Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out _));
    }
}
