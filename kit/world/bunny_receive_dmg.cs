using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>
/// Damage receiver on one hit zone of the creature (a collider tagged "body"). Shots, the axe and
/// fireballs call <see cref="take_dmg"/>; the creature's own work fills in what a hit does.
/// </summary>
public class bunny_receive_dmg : Component
{
    /// <summary>Damage to this body part.</summary>
    public virtual void take_dmg(int dmg)
    {
    }
}
