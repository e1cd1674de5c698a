/*
 * Checks how touching colliders reach OnCollisionEnter and how bodies push one another, by
 * building a small level, stepping it and reading what happened. The worlds come from PhysicsScene
 * and are disposed when the method that made them ends. ContactLog components go on before the
 * bodies meet, because an enter is recorded only as it arrives and the asserts read the lists
 * afterwards. Run builds a falling pile and returns its final poses as text, so that two runs can
 * be compared.
 */
using System.Numerics;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Platform.Tests.Physics;

public class ContactTests
{
    /// <summary>
    /// Throws from its hook so the landing test can show that the error is recorded in the world's
    /// Errors under object, component and hook name, while the component stays alive and the log on
    /// the same box still gets its line.
    /// </summary>
    private sealed class Boom : Component
    {
        protected internal override void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_landing_box_gets_one_enter_per_pair_on_both_objects_with_the_first_contact_point_and_normal()
    {
        using var w = PhysicsScene.Make();
        var floor = w.Floor();
        var floorLog = floor.AddComponent(new ContactLog());
        var box = w.Dynamic("box", new Vector3(0f, 2f, 0f), Vector3.One);
        var thrower = box.AddComponent(new Boom());
        var boxLog = box.AddComponent(new ContactLog());
        w.StepSeconds(3);

        Assert.Equal(["enter floor"], boxLog.Lines);
        Assert.Equal(["enter box"], floorLog.Lines);
        // The floor's top is y = 0 and the box is 1 wide, so a contact point lies near y = 0 and
        // at most 0.5 from the middle in x; the rest is slack for the solver.
        Assert.InRange(boxLog.LastPoint.Y, -0.05f, 0.05f);
        Assert.InRange(MathF.Abs(boxLog.LastPoint.X), 0f, 0.55f);
        // The normal points from the other object towards the one being told, so the two logs see
        // opposite signs: up for the box, down for the floor.
        Assert.Equal(1f, boxLog.LastNormal.Y, 2);
        Assert.Equal(-1f, floorLog.LastNormal.Y, 2);
        Assert.Contains(w.Errors, e => e.Contains("box/Boom.OnCollisionEnter", StringComparison.Ordinal));
        Assert.True(thrower.IsAlive);
    }

    [Fact]
    public void A_dynamic_projectile_reports_contact_with_a_kinematic_hit_box_and_the_body_object_hears_child_colliders()
    {
        using var w = PhysicsScene.Make();
        var monster = w.Dynamic("monster", new Vector3(0f, 1f, 5f), new Vector3(1f, 2f, 1f));
        monster.GetComponent<RigidBody>()!.IsKinematic = true;
        var monsterLog = monster.AddComponent(new ContactLog());

        var rocket = w.Spawn("rocket", new RigidBody { UseGravity = false, ContinuousCollision = true });
        var rocketLog = rocket.AddComponent(new ContactLog());
        var tip = new GameObject("tip", rocket.Transform);
        tip.AddComponent(new SphereCollider { Radius = 0.1f });
        var tipLog = tip.AddComponent(new ContactLog());
        rocket.Transform.Position = new Vector3(0f, 1f, 0f);
        w.Step();
        // At 30 units a second and 0.02 s a step the tip travels 0.6 per step, three times its own
        // diameter, on its way to the monster's front face at z = 4.5.
        rocket.GetComponent<RigidBody>()!.Velocity = new Vector3(0f, 0f, 30f);
        w.StepSeconds(0.5);

        Assert.Equal(["enter monster"], tipLog.Lines);
        Assert.Equal(["enter monster"], rocketLog.Lines);
        // The monster is told of the child that carries the collider, not of the rocket that owns
        // the body, while both rocket and tip hear of the monster.
        Assert.Equal(["enter tip"], monsterLog.Lines);
        Assert.Equal(-1f, tipLog.LastNormal.Z, 2);
        Assert.Equal(1f, monster.Transform.Position.Y, 4);
    }

