using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>
/// A destructible prop. Shots at "wood" call <see cref="Receive_DMG"/> with fire off; melee and
/// fireballs call it too. How a prop breaks and burns belongs to the props' own work.
/// </summary>
public class destory_simple : Component
{
    public virtual void Receive_DMG(int dmg, bool fire)
    {
    }
}
