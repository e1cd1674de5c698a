using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>What <see cref="PlayerRig.Build"/> makes: the player, its sounds, the camera and the arms the guns are held in.</summary>
public sealed record BuiltRig(Character Character, AudioController Audio, Transform Camera, Transform Hands);

/// <summary>
/// What <see cref="HudBuilder.Build"/> makes: the HUD, the look area's camera controller, and
/// the canvas of the panels that cover the HUD (death, review, settings, race won).
/// </summary>
public sealed record BuiltHud(UserInterface Ui, CameraController CameraController, Transform Panels);

/// <summary>What <see cref="PlayScene.BuildPlayer"/> makes: the rig, its HUD and the desktop controls, wired together.</summary>
public sealed record BuiltPlayer(BuiltRig Rig, BuiltHud Hud, DesktopControls Controls)
{
    public Character Character => Rig.Character;

    public UserInterface Ui => Hud.Ui;
}

/// <summary>What <see cref="GunBuilder.Build(BuiltPlayer)"/> makes: the weapon and its guns in the table's order.</summary>
public sealed record BuiltGuns(Weapon Weapon, IReadOnlyList<Gun> Guns)
{
    /// <summary>The gun whose object is named <paramref name="name"/>.</summary>
    public Gun Named(string name)
    {
        foreach (var gun in Guns)
        {
            if (gun.Name == name)
            {
                return gun;
            }
        }

        throw new ArgumentException($"No gun is named \"{name}\".", nameof(name));
    }
}
