using System.Numerics;
using System.Text;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Platform.Tests.Physics;

public class BodyPoolTests
{
    /// <summary>What the body a later object inherits did before its object went.</summary>
    public enum PastLife
    {
        Falling,
        Kinematic,
        Asleep,
        WithoutGravityAndSwept,
        StaticScenery,
    }

    /// <summary>A ball thrown spinning at a wall, bouncing off it onto the floor: its path, step by step.</summary>
    private static string Throw(TestWorld w)
    {
        w.Box("wall", new Vector3(0f, 1f, 4f), new Vector3(4f, 2f, 0.3f));
        var ball = w.Spawn("ball", new RigidBody { Mass = 2f }, new SphereCollider { Radius = 0.25f });
        ball.Transform.Position = new Vector3(0.3f, 1.2f, 0f);
        var body = ball.GetComponent<RigidBody>()!;
        body.Velocity = new Vector3(0.5f, 2f, 7f);
        body.AngularVelocity = new Vector3(3f, 1f, -2f);
        var path = new StringBuilder();
        for (var i = 0; i < 150; i++)
        {
            w.Step();
            var p = ball.Transform.Position;
            var q = ball.Transform.Rotation;
            path.Append(FormattableString.Invariant($"{p.X:R} {p.Y:R} {p.Z:R} {q.X:R} {q.Y:R} {q.Z:R} {q.W:R}\n"));
        }

        Assert.True(ball.Transform.Position.Z < 3.5f, "the ball bounced off the wall");
        return path.ToString();
    }

    /// <summary>Two objects that live <paramref name="life"/> and go, leaving their bodies parked.</summary>
    private static void Live(TestWorld w, PastLife life)
    {
        var past = new GameObject[2];
        for (var i = 0; i < past.Length; i++)
        {
            var at = new Vector3(-8f + (i * 2f), 2f, -6f);
            past[i] = life == PastLife.StaticScenery ? w.Box("post", at, Vector3.One) : w.Dynamic("past", at, new Vector3(0.4f));
            if (past[i].GetComponent<RigidBody>() is { } rb)
            {
                rb.Velocity = new Vector3(1f, 3f, -1f);
                rb.AngularVelocity = new Vector3(0f, 5f, 2f);
                rb.UseGravity = life != PastLife.WithoutGravityAndSwept;
                rb.ContinuousCollision = life == PastLife.WithoutGravityAndSwept;
            }
        }

        w.StepSeconds(life == PastLife.Asleep ? 4 : 0.3);
        foreach (var obj in past)
        {
            var rb = obj.GetComponent<RigidBody>();
            if (life == PastLife.Asleep)
            {
                Assert.True(rb!.IsSleeping, "the box fell asleep on the floor");
            }

            if (life == PastLife.Kinematic)
            {
                rb!.IsKinematic = true;
            }
        }

        w.Step();
        foreach (var obj in past)
        {
            GameObject.Destroy(obj);
        }
    }

    [Theory]
    [InlineData(PastLife.Falling)]
    [InlineData(PastLife.Kinematic)]
    [InlineData(PastLife.Asleep)]
    [InlineData(PastLife.WithoutGravityAndSwept)]
    [InlineData(PastLife.StaticScenery)]
    public void A_ball_and_a_wall_on_bodies_that_served_before_move_exactly_as_on_new_ones(PastLife life)
    {
        string fresh;
        using (var w = PhysicsScene.Make())
        {
            w.Floor();
            w.Step();
            fresh = Throw(w);
        }

        using var again = PhysicsScene.Make();
        again.Floor();
        again.Step();
        Live(again, life);
        // A step takes the objects away, the next wakes a body parked from sleep or from static scenery.
        again.Step(2);
        var parked = again.World().ParkedBodyCount;
        var path = Throw(again);

        Assert.Equal(fresh, path);
        Assert.True(again.World().ParkedBodyCount <= parked - 2, $"the ball and the wall took parked bodies ({parked} before, {again.World().ParkedBodyCount} after)");
    }

    /// <summary>Balls in a bunch of six by six columns, flung apart as a blast flings fireballs.</summary>
    private static List<GameObject> Burst(TestWorld w, GameObject template, int count)
    {
        var balls = new List<GameObject>(count);
        var rng = new Random(5);
        for (var i = 0; i < count; i++)
        {
            var at = new Vector3(i % 6 * 0.26f, 0.5f + (i / 36 * 0.26f), i / 6 % 6 * 0.26f);
            var ball = GameObject.Instantiate(template, at, Quaternion.Identity);
            var push = new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble(), (float)rng.NextDouble() - 0.5f);
            ball.GetComponent<RigidBody>()!.Velocity = Vector3.Normalize(push) * 9f;
            balls.Add(ball);
        }

        return balls;
    }

    private static GameObject BallTemplate()
    {
        var template = GameObject.CreateTemplate("burst_ball");
        template.Pooled = true;
        template.AddComponent(new SphereCollider { Radius = 0.12f });
        template.AddComponent(new RigidBody { Mass = 1f });
        return template;
    }

    [Fact]
    public void Blasts_after_the_first_allocate_a_fraction_of_it_inside_the_physics_library()
    {
        using var w = PhysicsScene.Make();
        w.Floor();
        w.World().ReserveBodies(200);
        var template = BallTemplate();
        w.Step();
        var bytes = new long[6];
        for (var round = 0; round < bytes.Length; round++)
        {
            var before = w.World().LibraryStepBytes;
            var balls = Burst(w, template, 150);
            w.Step(100);
            balls.ForEach(b => GameObject.Destroy(b));
            w.Step(5);
            bytes[round] = w.World().LibraryStepBytes - before;
        }

        // The first blast grows the library's contact books and every body's contact set; later
        // ones reuse them, and only a body meeting more contacts than in its past lives adds room.
        // With new bodies each time, every blast took about a third of the first.
        var all = string.Join(", ", bytes);
        Assert.True(bytes[0] > 50_000, $"the first blast grew the library's books: {all} bytes");
        for (var round = 2; round < bytes.Length; round++)
        {
            Assert.True(bytes[round] < bytes[0] / 5, $"blasts allocated {all} bytes in the library's steps");
        }
    }
}
