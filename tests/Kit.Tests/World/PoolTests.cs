/*
 * Pins down how recyle_inst hands out its effect objects: a call moves the next slot to the point,
 * turns it, plays what it carries and advances a counter that starts at 1, so counter 1 stands for
 * index 0. Slots makes small pools, Quiet silences them before a call, and Used tells by position,
 * particles and sound which slots the call took. The last test checks the pools that
 * KitWorldBuilder makes.
 */
using System.Numerics;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Kit.Tests.World;

public class PoolTests
{
    /// <summary>Objects with a one-burst particle system and a sound, parked far apart.</summary>
    private static GameObject[] Slots(int count, bool stains = false)
    {
        var clip = Synth.Clip("tick", Synth.Tone(800f, 0.2f));
        var slots = new GameObject[count];
        for (var i = 0; i < count; i++)
        {
            slots[i] = new GameObject($"slot{i}");
            // Parked one unit apart from x = 100, far from the points the tests use, so Used can't
            // take a parked slot for a moved one.
            slots[i].Transform.Position = new Vector3(100f + i, 0f, 0f);
            if (!stains)
            {
                // Nothing plays on awake and the emission rate is 0, so particles and sound can
                // only come from the pool's own call.
                slots[i].AddComponent(new ParticleSystem { Loop = false, PlayOnAwake = false, Burst = 3, EmissionRate = 0f });
                slots[i].AddComponent(new AudioSource { Clip = clip, PlayOnAwake = false });
            }
        }

        return slots;
    }

    /// <summary>Which slots the last call moved to <paramref name="at"/> and played.</summary>
    private static string Used(GameObject[] slots, Vector3 at)
    {
        var used = new List<string>();
        for (var i = 0; i < slots.Length; i++)
        {
            if (Vector3.Distance(slots[i].Transform.Position, at) < 1e-4f)
            {
                var ps = slots[i].GetComponent<ParticleSystem>();
                // A stain has no particle system and counts as played once it is moved; other
                // slots need both live particles and a running sound.
                var played = ps is null || (ps.ParticleCount > 0 && slots[i].GetComponent<AudioSource>()!.IsPlaying);
                used.Add(played ? $"{i}" : $"{i}(silent)");
            }
        }

        return string.Join("+", used);
    }

    /// <summary>
    /// No step passes between the calls of a walk, so a slot taken a second time could otherwise
    /// pass on the burst and sound of its first use.
    /// </summary>
    private static void Quiet(GameObject[] slots)
    {
        foreach (var s in slots)
        {
            s.GetComponent<ParticleSystem>()?.Clear();
            s.GetComponent<AudioSource>()?.Stop();
        }
    }

    [Theory]
    // The call that reaches the end takes the last two slots together; the walk starts over.
    [InlineData(5, "0|1|2|3+4|0|1|2|3+4")]
    [InlineData(2, "0+1|0+1|0+1")]
    [InlineData(1, "0|0|0")]
    public void Each_call_takes_the_next_slot_and_the_last_call_of_a_walk_takes_the_last_two(int size, string expected)
    {
        using var w = new TestWorld();
        var slots = Slots(size);
        var pools = w.Spawn("pools", new recyle_inst { stone_particles = slots });
        w.Step();
        // In the expected text '|' parts the calls and '+' joins the slots of one call. With 5
        // slots the fourth call finds the counter at 4, takes 3 and 4 together and sets it back to
        // 1.
        var calls = expected.Split('|');
        var seen = new List<string>();
        for (var k = 0; k < calls.Length; k++)
        {
            Quiet(slots);
            // Each call gets its own point, so slots left at an earlier point aren't counted
            // again.
            var at = new Vector3(k, 1f, 2f);
            pools.GetComponent<recyle_inst>()!.stone_particle_new(at, new Vector3(0f, 0f, -3f));
            seen.Add(Used(slots, at));
        }

        Assert.Equal(expected, string.Join("|", seen));
        var counter = pools.GetComponent<recyle_inst>()!.stone_particles_count;
        // Holds right after a wrap too: the counter goes back to 1, not to 0.
        Assert.InRange(counter, 1, size);
    }

