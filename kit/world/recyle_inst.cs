using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>
/// The impact-effect pools: seven fixed sets of effect objects made with the scene, moved to a hit
/// and played there instead of being created per hit. One per scene, on the object tagged
/// "rycle". Each particle-pool object carries particle systems and an audio source with its
/// impact sound; a blood stain is a flat decal that stays where it was last put.
/// </summary>
/// <remarks>
/// A counter is the 1-based number of its pool's next slot. A call takes that slot and moves on;
/// the call that reaches the end takes the last two slots together and starts over, so a walk
/// over L slots takes L - 1 calls and the slot taken is always the one used longest ago.
/// </remarks>
public sealed class recyle_inst : Component
{
    public GameObject[] stone_particles = [];
    public int stone_particles_count = 1;

    public GameObject[] dirt_particles = [];
    public int dirt_particles_count = 1;

    public GameObject[] wood_particles = [];
    public int wood_particles_count = 1;

    public GameObject[] metall_particles = [];
    public int metall_particles_count = 1;

    public GameObject[] glass_particles = [];
    public int glass_particles_count = 1;

    public GameObject[] blood_decals = [];
    public int blood_decals_count = 1;

    public GameObject[] blood_particle = [];
    public int blood__particle_count = 1;

    // Reused for every effect; the tree is walked by index, so a hit allocates nothing.
    [NoCopy]
    private readonly List<ParticleSystem> _systems = [];

    /// <summary>Stone dust and chips at <paramref name="position_"/>, facing <paramref name="rotation_"/> (a direction).</summary>
    public void stone_particle_new(Vector3 position_, Vector3 rotation_) => use(stone_particles, ref stone_particles_count, position_, rotation_, true);

    public void dirt_particle_new(Vector3 position_, Vector3 rotation_) => use(dirt_particles, ref dirt_particles_count, position_, rotation_, true);

    public void wood_particle_new(Vector3 position_, Vector3 rotation_) => use(wood_particles, ref wood_particles_count, position_, rotation_, true);

    public void metall_particle_new(Vector3 position_, Vector3 rotation_) => use(metall_particles, ref metall_particles_count, position_, rotation_, true);

    public void glass_particle_new(Vector3 position_, Vector3 rotation_) => use(glass_particles, ref glass_particles_count, position_, rotation_, true);

    /// <summary>A stain at <paramref name="position_"/>; <paramref name="rotation_"/> is the surface normal. Moved and turned only.</summary>
    public void blood_decal_new(Vector3 position_, Vector3 rotation_) => use(blood_decals, ref blood_decals_count, position_, rotation_, false);

    public void blood_particle_new(Vector3 position_, Vector3 rotation_) => use(blood_particle, ref blood__particle_count, position_, rotation_, true);

    /// <summary>The effect of a hit on <paramref name="surface"/> at <paramref name="position_"/>, facing <paramref name="rotation_"/>.</summary>
    public void impact_new(ImpactSurface surface, Vector3 position_, Vector3 rotation_)
    {
        switch (surface)
        {
            case ImpactSurface.Stone: stone_particle_new(position_, rotation_); break;
            case ImpactSurface.Dirt: dirt_particle_new(position_, rotation_); break;
            case ImpactSurface.Wood: wood_particle_new(position_, rotation_); break;
            case ImpactSurface.Metall: metall_particle_new(position_, rotation_); break;
            case ImpactSurface.Glass: glass_particle_new(position_, rotation_); break;
            case ImpactSurface.Blood: blood_particle_new(position_, rotation_); break;
        }
    }

    /// <summary>Gives every particle system its particle store now, so the first hits of a fight allocate nothing.</summary>
    protected override void Start()
    {
        foreach (var pool in new[] { stone_particles, dirt_particles, wood_particles, metall_particles, glass_particles, blood_particle })
        {
            foreach (var slot in pool)
            {
                if (slot is not null && !slot.IsDestroyed)
                {
                    warm_tree(slot.Transform);
                }
            }
        }
    }

    private void warm_tree(Transform t)
    {
        _systems.Clear();
        t.GameObject.GetComponents(_systems);
        foreach (var ps in _systems)
        {
            ps.Emit(1);
            ps.Clear();
        }

        _systems.Clear();
        for (var i = 0; i < t.ChildCount; i++)
        {
            warm_tree(t.GetChild(i));
        }
    }

    private void use(GameObject[] pool, ref int counter, Vector3 position, Vector3 direction, bool play)
    {
        var length = pool.Length;
        if (length == 0)
        {
            return;
        }

        // A counter outside 1..L is a set-up slip; starting over beats never showing the pool again.
        if (counter < 1 || counter > length)
        {
            counter = 1;
        }

        if (counter < length)
        {
            take(pool[counter - 1], position, direction, play);
            counter++;
        }

        if (counter == length)
        {
            take(pool[length - 1], position, direction, play);
            counter = 1;
        }
    }

    private void take(GameObject? slot, Vector3 position, Vector3 direction, bool play)
    {
        if (slot is null || slot.IsDestroyed)
        {
            return;
        }

        var t = slot.Transform;
        t.Position = position;
        if (direction.LengthSquared() > 1e-12f)
        {
            t.Rotation = Mathx.LookRotation(direction, Vector3.UnitY);
        }

        if (!play)
        {
            return;
        }

        play_tree(t);
    }

    /// <summary>Starts every particle system under <paramref name="t"/> and the first sound found, walking by index.</summary>
    private bool play_tree(Transform t, bool sounded = false)
    {
        _systems.Clear();
        t.GameObject.GetComponents(_systems);
        for (var i = 0; i < _systems.Count; i++)
        {
            _systems[i].Play();
        }

        _systems.Clear();
        if (!sounded && t.GameObject.GetComponent<AudioSource>() is { } sound)
        {
            sound.Play();
            sounded = true;
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            sounded = play_tree(t.GetChild(i), sounded);
        }

        return sounded;
    }
}
