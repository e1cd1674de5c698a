using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>
/// An exploding can (tagged "petrol"). Shots and fireballs set it off through
/// <see cref="explosion_on"/>; the explosion itself belongs to the props' own work.
/// </summary>
public class petrol_can : Component
{
    public virtual void explosion_on()
    {
    }
}