    [Fact]
    public void Every_pool_turns_its_object_to_face_the_direction_and_stains_are_moved_without_playing()
    {
        using var w = new TestWorld();
        var r = new recyle_inst
        {
            stone_particles = Slots(3),
            dirt_particles = Slots(3),
            wood_particles = Slots(3),
            metall_particles = Slots(3),
            glass_particles = Slots(3),
            blood_decals = Slots(3, stains: true),
            blood_particle = Slots(3),
        };
        w.Spawn("pools", r);
        w.Step();
        var uses = new (GameObject[] Pool, Action<Vector3, Vector3> Use)[]
        {
            (r.stone_particles, r.stone_particle_new), (r.dirt_particles, r.dirt_particle_new), (r.wood_particles, r.wood_particle_new),
            (r.metall_particles, r.metall_particle_new), (r.glass_particles, r.glass_particle_new), (r.blood_decals, r.blood_decal_new),
            (r.blood_particle, r.blood_particle_new),
        };
        // The length is 5, not 1: the pools must cope with a direction of any such length, and
        // forward comes out as (0.6, 0.8, 0).
        var direction = new Vector3(3f, 4f, 0f);
        foreach (var (pool, use) in uses)
        {
            use(new Vector3(5f, 0f, 5f), direction);
            Assert.Equal("0", Used(pool, new Vector3(5f, 0f, 5f)));
            var forward = pool[0].Transform.Forward;
            Assert.True(Vector3.Distance(forward, Vector3.Normalize(direction)) < 1e-4f, $"{pool[0].Name} faces {forward}");
        }

        Assert.Equal(2, r.blood_decals_count);
        Assert.Equal(2, r.blood__particle_count);
    }

    /// <summary>
    /// The pool has 4 slots, so the valid counters are 1 to 4; the rows try zero, a negative number
    /// and one past the end.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(9)]
    public void A_counter_set_outside_its_pool_starts_the_walk_over_instead_of_failing_or_stalling(int counter)
    {
        using var w = new TestWorld();
        var slots = Slots(4);
        var r = new recyle_inst { wood_particles = slots, wood_particles_count = counter };
        w.Spawn("pools", r);
        w.Step();
        r.wood_particle_new(Vector3.One, Vector3.UnitX);
        Assert.Equal("0", Used(slots, Vector3.One));
        // The walk restarted at 1, used slot 0 and moved on to 2.
        Assert.Equal(2, r.wood_particles_count);
        // The glass pool was left at its default here; the call only has to return without
        // throwing.
        r.glass_particle_new(Vector3.One, Vector3.UnitX);
    }

    [Fact]
    public void Built_pools_carry_particles_and_a_sound_in_every_particle_slot_and_start_at_one()
    {
        using var w = new TestWorld();
        var world = KitWorldBuilder.Build(new KitPoolSizes { Stone = 5, Dirt = 2, Wood = 1 });
        w.Step();
        var r = world.Pools;
        Assert.Equal(KitTags.Rycle, r.Tag);
        Assert.Same(r.GameObject, world.Shots.recyle_particles_performance);
        Assert.Same(world.Targets.GameObject, w.Scene.FindWithTag(KitTags.Targets));
        Assert.Equal([5, 2, 1], new[] { r.stone_particles.Length, r.dirt_particles.Length, r.wood_particles.Length });
        foreach (var pool in new[] { r.stone_particles, r.dirt_particles, r.wood_particles, r.metall_particles, r.glass_particles, r.blood_particle })
        {
            foreach (var o in pool)
            {
                // The particle system may sit on a child of the slot, but the sound has to be on
                // the slot itself.
                Assert.NotNull(o.GetComponentInChildren<ParticleSystem>());
                Assert.NotNull(o.GetComponent<AudioSource>()?.Clip);
            }
        }

        Assert.All(r.blood_decals, d => Assert.NotNull(d.GetComponentInChildren<MeshRenderer>()));
        Assert.Equal([1, 1, 1, 1, 1, 1, 1], new[]
        {
            r.stone_particles_count, r.dirt_particles_count, r.wood_particles_count, r.metall_particles_count,
            r.glass_particles_count, r.blood_decals_count, r.blood__particle_count,
        });
    }
}
