using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>The player's weapon: fires on the aiming ray, reloads and aims. Firing arrives with the guns.</summary>
public sealed class Weapon : Component
{
    /// <summary>The damage of one hit of the equipped gun; 1 until a gun is equipped; survives scene loads.</summary>
    public static int Damage = 1;

    /// <summary>The gun selected now, or none.</summary>
    public Gun? CurrentGun { get; private set; }

    /// <summary>True while the weapon fires and is not reloading.</summary>
    public bool IsShootingAndDontReload { get; private set; }
}
