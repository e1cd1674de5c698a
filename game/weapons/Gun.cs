using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>The data of one gun, on the gun's own object; the object's name is the gun's identity.</summary>
public sealed class Gun : Component
{
    public new string Name = "";
    public int Damage = 1;
    public int BulletValue = 30;
    public float Delay = 0.1f;
    public GameObject? MuzzleFlash;
    public AudioClip? ShotSound;
    public AudioClip? ReloadSound;
    public Sprite? GunSprite;
}
