namespace FeralArena.Game;

/// <summary>The game mode chosen in the menu, stored under "Mode".</summary>
public enum Modes
{
    DeathMode = 0,
    RacingMode = 1,
}
