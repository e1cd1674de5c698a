/*
 * Checks what rays, sphere casts, character sweeps and overlaps report about colliders: which one
 * is met, where, and which are passed over. Each test builds a small scene, steps the world so
 * that the physics has taken it in, then queries through the static Physics class or the world's
 * own physics object. Expected distances follow from box centres and half sizes. Two tests vary
 * the broadphase tree and demand the same answer from each layout, and the last ones query bodies
 * that were moved or switched after the first step.
 */
using System.Numerics;
using System.Text;
using FeralArena.Platform;

namespace FeralArena.Platform.Tests.Physics;

public class RaycastTests
{
    private static MeshCollider Quad(FeralArena.TestKit.TestWorld w, string name, float y)
    {
        // A 4 x 4 roof facing up (counter-clockwise seen from above).
        var mesh = new MeshCollider();
        // Corners are local, at height 0; the object's position lifts the roof to y. The two
        // triangles share the diagonal where x equals z, so a ray down that line meets both.
        mesh.SetMesh(
            [new(-2f, 0f, -2f), new(2f, 0f, -2f), new(2f, 0f, 2f), new(-2f, 0f, 2f)],
            [0, 2, 1, 0, 3, 2]);
        var obj = w.Spawn(name, mesh);
        obj.Tag = "roof";
        obj.Transform.Position = new Vector3(0f, y, 0f);
        return mesh;
    }

