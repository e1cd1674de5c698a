using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>Marks the survival mode's object; the character activates it, what it holds is scene set-up.</summary>
public sealed class DeathMode : Component;
