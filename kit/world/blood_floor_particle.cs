using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>
/// On a blood particle system whose particles collide: wherever a drop lands on a surface worth
/// staining, a stain from the stain pool is laid there, flat on it. Untagged scenery, creature
/// parts, the player and blood itself get none.
/// </summary>
public sealed class blood_floor_particle : Component
{
    [NoCopy]
    public ParticleSystem? part;

    /// <summary>Reused for every report, so landing drops allocate nothing.</summary>
    [NoCopy]
    public List<ParticleCollisionEvent> collisionEvents = new(32);

    /// <summary>The effect-pool object (tagged "rycle"), found at creation.</summary>
    [NoCopy]
    public GameObject? recyle_particles_performance;

    [NoCopy]
    private recyle_inst? _pools;

    protected override void Awake()
    {
        reserve();
        recyle_particles_performance = GameObject.Scene?.FindWithTag(KitTags.Rycle);
        _pools = recyle_particles_performance?.GetComponent<recyle_inst>();
    }

    /// <summary>
    /// Sizes the report list for every drop of the system: a frame reports at most one landing
    /// per drop. An owner whose spray waits switched off calls it where it is made.
    /// </summary>
    public void reserve()
    {
        part ??= GetComponent<ParticleSystem>();
        if (part is not null)
        {
            collisionEvents.EnsureCapacity(part.MaxParticles);
        }
    }

    protected override void OnParticleCollision(GameObject other)
    {
        if (part is null)
        {
            return;
        }

        var n = part.GetCollisionEvents(other, collisionEvents);
        if (other.Tag is KitTags.Untagged or KitTags.Body or KitTags.Player or KitTags.Blood)
        {
            return;
        }

        for (var i = 0; i < n; i++)
        {
            var e = collisionEvents[i];
            _pools?.blood_decal_new(e.Intersection, e.Normal);
        }
    }
}