    [Fact]
    public void A_ray_reports_point_normal_distance_collider_object_and_tag()
    {
        using var w = PhysicsScene.Make();
        var wall = w.Box("wall", new Vector3(0f, 1f, 10f), new Vector3(4f, 2f, 1f), tag: "CrossPromoTesmer");
        w.Step();
        // The direction is 3 long on purpose: the distance must still come out in world units, 10
        // - 0.5 = 9.5 to the near face.
        Assert.True(Platform.Physics.Raycast(new Vector3(0f, 1f, 0f), new Vector3(0f, 0f, 3f), out var hit));
        Assert.Equal(9.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0f, 1f, 9.5f), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
        Assert.Same(wall, hit.GameObject);
        Assert.Same(wall.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Equal("CrossPromoTesmer", hit.Tag);
        Assert.Null(hit.RigidBody);

        // A reach of 9 stops half a unit short of that face.
        Assert.False(Platform.Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, out _, maxDistance: 9f));
        Assert.False(Platform.Physics.Raycast(new Vector3(0f, 1f, 0f), -Vector3.UnitZ, out _), "nothing behind");
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(5, false)]
    [InlineData(8, false)]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(5, true)]
    [InlineData(8, true)]
    public void Of_two_colliders_met_at_the_same_distance_a_ray_and_a_touching_character_take_the_older_whatever_the_tree_looks_like(int others, bool olderDeeper)
    {
        // The tree's layout differs from process to process; the other boxes and the two depths
        // stand in for that. Both boxes have their front face at z = 4.5.
        using var w = PhysicsScene.Make();
        var thin = new Vector3(4f, 2f, 1f);
        var deep = new Vector3(4f, 2f, 2f);
        // Front faces are at 5 - 0.5 and 5.5 - 1, both 4.5. Swapping the depths shows that age
        // decides, not the box's centre or size.
        var older = w.Box("older", new Vector3(0f, 1f, olderDeeper ? 5.5f : 5f), olderDeeper ? deep : thin);
        for (var i = 0; i < others; i++)
        {
            // Alternates left and right, ever further out and back. The nearest front face is at z
            // = 5, behind the tied faces, so these boxes change the tree but cannot be the answer.
            w.Box($"other{i}", new Vector3((i % 2 == 0 ? -1f : 1f) * (1f + i), 1f, 5.5f + (i * 0.7f)), new Vector3(1f, 2f, 1f));
        }

        var newer = w.Box("newer", new Vector3(0f, 1f, olderDeeper ? 5f : 5.5f), olderDeeper ? thin : deep);

        // A little into both faces: a sweep meets both at no distance at all.
        var body = w.Character(new Vector3(1.2f, 0f, 4.15f));
        w.Step();

        Assert.True(Platform.Physics.Raycast(new Vector3(-1f, 1f, 0f), Vector3.UnitZ, out var ray));
        Assert.Same(older, ray.GameObject);
        // The sweep starts at z = 4.15 with radius 0.4, so it reaches 4.55 and is 0.05 into both
        // boxes. With no distance to tell them apart, the older must win again.
        Assert.True(w.World().SweepCharacter(body, body.Transform.Position + new Vector3(0f, 0.9f, 0f), 0.4f, 0.5f, Vector3.UnitZ, 1f, out _, out _, out _, out var touched));
        Assert.Same(older, touched!.GameObject);
    }

    [Fact]
    public void Of_two_faces_a_hair_apart_rays_sweeps_and_a_walking_character_meet_the_nearer_whatever_the_tree_looks_like()
    {
        // A wall and a taller unseen bound on the same line, as round a yard: the library puts
        // their faces a few millionths apart, nearer one way at one spot and the other at the
        // next. Trees reshuffled at random stand in for other processes, whose layouts differ.
        string? first = null;
        // The layout number is both the random seed and the number of crates, so a failing round
        // can be repeated. Round 0 has no crates and gives the answers that the later ones are
        // held to.
        for (var layout = 0; layout < 16; layout++)
        {
            using var w = PhysicsScene.Make();
            w.Floor(80f);
            w.Box("wall", new Vector3(30f, 1.75f, 0f), new Vector3(0.6f, 4.5f, 60.6f));
            // Boxes out of the queries' way (behind the wall, high above the yard) that regroup the tree.
            var random = new Random(layout);
            for (var i = 0; i < layout; i++)
            {
                var behind = i % 2 == 0;
                // Crates behind begin at x = 30.5, past the wall's far face at 30.3. Those above
                // have their underside at 7.5 or higher, while the queries start no higher than
                // about 3.3 and run level.
                var at = behind ? new Vector3(31f + (random.NextSingle() * 8f), random.NextSingle() * 8f, 0f) : new Vector3(20f + (random.NextSingle() * 9f), 8f + (random.NextSingle() * 30f), 0f);
                w.Box($"crate{i}", at with { Z = (random.NextSingle() * 60f) - 30f }, Vector3.One);
            }

            // Its inner face is at 30 - 0.3 = 29.7, the same as the wall's. It is added after the
            // crates, so its place in the tree shifts with their number.
            w.Box("bound", new Vector3(30f, 20f, 0f), new Vector3(0.6f, 40f, 60.6f));
            var body = w.Character(new Vector3(28.8f, 0f, -6f));
            w.Step();
            var physics = w.World();
            // Must run after the step and before the queries. It draws on the same seeded
            // generator, so each round gets its own regrouping.
            physics.Tree.Optimize(random.NextDouble, 2, 1f, incremental: false);

            var answers = new StringBuilder();
            // Distances and points are written as raw bits, so answers that differ in the last bit
            // of a float do not match.
            void Note(bool found, Vector3 point, float distance, Collider? collider) =>
                answers.Append(found ? $"{collider?.GameObject.Name} {Bits(point)} {BitConverter.SingleToUInt32Bits(distance):x8}; " : "none; ");
            for (var i = 0; i < 40; i++)
            {
                // Slanting at the wall start the yard, at another height and angle each time.
                var angle = (20f + (i * 3.7f)) * Mathx.Deg2Rad;
                // Angles run from 20 to about 164 degrees, where the sine is positive, so each
                // query heads for the wall, first towards -z and later towards +z.
                var dir = new Vector3(MathF.Sin(angle), 0f, -MathF.Cos(angle));
                var start = new Vector3(27f + (i * 0.05f), 0.6f + (i * 0.07f), (i * 0.9f) - 18f);
                var found = physics.Raycast(start, dir, out var ray);
                Note(found, ray.Point, ray.Distance, ray.Collider);
                found = physics.SphereCast(start, 0.3f, dir, out var ball);
                Note(found, ball.Point, ball.Distance, ball.Collider);
                // Starts at x = 29 with radius 0.4, leaving 0.3 to the faces. The shallowest angle
                // needs about 0.3 / 0.27 = 1.1 of travel, within the 1.5 allowed.
                found = physics.SweepCharacter(body, start with { X = 29f, Y = 1.3f }, 0.4f, 0.5f, dir, 1.5f, out var distance, out _, out var point, out var other);
                Note(found, point, distance, other);
            }

            // Walking along the wall and into it, sliding over both faces all the way.
            for (var i = 0; i < 120; i++)
            {
                // Each move pushes 0.06 into the wall and 0.05 to 0.15 along it. A move starts
                // where the last one ended, so one different contact shows in the final position.
                body.Move(new Vector3(0.06f, -0.01f, 0.1f + (0.05f * MathF.Sin(i * 0.3f))));
            }

            answers.Append(Bits(body.Transform.Position));
            // The first round only stores its answers and compares them with themselves; the check
            // bites from the second on.
            first ??= answers.ToString();
            Assert.Equal(first, answers.ToString());
        }
    }

    private static string Bits(Vector3 v) =>
        $"{BitConverter.SingleToUInt32Bits(v.X):x8},{BitConverter.SingleToUInt32Bits(v.Y):x8},{BitConverter.SingleToUInt32Bits(v.Z):x8}";

    [Theory]
    [InlineData(1f, -1f)]
    [InlineData(-1f, 1f)]
    public void Rays_hit_a_mesh_from_both_sides_with_the_normal_facing_the_ray(float fromY, float dirY)
    {
        using var w = PhysicsScene.Make();
        Quad(w, "roof", 0f);
        w.Step();
        // fromY is the side the ray starts on and also the expected normal. From below it must be
        // -1, although the triangles face up.
        Assert.True(Platform.Physics.Raycast(new Vector3(0.3f, fromY * 5f, 0.2f), new Vector3(0f, dirY, 0f), out var hit));
        Assert.Equal(5f, hit.Distance, 3);
        Assert.Equal("roof", hit.Tag);
        Assert.Equal(fromY, hit.Normal.Y, 4);
    }

    [Fact]
    public void Rays_skip_triggers_the_ignored_collider_the_skipped_body_masked_layers_and_colliders_they_start_in()
    {
        using var w = PhysicsScene.Make();
        // Along z the boxes fill 1.5 to 2.5, 3.5 to 4.5, 5.5 to 6.5 and 7.5 to 8.5. Each query
        // below removes or starts past the nearer ones, so the one it meets shows which rule
        // applied.
        var near = w.Box("near", new Vector3(0f, 0f, 2f), Vector3.One);
        var trigger = w.Box("trigger", new Vector3(0f, 0f, 4f), Vector3.One);
        trigger.GetComponent<BoxCollider>()!.IsTrigger = true;
        var body = w.Dynamic("body", new Vector3(0f, 0f, 6f), Vector3.One);
        body.GetComponent<RigidBody>()!.IsKinematic = true;
        var far = w.Box("far", new Vector3(0f, 0f, 8f), Vector3.One);
        far.Layer = 5;
        w.Step();
        var physics = w.World();

        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(near, hit.GameObject);
        // With the near box ignored the trigger is next in line, but a default query passes
        // through it to the body.
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, ignore: near.GetComponent<Collider>()));
        Assert.Same(body, hit.GameObject);
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, triggers: QueryTriggerInteraction.Collide, ignore: near.GetComponent<Collider>()));
        Assert.Same(trigger, hit.GameObject);
        Assert.True(physics.Raycast(new Vector3(0f, 0f, 5f), Vector3.UnitZ, out hit, skip: body.GetComponent<RigidBody>()));
        Assert.Same(far, hit.GameObject);
        // The mask has every bit but 5, the far box's layer, and the ray starts past the other
        // three.
        Assert.False(physics.Raycast(new Vector3(0f, 0f, 7f), Vector3.UnitZ, out _, layerMask: ~(1 << 5)));
        Assert.True(physics.Raycast(new Vector3(0f, 0f, 2f), Vector3.UnitZ, out hit), "the ray starts inside 'near'");
        Assert.Same(body, hit.GameObject);
    }

    [Fact]
    public void RaycastAll_lists_each_collider_once_nearest_first_and_OverlapSphere_finds_what_touches_the_ball()
    {
        using var w = PhysicsScene.Make();
        Quad(w, "roof-a", 2f);
        Quad(w, "roof-b", 4f);
        w.Box("box", new Vector3(0f, 6f, 0f), Vector3.One);
        w.Step();
        var hits = new List<RaycastHit>();
        // x and z are both 0.1, on the diagonal shared by each roof's two triangles. A roof met
        // through both must still be listed once.
        Assert.Equal(3, Platform.Physics.RaycastAll(new Vector3(0.1f, 10f, 0.1f), -Vector3.UnitY, hits));
        Assert.Equal(["box", "roof-b", "roof-a"], hits.Select(h => h.GameObject!.Name));
        Assert.Equal(3.5f, hits[0].Distance, 3);

        var found = new List<Collider>();
        // The ball spans y 3.9 to 6.1, so it touches the roof at 4 and the box from 5.5 up, but
        // not the roof at 2. Names are sorted before comparing, as no order is expected of an
        // overlap.
        Assert.Equal(2, Platform.Physics.OverlapSphere(new Vector3(0f, 5f, 0f), 1.1f, found));
        Assert.Equal(["box", "roof-b"], found.Select(c => c.GameObject.Name).Order());
        Assert.Equal(0, Platform.Physics.OverlapSphere(new Vector3(0f, 3f, 0f), 0.5f, found));
    }

    [Fact]
    public void A_ray_cast_for_a_caster_skips_the_layers_its_layer_ignores()
    {
        using var w = PhysicsScene.Make();
        var player = w.Character(Vector3.Zero);
        player.GameObject.Layer = 8;
        var gunBox = w.Box("gun", new Vector3(0f, 1.5f, 1f), new Vector3(0.3f, 0.3f, 0.6f));
        gunBox.Layer = 8;
        var target = w.Box("target", new Vector3(0f, 1.5f, 6f), Vector3.One);
        w.Step();
        var from = new Vector3(0f, 1.5f, 0f);
        Assert.True(Platform.Physics.Raycast(from, Vector3.UnitZ, out var hit, ignore: player));
        // Sharing the caster's layer is not enough to be skipped; the pair must first be set to
        // ignore itself, as below.
        Assert.Same(gunBox, hit.GameObject);

        w.World().IgnoreLayerCollision(8, 8);
        Assert.True(Platform.Physics.Raycast(from, Vector3.UnitZ, out hit, ignore: player));
        Assert.Same(target, hit.GameObject);
        Assert.True(Platform.Physics.Raycast(from, Vector3.UnitZ, out hit), "without a caster the layers do not matter");
        Assert.Same(gunBox, hit.GameObject);
    }

    [Fact]
    public void Ignored_layer_pairs_do_not_collide_but_other_pairs_do()
    {
        using var w = PhysicsScene.Make();
        w.World().IgnoreLayerCollision(3, 4);
        // Set as (3, 4) and read as (4, 3): the order of the pair does not matter.
        Assert.True(w.World().GetIgnoreLayerCollision(4, 3));
        var floor = w.Floor();
        floor.Layer = 4;
        var ghost = w.Dynamic("ghost", new Vector3(0f, 1f, 0f), Vector3.One);
        ghost.Layer = 3;
        var solid = w.Dynamic("solid", new Vector3(3f, 1f, 0f), Vector3.One);
        w.StepSeconds(1);
        // In one second of free fall the ghost drops nearly 5 units, far through the floor, while
        // the solid box rests with its centre half a unit above it.
        Assert.True(ghost.Transform.Position.Y < -1f);
        Assert.InRange(solid.Transform.Position.Y, 0.4f, 0.6f);
    }
    [Fact]
    public void A_hit_box_switched_off_and_on_while_its_body_walks_is_found_where_the_body_is_now()
    {
        using var w = PhysicsScene.Make();
        var monster = w.Dynamic("monster", new Vector3(0f, 1f, 5f), Vector3.One);
        monster.GetComponent<RigidBody>()!.IsKinematic = true;
        var box = monster.GetComponent<BoxCollider>()!;
        w.Step();
        var physics = w.World();
        Assert.True(physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, out var hit));
        Assert.Same(monster, hit.GameObject);

        box.Enabled = false;
        for (var i = 1; i <= 10; i++)
        {
            monster.Transform.Position = new Vector3(i * 0.3f, 1f, 5f);
            w.Step();
            // The ray follows the body, so it would hit if the disabled box were still in the
            // physics anywhere along the walk.
            Assert.False(physics.Raycast(new Vector3(i * 0.3f, 1f, 0f), Vector3.UnitZ, out _), "a switched-off hit box was hit");
        }

        box.Enabled = true;
        w.Step();
        Assert.True(physics.Raycast(new Vector3(3f, 1f, 0f), Vector3.UnitZ, out hit));
        Assert.Same(monster, hit.GameObject);
        Assert.Equal(4.5f, hit.Point.Z, 2);
        // The box now spans x 2.5 to 3.5, so a hit at x = 0 would come from a stale place.
        Assert.False(physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, out _), "the hit box came back where it was switched off");
    }

    [Theory]
    [InlineData(0.04f, 0f)]
    [InlineData(3f, 0f)]
    [InlineData(0f, 90f)]
    [InlineData(3f, 90f)]
    public void A_kinematic_body_moved_between_steps_is_found_by_queries_where_it_went(float step, float turnDegrees)
    {
        // A plank 4 m long along x; queries come before any step, as a player's sweep after the crowd walked.
        using var w = PhysicsScene.Make();
        var plank = w.Dynamic("plank", new Vector3(0f, 1f, 5f), new Vector3(4f, 1f, 0.2f));
        plank.GetComponent<RigidBody>()!.IsKinematic = true;
        for (var i = 0; i < 6; i++)
        {
            // Neighbours, so the broadphase is a tree whose inner boxes a stale leaf would fall outside.
            w.Box($"post{i}", new Vector3(-6f + (i * 2.4f), 1f, 9f), new Vector3(0.5f, 2f, 0.5f));
        }

        w.Step();
        var physics = w.World();
        var to = new Vector3(step, 1f, 5f);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turnDegrees * Mathx.Deg2Rad);
        // Moves and turns in five parts without a step; the last, k = 5, ends exactly at the
        // target.
        for (var k = 1; k <= 5; k++)
        {
            plank.Transform.Position = Vector3.Lerp(new Vector3(0f, 1f, 5f), to, k / 5f);
            plank.Transform.Rotation = Quaternion.Slerp(Quaternion.Identity, turn, k / 5f);
        }

        var across = Vector3.Transform(Vector3.UnitX, turn);
        // 1.8 along the turned plank is 0.2 inside its end, since half its length is 2. The ray
        // comes from below and must meet the underside, half a unit under the centre.
        var end = to + (across * 1.8f);
        Assert.True(physics.Raycast(end - (Vector3.UnitY * 2f), Vector3.UnitY, out var hit), "the plank's end where it went");
        Assert.Same(plank, hit.GameObject);
        Assert.Equal(end.Y - 0.5f, hit.Point.Y, 2);

        // Where the other end was: the plank's own side of it now, unless the plank still covers it.
        var before = new Vector3(-1.8f, 1f, 5f);
        var local = Vector3.Transform(before - to, Quaternion.Inverse(turn));
        // The old spot is put into the plank's own frame, with 0.05 of margin beyond its half
        // sizes of 2 and 0.1. Only the 0.04 move skips the check: there local x is -1.84, still
        // under the plank.
        if (MathF.Abs(local.X) > 2.05f || MathF.Abs(local.Z) > 0.15f)
        {
            Assert.False(physics.Raycast(before - (Vector3.UnitY * 2f), Vector3.UnitY, out _), "the plank's end where it was");
        }
    }
}
