/*
 * Copies the player's health and the held weapon's ammunition into two optional text labels.
 * FixedUpdate calls it after the use key, so a weapon picked up in a step is the one shown in that
 * step.
 */
using FeralArena.Platform;

namespace FeralArena.Kit;

public sealed partial class polygon_fps_controller
{
    private void ShowLabels()
    {
        // _shownHealth starts at int.MinValue, so an ordinary starting health such as 100 differs
        // and gets written on the first pass.
        if (health_gui is not null && player_health != _shownHealth)
        {
            _shownHealth = player_health;
            health_gui.Value = "HP : " + player_health.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        if (ammo_gui is null)
        {
            return;
        }

        if (active_assault57 is { ActiveSelf: true } && assault57_obj?.GetComponent<assault57>() is { } rifle)
        {
            ShowAmmo(rifle.magazine_current, rifle.stored_bullets);
        }

        if (active_fireaxe is { ActiveSelf: true })
        {
            // int.MinValue marks a weapon without ammunition; ShowAmmo then writes the bare
            // separator instead of two numbers.
            ShowAmmo(int.MinValue, int.MinValue);
        }

        if (active_old_pistol is { ActiveSelf: true } && old_pistol_obj?.GetComponent<old_pistol>() is { } pistol)
        {
            ShowAmmo(pistol.magazine_current, pistol.stored_bullets);
        }
    }

    // The label text is made only when a number changes, so a steady frame makes no strings.
    private void ShowAmmo(int magazine, int stored)
    {
        // The text is compared as well, so a label overwritten elsewhere is restored though the
        // numbers stand still.
        if (magazine != _shownMagazine || stored != _shownStored || ammo_gui!.Value != _shownAmmo)
        {
            _shownMagazine = magazine;
            _shownStored = stored;
            _shownAmmo = magazine == int.MinValue ? " & "
                : magazine.ToString(System.Globalization.CultureInfo.InvariantCulture) + " / " + stored.ToString(System.Globalization.CultureInfo.InvariantCulture);
            ammo_gui!.Value = _shownAmmo;
        }
    }
}
