/*
 * Drives particle systems through a TestWorld that advances in steps of 0.02 s, then checks how
 * many particles live, where they are and what they hit. Tests that emit by hand switch
 * PlayOnAwake off and step the world once before calling Emit, so the count starts from a known
 * zero. Collisions are watched through two helpers: Floor answers line casts against a flat plane,
 * and StainMaker, placed on the same object as the system, collects the hits it is told about. The
 * collision tests cover a registered provider, the physics colliders used when there is none, and
 * a world with nothing to hit.
 */
using System.Numerics;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Platform.Tests.Render;

public class ParticleTests
{
    /// <summary>A floor at y = 0 owned by one object.</summary>
    private sealed class Floor(GameObject owner) : IParticleCollisionProvider
    {
        /// <summary>
        /// Counts only a downward crossing: the segment must start at or above y = 0 and end below
        /// it. A particle already under the floor, or one that ends exactly on it, gets no contact.
        /// </summary>
        public bool Linecast(Scene scene, Vector3 from, Vector3 to, out ParticleContact contact)
        {
            contact = default;
            if (from.Y < 0f || to.Y >= 0f)
            {
                return false;
            }

            // The crossing lies at from.Y / (from.Y - to.Y) of the way along. From y = 0.06 to y =
            // -0.04 that is 0.06 / 0.10 = 0.6. The guard above keeps the divisor positive.
            contact = new ParticleContact(Vector3.Lerp(from, to, from.Y / (from.Y - to.Y)), Vector3.UnitY, owner);
            return true;
        }
    }

    /// <summary>
    /// Must sit on the object that holds the ParticleSystem, because the callback fetches the
    /// system with GetComponent and would fail on null without it.
    /// </summary>
    private sealed class StainMaker : Component
    {
        public readonly List<ParticleCollisionEvent> Events = [];
        public readonly List<(GameObject Other, int Count)> Reports = [];

        /// <summary>
        /// The callback carries only the object that was hit. The contacts are pulled from the
        /// system into Events, and the returned count is stored beside that object.
        /// </summary>
        protected internal override void OnParticleCollision(GameObject other) =>
            Reports.Add((other, GetComponent<ParticleSystem>()!.GetCollisionEvents(other, Events)));
    }

