using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>
/// Feeds a door the blows it takes in the yard: an axe's hit collider or a fireball touching the
/// door costs its strength, touching its glass costs the glass (through the glass part's
/// <see cref="to_parent_connect"/>). Without it nothing in the yard could break a door.
/// </summary>
public sealed class door_damage : Component
{
    /// <summary>On the glass part: blows go to the glass instead of the door.</summary>
    public bool glass;

    // The door's body hears the touches of all its parts' colliders: one blow, one damage.
    [NoCopy]
    private Collider? _last;

    [NoCopy]
    private long _lastFrame = -100;

    protected override void OnTriggerEnter(Collider other) => blow(other);

    protected override void OnCollisionEnter(Collision collision) => blow(collision.Collider);

    /// <summary>The damage <paramref name="other"/> deals if it is an axe's hit collider or a fireball.</summary>
    public void blow(Collider other)
    {
        var source = other.GameObject;
        var dmg = source.GetComponent<crowbar_hit>()?.dmg ?? source.GetComponent<flame_script>()?.dmg ?? 0;
        if (dmg <= 0 || (ReferenceEquals(other, _last) && Time.FrameCount - _lastFrame < 20))
        {
            return;
        }

        _last = other;
        _lastFrame = Time.FrameCount;
        if (glass)
        {
            GetComponent<to_parent_connect>()?.hitted_glass(dmg);
        }
        else
        {
            GetComponent<destroy_object>()?.Input_damage(dmg, false);
        }
    }
}
