namespace FeralArena.Game;

/// <summary>Run options the host passes to the game (registered as an engine service).</summary>
public sealed class GameOptions
{
    /// <summary>How many monsters the arena places; null keeps the level's own ten.</summary>
    public int? Monsters { get; init; }
}
