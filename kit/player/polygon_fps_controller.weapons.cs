/*
 * Swaps the held weapon and keeps its object, icon and firearm flags in step. A pick-up enters
 * through SwitchTo, which counts it and drops the old weapon; the start of the scene goes straight
 * to Equip, so it does neither. Both then share the same sequence: all weapons off, one on,
 * firearm started, animator restarted.
 */
using FeralArena.Platform;

namespace FeralArena.Kit;

public sealed partial class polygon_fps_controller
{
    /// <summary>Every weapon hides its attachments, then the weapons and their icons go.</summary>
    public void exit_weapons()
    {
        assault57_obj?.GetComponent<assault57>()?.turn_off_weapon();
        old_pistol_obj?.GetComponent<old_pistol>()?.turn_off_weapon();
        active_fireaxe?.GetComponent<axe>()?.turn_off_weapon();
        active_assault57?.SetActive(false);
        active_fireaxe?.SetActive(false);
        active_old_pistol?.SetActive(false);
        Icon_assault57?.SetActive(false);
        Icon_fireaxe?.SetActive(false);
        Icon_old_pistol?.SetActive(false);
    }

    private void SwitchTo(GameObject? weapon, GameObject? icon, bool rifle, bool pistol)
    {
        if (_tally is not null)
        {
            _tally.weapons_taken++;
        }

        destroy = true;
        // Must precede Equip, which deactivates the objects this call inspects.
        check_weapon_drop();
        Equip(weapon, icon, rifle, pistol);
    }

    // The rifle wins over the axe and the pistol, the axe over the pistol: taking one switches
    // the others off, so the later tests fail.
    private void ChooseStartingWeapon()
    {
        if (active_assault57 is { ActiveSelf: true })
        {
            Equip(active_assault57, Icon_assault57, true, false);
        }

        if (active_fireaxe is { ActiveSelf: true })
        {
            Equip(active_fireaxe, Icon_fireaxe, false, false);
        }

        if (active_old_pistol is { ActiveSelf: true })
        {
            Equip(active_old_pistol, Icon_old_pistol, false, true);
        }
    }

    private void Equip(GameObject? weapon, GameObject? icon, bool rifle, bool pistol)
    {
        // Both are false for the axe, so no firearm is started and attachments are refused.
        assault57_bool = rifle;
        old_pistol_bool = pistol;
        exit_weapons();
        // Comes after exit_weapons because that call also switches off the weapon being equipped,
        // for example when the rifle replaces a rifle.
        weapon?.SetActive(true);
        icon?.SetActive(true);
        StartWeapon(rifle, pistol);
        RestartAnimator();
    }

    private void StartWeapon(bool rifle, bool pistol)
    {
        if (rifle)
        {
            assault57_obj?.GetComponent<assault57>()?.start_up();
        }

        if (pistol)
        {
            old_pistol_obj?.GetComponent<old_pistol>()?.start_up();
        }
    }

    private void RestartAnimator()
    {
        // Off and on within one call, so the object ends active even if it was inactive before.
        if (animator_obj is { } a)
        {
            a.SetActive(false);
            a.SetActive(true);
        }
    }
}
