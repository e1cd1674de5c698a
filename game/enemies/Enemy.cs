using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>A monster that hunts the player across the navigation mesh.</summary>
public sealed class Enemy : Component
{
}
