using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>One row of the gun table: what a gun does and how it looks.</summary>
public sealed record GunEntry(
    string Name,
    int Damage,
    int Magazine,
    float Delay,
    bool CanAim,
    Color Body,
    Color Accent,
    float BodyLength,
    float BarrelLength,
    float BarrelRadius,
    bool Scope = false,
    bool Stock = false,
    bool Drum = false,
    float ShotWeight = 0.3f);

/// <summary>The arena's guns as data: what each does and how it looks, in the order they are made.</summary>
public static class GunTable
{
    /// <summary>The name of the gun that fires rockets.</summary>
    public const string RocketGun = "RPG";

    /// <summary>The gun equipped at the start of survival.</summary>
    public const string SpawnGun = "Pistol";

    /// <summary>
    /// The guns the window offers for a rewarded video instead of directly: the three that hit
    /// hardest, so the free ones still carry a whole run.
    /// </summary>
    public static readonly string[] ForVideo = ["Sniper", "Minigun", RocketGun];

    private static readonly Color _steel = new(0.22f, 0.24f, 0.27f);
    private static readonly Color _wood = new(0.55f, 0.34f, 0.18f);

    /// <summary>The guns, in the order they are made and listed.</summary>
    public static readonly GunEntry[] Entries =
    [
        new(SpawnGun, 20, 12, 0.35f, false, _steel, new Color(0.4f, 0.42f, 0.46f), 0.22f, 0.08f, 0.025f, ShotWeight: 0.15f),
        new("Uzi", 12, 30, 0.08f, false, new Color(0.18f, 0.18f, 0.2f), new Color(0.35f, 0.35f, 0.38f), 0.3f, 0.1f, 0.022f, ShotWeight: 0.05f),
        new("Shotgun", 50, 6, 0.8f, false, _wood, _steel, 0.45f, 0.4f, 0.04f, Stock: true, ShotWeight: 0.85f),
        new("AK", 25, 30, 0.12f, true, _steel, _wood, 0.5f, 0.3f, 0.025f, Stock: true, ShotWeight: 0.4f),
        new("Sniper", 100, 5, 1.2f, true, new Color(0.25f, 0.32f, 0.22f), _steel, 0.6f, 0.55f, 0.025f, Scope: true, Stock: true, ShotWeight: 1f),
        new("Minigun", 10, 100, 0.05f, false, new Color(0.3f, 0.3f, 0.32f), new Color(0.7f, 0.55f, 0.2f), 0.5f, 0.35f, 0.05f, Drum: true, ShotWeight: 0.1f),
        new(RocketGun, 60, 3, 1.5f, false, new Color(0.3f, 0.4f, 0.22f), new Color(0.6f, 0.15f, 0.1f), 0.7f, 0.2f, 0.07f, ShotWeight: 0.7f),
    ];
}
