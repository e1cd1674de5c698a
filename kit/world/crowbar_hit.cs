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
        // A creature is hurt before it bleeds; every other surface shows its effect first.
        if (target.Tag == KitTags.Body && target.GetComponent<bunny_receive_dmg>() is { } part)
        {
            part.take_dmg(part.is_head ? head_factor * dmg : dmg);
        }

        if (KitTags.Impact(target.Tag, untaggedIsStone: false) is { } surface)
        {
            pools?.impact_new(surface, c, w);
        }

        switch (target.Tag)
        {
            case KitTags.Petrol:
                target.GetComponent<petrol_can>()?.explosion_on();
                other.AttachedRigidBody?.AddExplosionForce(dmg, c, push_radius);
                break;
            case KitTags.Metall:
                other.AttachedRigidBody?.AddExplosionForce(dmg, c, push_radius);
                break;
            case KitTags.Wood when target.GetComponent<destory_simple>() is { } prop:
                other.AttachedRigidBody?.AddExplosionForce(dmg, c, push_radius);
                prop.current_health -= dmg;
                if (prop.current_health < 0)
                {
                    prop.Destroyy();
                }

                break;
        }
    }
}
