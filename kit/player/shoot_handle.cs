using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>One queued shot: where the ray starts, where it points (any length) and its damage.</summary>
public readonly record struct add_shoot(Vector3 pos, Vector3 rot, int dmg);

/// <summary>
/// The shot queue. Firearms append shots with <see cref="register_shoot"/> during a frame; the
/// queue's next frame step casts each as an instant ray, in firing order, and the tag of what it
/// hits picks the impact effect and, for some surfaces, damage or a push.
/// </summary>
public sealed class shoot_handle : Component
{
    /// <summary>Radius of the push a shot gives a metal or wooden body (metres).</summary>
    public const float push_radius = 10f;

    /// <summary>The effect-pool object (tagged "rycle"), found once at creation.</summary>
    public GameObject? recyle_particles_performance;

    /// <summary>Shots waiting for the next pass; emptied, never replaced, so queuing allocates nothing.</summary>
    [NoCopy]
    public readonly List<add_shoot> added_shoots = new(32);

    [NoCopy]
    private PhysicsWorld? _physics;

    /// <summary>Queues one shot for the next pass.</summary>
    public void register_shoot(Vector3 pos, Vector3 rot, int dmg) => added_shoots.Add(new add_shoot(pos, rot, dmg));

    /// <summary>Resolves one shot at once: the ray, then the row of the surface table for the tag hit.</summary>
    public void shoot(Vector3 pos, Vector3 rot, int dmg)
    {
        var physics = _physics ??= GameObject.Scene?.GetSystem<PhysicsWorld>();
        if (physics is null || !physics.Raycast(pos, rot, out var hit, float.PositiveInfinity, YardBuilder.RayMask) || hit.Collider is not { } collider)
        {
            return;
        }

        var target = collider.GameObject;
        var point = hit.Point;
        var back = pos - point;
        var pools = recyle_particles_performance?.GetComponent<recyle_inst>();
        // A creature is hurt before it bleeds; every other surface shows its effect first.
        if (target.Tag == KitTags.Body)
        {
            target.GetComponent<bunny_receive_dmg>()?.take_dmg(dmg);
        }

        if (KitTags.Impact(target.Tag, untaggedIsStone: true) is { } surface)
        {
            pools?.impact_new(surface, point, back);
        }

        switch (target.Tag)
        {
            case KitTags.Petrol:
                target.GetComponent<petrol_can>()?.explosion_on();
                break;
            case KitTags.Metall:
                target.GetComponent<RigidBody>()?.AddExplosionForce(dmg / 10, point, push_radius);
                break;
            case KitTags.Wood when target.GetComponent<destory_simple>() is { } prop:
                collider.AttachedRigidBody?.AddExplosionForce(dmg, point, push_radius);
                prop.Receive_DMG(dmg, false);
                break;
        }
    }

    protected override void Awake()
    {
        recyle_particles_performance = GameObject.Scene?.FindWithTag(KitTags.Rycle);
        _physics = GameObject.Scene?.GetSystem<PhysicsWorld>();
    }

    protected override void Update()
    {
        // Only the shots queued before this pass; one that a hit queues waits for the next.
        var count = added_shoots.Count;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var s = added_shoots[i];
                shoot(s.pos, s.rot, s.dmg);
            }
        }
        finally
        {
            // A shot that threw is not tried again: each record lives for one pass only.
            added_shoots.RemoveRange(0, count);
        }
    }
}