    [Fact]
    public void Bursts_live_their_lifetime_grow_and_fade_then_go()
    {
        using var w = new TestWorld();
        // With no rate and no play on awake, the 20 particles from Emit are the only ones, so the
        // counts below are exact.
        var ps = w.Spawn("fx", new ParticleSystem { PlayOnAwake = false, StartLifetime = 0.5f, EndSizeMultiplier = 3f, EndColor = Color.Clear, EmissionRate = 0f }).GetComponent<ParticleSystem>()!;
        w.Step();
        ps.Emit(20);
        Assert.Equal(20, ps.ParticleCount);
        w.Step(10); // 0.2 s
        // At 0.2 s of a 0.5 s lifetime a particle is 40% through, so its size is on the way to
        // three times the start and its alpha on the way to zero.
        ps.Appearance(ps.Live[0], out var size, out var color);
        Assert.True(size > ps.StartSize && color.A < 1f);
        // Brings the age to 0.6 s, past the 0.5 s lifetime.
        w.Step(20);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Playing_emits_at_the_rate_stops_on_request_and_respects_the_cap()
    {
        using var w = new TestWorld();
        var ps = w.Spawn("fx", new ParticleSystem { EmissionRate = 100f, StartLifetime = 10f, MaxParticles = 50, Duration = 5f, Loop = false }).GetComponent<ParticleSystem>()!;
        w.Step(5); // 0.1 s
        Assert.True(ps.IsPlaying);
        // 100 per second over 0.1 s gives about 10; the range leaves room for how the first and
        // last step are counted.
        Assert.InRange(ps.ParticleCount, 8, 11);
        // By now 1.1 s at this rate would have made about 110 particles. None has reached its 10 s
        // lifetime, so only the cap can hold the count at 50. The 5 s duration has not run out
        // either, which leaves Stop as the reason that playing ends.
        w.Step(50);
        Assert.Equal(50, ps.ParticleCount);
        ps.Stop(clear: true);
        w.Step();
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Playing_a_one_shot_effect_again_bursts_again_where_it_now_is()
    {
        using var w = new TestWorld();
        // Zero speed keeps particles where they were born, and the 2 s lifetime keeps the first
        // burst alive while the second is added.
        var ps = w.Spawn("hit", new ParticleSystem { PlayOnAwake = false, Loop = false, Duration = 1f, Burst = 5, EmissionRate = 0f, StartSpeed = 0f, StartLifetime = 2f }).GetComponent<ParticleSystem>()!;
        ps.Play();
        w.Step();
        ps.Transform.Position = new Vector3(10, 0, 0);
        // Called one step into a 1 s duration, so the effect is restarted while its first run is
        // still going.
        ps.Play();
        w.Step();
        Assert.Equal(10, ps.ParticleCount);
        // The last live particle belongs to the second burst, born at the moved transform; the
        // comparison can be exact because it has no speed.
        Assert.Equal(10f, ps.Live[^1].Position.X);

        // PlayOnAwake is left at its default here, so waking and the explicit Play could both
        // burst. A count of 3 rather than 6 shows that a looping effect bursts once.
        var loop = w.Spawn("smoke", new ParticleSystem { Loop = true, Burst = 3, EmissionRate = 0f, StartLifetime = 5f }).GetComponent<ParticleSystem>()!;
        loop.Play();
        Assert.Equal(3, loop.ParticleCount);
    }

    [Fact]
    public void Falling_particles_report_where_they_hit_with_normal_and_velocity()
    {
        using var w = new TestWorld();
        var floor = new GameObject("floor") { Tag = "stone" };
        w.Engine.Services.Set<IParticleCollisionProvider>(new Floor(floor));
        var obj = new GameObject("blood");
        obj.Transform.Position = new Vector3(0, 1, 0);
        obj.Transform.Rotation = Mathx.Euler(90f, 0f, 0f); // pointing down
        // A zero shape angle sends all particles straight down together, so they land in the same
        // step. At speed 5 from a height of 1 they need at most 0.2 s, well inside the 15 steps
        // (0.3 s) given below.
        var ps = obj.AddComponent(new ParticleSystem { PlayOnAwake = false, Collision = true, ShapeAngle = 0f, StartSpeed = 5f, StartLifetime = 3f, GravityModifier = 1f });
        var stains = obj.AddComponent<StainMaker>();
        w.Step();
        ps.Emit(3);
        w.Step(15);

        // Three hits on one object in one step must arrive as a single callback with a count of 3,
        // not as three callbacks.
        var (other, count) = Assert.Single(stains.Reports);
        Assert.Same(floor, other);
        Assert.Equal(3, count);
        foreach (var e in stains.Events)
        {
            Assert.Equal(0f, e.Intersection.Y, 0.001f);
            Assert.Equal(Vector3.UnitY, e.Normal);
            // They start at 5 downwards and gravity only adds to it, so the reported velocity must
            // be the one before impact, not a stopped or bounced one.
            Assert.True(e.Velocity.Y < -4f);
        }

        // They died on impact (the default): nothing left to report.
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Without_a_provider_particles_collide_with_the_physics_colliders()
    {
        using var w = new TestWorld();
        var ground = new GameObject("ground") { Tag = "wood" };
        // A box of height 1 centred at -0.5 has its top face at y = 0, the height expected of the
        // hits.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(20, 1, 20) });
        var obj = new GameObject("blood");
        obj.Transform.Position = new Vector3(0, 2, 0);
        obj.Transform.Rotation = Mathx.Euler(90f, 0f, 0f);
        var ps = obj.AddComponent(new ParticleSystem { PlayOnAwake = false, Collision = true, ShapeAngle = 0f, StartSpeed = 8f, StartLifetime = 3f });
        var stains = obj.AddComponent<StainMaker>();
        w.Step();
        ps.Emit(2);
        // 20 steps are 0.4 s; falling 2 units at speed 8 takes 0.25 s even without gravity.
        w.Step(20);

        var (other, count) = Assert.Single(stains.Reports);
        Assert.Same(ground, other);
        Assert.Equal(2, count);
        Assert.Equal(0f, stains.Events[0].Intersection.Y, 0.01f);
        Assert.True(stains.Events[0].Normal.Y > 0.99f);
    }

    [Fact]
    public void Without_a_collision_provider_colliding_particles_just_fly_on()
    {
        using var w = new TestWorld();
        // The world holds no collider either, so a cast finds nothing. The 1 s lifetime outlasts
        // the 0.2 s stepped, so a lost particle could only mean a false hit.
        var ps = w.Spawn("fx", new ParticleSystem { PlayOnAwake = false, Collision = true, GravityModifier = 1f, StartLifetime = 1f }).GetComponent<ParticleSystem>()!;
        w.Step();
        ps.Emit(5);
        w.Step(10);
        Assert.Equal(5, ps.ParticleCount);
        Assert.Empty(w.Errors);
    }
}
