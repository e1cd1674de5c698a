using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>On a glass part of a door: passes hits on the glass to the door's <see cref="destroy_object"/>.</summary>
public sealed class to_parent_connect : Component
{
    /// <summary>The object carrying the door's <see cref="destroy_object"/>.</summary>
    public GameObject? aim_object;

    public void hitted_glass(int dmg) => aim_object?.GetComponent<destroy_object>()?.Input_damage(dmg, true);
}
