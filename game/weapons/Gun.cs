using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// The data of one gun, on the gun's own object. The object's name (<see cref="Component.Name"/>)
/// is the gun's identity: "RPG" fires rockets, the arms play the state of that name, reports carry it.
/// </summary>
public sealed class Gun : Component
{
    /// <summary>Hit points one hit takes from a monster.</summary>
    public int Damage = 1;

    /// <summary>Magazine size in bullets.</summary>
    public int BulletValue = 10;

    /// <summary>Minimum time between two shots (seconds).</summary>
    public float Delay = 0.2f;

    /// <summary>Muzzle flash template, copied under the gun at every shot.</summary>
    public GameObject? Muzzle;

    public AudioClip? ShootEffect;

    public AudioClip? ReloadEffect;

    /// <summary>The gun's picture for the gun race.</summary>
    public Sprite? GunSprite;
}
