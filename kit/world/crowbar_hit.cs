using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>
/// Melee damage on the hit collider of a melee weapon, which the weapon switches on for the
/// damaging part of a swing: what it starts touching gets damage, a push and an impact effect by
/// its tag. The head takes four times the damage; melee never sets a prop on fire.
/// </summary>
public sealed class crowbar_hit : Component
{
    public int dmg = 35;

    /// <summary>The effect-pool object (tagged "rycle"), found at creation.</summary>
    [NoCopy]
    public GameObject? recyle_particles_performance;

    public const float push_radius = 10f;
    public const int head_factor = 4;

    protected override void Awake() => recyle_particles_performance = GameObject.Scene?.FindWithTag(KitTags.Rycle);

    protected override void OnCollisionEnter(Collision collision) => hit(collision.Collider, collision.Point);

    // A trigger reports no contact point: the nearest point of the other's bounds stands in for it.
    protected override void OnTriggerEnter(Collider other) => hit(other, other.Bounds.ClosestPoint(Transform.Position));

    /// <summary>Damage, push and effect for touching <paramref name="other"/> at <paramref name="c"/>.</summary>
    public void hit(Collider other, Vector3 c)
    {
        var target = other.GameObject;
        var w = Transform.Position - c;
        var pools = recyle_particles_performance?.GetComponent<recyle_inst>();
        switch (target.Tag)
        {
            case KitTags.Body:
                if (target.GetComponent<bunny_receive_dmg>() is { } part)
                {
                    part.take_dmg(part.is_head ? head_factor * dmg : dmg);
                }

                pools?.blood_particle_new(c, w);
                break;
            case KitTags.Petrol:
                pools?.metall_particle_new(c, w);
                target.GetComponent<petrol_can>()?.explosion_on();
                other.AttachedRigidBody?.AddExplosionForce(dmg, c, push_radius);
                break;
            case KitTags.Metall:
                pools?.metall_particle_new(c, w);
                other.AttachedRigidBody?.AddExplosionForce(dmg, c, push_radius);
                break;
            case KitTags.Stone:
                pools?.stone_particle_new(c, w);
                break;
            case KitTags.Dirt:
                pools?.dirt_particle_new(c, w);
                break;
            case KitTags.Wood:
                pools?.wood_particle_new(c, w);
                if (target.GetComponent<destory_simple>() is { } prop)
                {
                    other.AttachedRigidBody?.AddExplosionForce(dmg, c, push_radius);
                    prop.current_health -= dmg;
                    if (prop.current_health < 0)
                    {
                        prop.Destroyy();
                    }
                }

                break;
        }
    }
}
