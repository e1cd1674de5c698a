using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>
/// A fireball's touch, on its collider: it burns creatures, sets wooden props on fire, sets off
/// cans and breaks glass props, then sticks where it touched until its timer takes it.
/// </summary>
public sealed class flame_script : Component
{
    /// <summary>Fire damage given to a wooden prop.</summary>
    public int dmg = 20;

    /// <summary>
    /// The can that threw this fireball. A can that stays after exploding would otherwise be set
    /// off again by its own fireballs, and those by theirs, without end.
    /// </summary>
    [NoCopy]
    public petrol_can? source;

    public const int creature_fire_damage = 100;

    protected override void OnCollisionEnter(Collision collision) => touched(collision.Collider);

    protected override void OnTriggerEnter(Collider other) => touched(other);

    /// <summary>What the fireball does to the collider it starts touching, by that collider's tag.</summary>
    public void touched(Collider other)
    {
        var target = other.GameObject;
        var tag = target.Tag;
        switch (tag)
        {
            case KitTags.Body:
                if (target.GetComponent<bunny_receive_dmg>() is { } part)
                {
                    part.Burn_me();
                    part.take_dmg(creature_fire_damage);
                }

                break;
            case KitTags.Wood:
                if (target.GetComponent<destory_simple>() is { } prop)
                {
                    prop.Receive_DMG(dmg, true);
                    Destroy(GameObject);
                }

                break;
            case KitTags.Petrol:
                if (target.GetComponent<petrol_can>() is { } can && !ReferenceEquals(can, source))
                {
                    can.explosion_on();
                    Destroy(GameObject);
                }

                break;
            case KitTags.Glass:
                target.GetComponent<destory_simple>()?.Destroyy();
                break;
        }

        if (tag != KitTags.Fireball && GetComponent<RigidBody>() is { } body && !body.IsKinematic)
        {
            body.IsKinematic = true;
        }
    }
}