    [Fact]
    public void Touches_that_begin_in_one_step_reach_the_hooks_in_the_order_the_colliders_joined_the_world()
    {
        // The library finds new pairs in an order hashed with a seed of its process, so without a
        // fixed order one seed's game plays differently from one run of the program to the next.
        using var w = PhysicsScene.Make();
        var floor = w.Floor();
        var floorLog = floor.AddComponent(new ContactLog());
        var names = new List<string>();
        // Since 5 and 12 share no factor, i * 5 % 12 takes 12 different values and no two boxes
        // share an x: i = 0, 1, 2 gives -12, -2, 8. Boxes 0.5 wide and 2 apart can't touch each
        // other, and their common height makes them land together.
        for (var i = 0; i < 12; i++)
        {
            // Scattered, so no walk over the space lists them in the order they were made.
            var at = new Vector3((((i * 5) % 12) - 6) * 2f, 1f, ((i * 7) % 3) * 2f);
            w.Dynamic($"box{i}", at, new Vector3(0.5f, 0.5f, 0.5f));
            names.Add($"enter box{i}");
        }

        w.StepSeconds(2);

        Assert.Equal(names, floorLog.Lines);
    }

    [Fact]
    public void Kinematic_and_static_pairs_make_no_contacts()
    {
        using var w = PhysicsScene.Make();
        var wall = w.Box("wall", new Vector3(0f, 1f, 3f), Vector3.One);
        var wallLog = wall.AddComponent(new ContactLog());
        var box = w.Dynamic("hitbox", new Vector3(0f, 1f, 0f), Vector3.One);
        box.GetComponent<RigidBody>()!.IsKinematic = true;
        w.Step();
        // Fifty moves of 0.1 carry the box from z = 0 to 5. It overlaps the wall, which spans 2.5
        // to 3.5, while its centre is between 2 and 4, so an empty log is not due to a miss.
        for (var i = 0; i < 50; i++)
        {
            box.Transform.Position += new Vector3(0f, 0f, 0.1f);
            w.Step();
        }

        Assert.Empty(wallLog.Lines);
    }

    [Fact]
    public void A_kinematic_body_moved_by_its_transform_pushes_a_dynamic_body_aside()
    {
        using var w = PhysicsScene.Make();
        w.Floor();
        var crate = w.Dynamic("crate", new Vector3(0f, 0.5f, 2f), Vector3.One);
        // At y = 0.6 and 1 high, the pusher's underside stays 0.1 above the floor.
        var pusher = w.Dynamic("pusher", new Vector3(0f, 0.6f, 0f), new Vector3(2f, 1f, 1f));
        pusher.GetComponent<RigidBody>()!.IsKinematic = true;
        w.Step();
        // The pusher ends at z = 4 with its front face at 4.5, so a crate pushed ahead of it has
        // its centre near 5. A crate left alone would still be at 2.
        for (var i = 0; i < 100; i++)
        {
            pusher.Transform.Position += new Vector3(0f, 0f, 0.04f);
            w.Step();
        }

        Assert.True(crate.Transform.Position.Z > 4.5f, $"crate at {crate.Transform.Position}");
    }

    private static string Run()
    {
        using var w = PhysicsScene.Make();
        w.Floor();
        var boxes = new List<GameObject>();
        // Boxes 0.8 wide start 1.1 apart in height, shifted sideways and turned, so they tumble
        // over each other rather than settle as a neat stack.
        for (var i = 0; i < 12; i++)
        {
            var b = w.Dynamic($"b{i}", new Vector3((i % 3) * 0.4f, 1f + (i * 1.1f), (i % 2) * 0.3f), new Vector3(0.8f));
            b.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.3f, i * 0.2f, 0f);
            boxes.Add(b);
        }

        var start = boxes.ConvertAll(b => b.Transform.Position);
        w.StepSeconds(3);

        // A pile that never moved would be identical too: every box has fallen.
        for (var i = 0; i < boxes.Count; i++)
        {
            Assert.True(boxes[i].Transform.Position.Y < start[i].Y - 0.3f, $"{boxes[i].Name} stayed at {boxes[i].Transform.Position}");
        }

        // The R format writes the position's floats in round-trip form, so even a tiny difference
        // between runs changes the text.
        return string.Join(";", boxes.Select(b => $"{b.Transform.Position:R}{b.Transform.Rotation:R}"));
    }

    [Fact]
    public void Two_identical_deterministic_runs_give_identical_poses()
    {
        Assert.Equal(Run(), Run());
    }
}
