using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>The gun race: every kill counts towards the next gun of a fixed list.</summary>
public sealed class RacingMode : Component
{
    /// <summary>Called on every kill in the gun race.</summary>
    public void Check()
    {
    }
}
