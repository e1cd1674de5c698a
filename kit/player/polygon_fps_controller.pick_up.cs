/*
 * Handles the use key, from the item in view to its effect on the player. action_execute finds the
 * item, picking_up tries it as an attachment for the held firearm and then as a weapon, and the
 * shared destroy flag reports back whether the item was consumed. Attachments live as flags on the
 * firearm: the code here sets the flags and drops what they displace, and change_equipment is
 * called afterwards. Item names are the common key, so a name must match in the equipment ID, the
 * cases here and the table in Drop.
 */
using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit;

public sealed partial class polygon_fps_controller
{
    /// <summary>The use key: what the view rests on is picked up when it is an item.</summary>
    public void action_execute()
    {
        if (cam is null)
        {
            return;
        }

        if (use_target.find(cam.Transform, controller, out _) is not { } item)
        {
            return;
        }

        // picking_up raises this flag but does not lower it, so a leftover true from the previous
        // item would remove one that fits nothing.
        destroy = false;
        if (item.GetComponent<equipment>() is not { } eq)
        {
            return;
        }

        picking_up(eq.ID);
        _notice ??= kit_notice.Find();
        // Shown after picking_up because the message depends on destroy, and before Destroy(item).
        _notice?.show(use_target.said(this, eq.ID, destroy));
        if (destroy)
        {
            Destroy(item);
        }
    }

    /// <summary>
    /// Applies the used item named <paramref name="which"/>: an attachment that fits the firearm in
    /// hand is mounted (dropping what it displaces), a weapon is swapped for the held one. Sets
    /// <see cref="destroy"/> when the item is used up; an item that fits nothing stays.
    /// </summary>
    public void picking_up(string which)
    {
        // The order of the tests matters: rifle_takes changes flags as it answers, so it may run
        // only once the rifle is known to be held.
        if (assault57_bool && assault57_obj?.GetComponent<assault57>() is { } rifle && rifle_takes(rifle, which))
        {
            rifle.change_equipment();
            counted_attachment();
        }

        if (old_pistol_bool && old_pistol_obj?.GetComponent<old_pistol>() is { } pistol && pistol_takes(pistol, which))
        {
            pistol.change_equipment();
            counted_attachment();
        }

        // Attachment names match no case here, and weapon names are refused by both takes methods,
        // so one item has one kind of effect. Using "axe" while holding the rifle drops a rifle
        // and equips the axe; using "Assault57" while holding it drops one copy and equips again.
        switch (which)
        {
            case "Assault57":
                SwitchTo(active_assault57, Icon_assault57, true, false);
                break;
            case "axe":
                SwitchTo(active_fireaxe, Icon_fireaxe, false, false);
                break;
            case "old_pistol":
                SwitchTo(active_old_pistol, Icon_old_pistol, false, true);
                break;
        }
    }

    /// <summary>
    /// Sets the rifle's flags for an attachment and returns false, with nothing changed, for a name
    /// it does not accept. The side devices form two pairs, lamp_a with lamp_laser_b and laser_a
    /// with lamp_laser_a; each excludes its partner only, so lamp_a and laser_a can be mounted
    /// together.
    /// </summary>
    private bool rifle_takes(assault57 r, string which)
    {
        switch (which)
        {
            case "lamp_a":
                taken();
                r.Equipment_holder_b_bool = true;
                r.lamp_a_bool = true;
                displace(ref r.lamp_laser_b_bool, "lamp_laser_b");
                return true;
            case "lamp_laser_b":
                taken();
                r.Equipment_holder_b_bool = true;
                r.lamp_laser_b_bool = true;
                displace(ref r.lamp_a_bool, "lamp_a");
                return true;
            case "laser_a":
                taken();
                r.Equipment_holder_b_bool = true;
                r.laser_a_bool = true;
                displace(ref r.lamp_laser_a_bool, "lamp_laser_a");
                return true;
            case "lamp_laser_a":
                taken();
                r.Equipment_holder_b_bool = true;
                r.lamp_laser_a_bool = true;
                displace(ref r.laser_a_bool, "laser_a");
                return true;
            case "red_dot_a" or "red_dot_b" or "red_dot_c" or "red_dot_d" or "red_dot_e" or "scope_a" or "scope_b" or "scope_c":
                taken();
                // Only one sight at a time: every mounted one comes off, the picked kind included.
                displace(ref r.red_dot_a_bool, "red_dot_a");
                displace(ref r.red_dot_b_bool, "red_dot_b");
                displace(ref r.red_dot_c_bool, "red_dot_c");
                displace(ref r.red_dot_d_bool, "red_dot_d");
                displace(ref r.red_dot_e_bool, "red_dot_e");
                displace(ref r.scope_a_bool, "scope_a");
                displace(ref r.scope_b_bool, "scope_b");
                displace(ref r.scope_c_bool, "scope_c");
                if (which == "red_dot_a")
                {
                    Log.Info("worked");
                }

                r.Equipment_holder_a_bool = true;
                // The new flag goes up after the sights have come off. In the reverse order,
                // picking red_dot_b would drop it again at once and leave the rifle without a
                // sight.
                switch (which)
                {
                    case "red_dot_a": r.red_dot_a_bool = true; break;
                    case "red_dot_b": r.red_dot_b_bool = true; break;
                    case "red_dot_c": r.red_dot_c_bool = true; break;
                    case "red_dot_d": r.red_dot_d_bool = true; break;
                    case "red_dot_e": r.red_dot_e_bool = true; break;
                    case "scope_a": r.scope_a_bool = true; break;
                    case "scope_b": r.scope_b_bool = true; break;
                    // The outer case admits eight names and seven are handled above, so only
                    // scope_c arrives here. A sight added to the outer case needs its own line, or
                    // it would mount as scope_c.
                    default: r.scope_c_bool = true; break;
                }

                return true;
            case "suppressor_a" or "suppressor_c" or "suppressor_d":
                taken();
                suppressors(ref r.suppressor_a_bool, ref r.suppressor_c_bool, ref r.suppressor_d_bool, which);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Accepts fewer names than the rifle: lamp_a, the scopes and the other red dots return false,
    /// so destroy stays down and the item remains in the world.
    /// </summary>
    private bool pistol_takes(old_pistol p, string which)
    {
        switch (which)
        {
            case "lamp_laser_b" or "laser_a" or "lamp_laser_a":
                taken();
                // The three under-barrel devices exclude each other.
                if (which != "lamp_laser_b" && p.lamp_laser_b_bool)
                {
                    Drop("lamp_laser_b");
                }

                if (which != "laser_a" && p.laser_a_bool)
                {
                    Drop("laser_a");
                }

                if (which != "lamp_laser_a" && p.lamp_laser_a_bool)
                {
                    Drop("lamp_laser_a");
                }

                // Each comparison sets one flag and clears the others in the same pass: for
                // laser_a the three become false, true, false. The drops above must come first,
                // since they read the old flags.
                p.lamp_laser_b_bool = which == "lamp_laser_b";
                p.laser_a_bool = which == "laser_a";
                p.lamp_laser_a_bool = which == "lamp_laser_a";
                return true;
            case "red_dot_a":
                taken();
                // The pistol has one sight, so picking a second red_dot_a drops the mounted one
                // and the flag goes back up below.
                displace(ref p.red_dot_a_bool, "red_dot_a");
                p.red_dot_a_bool = true;
                return true;
            case "suppressor_a" or "suppressor_c" or "suppressor_d":
                taken();
                suppressors(ref p.suppressor_a_bool, ref p.suppressor_c_bool, ref p.suppressor_d_bool, which);
                return true;
            default:
                return false;
        }
    }

    /// <summary>An attachment is taken: the click at the player and the item goes.</summary>
    private void taken()
    {
        if (click is not null)
        {
            AudioSource.PlayClipAtPoint(click, Transform.Position);
        }

        // The item itself is removed later, by action_execute, once the notice has been shown.
        destroy = true;
    }

    /// <summary>A mounted attachment comes off and falls to the ground as an item.</summary>
    private void displace(ref bool mounted, string name)
    {
        // The flag is passed by reference, so clearing it here changes the firearm's own field. An
        // unmounted attachment drops nothing, which lets callers run through all the candidates.
        if (mounted)
        {
            Drop(name);
            mounted = false;
        }
    }

    /// <summary>One of suppressors a, c and d at a time: the mounted ones come off, the picked one goes on.</summary>
    private void suppressors(ref bool a, ref bool c, ref bool d, string which)
    {
        displace(ref a, "suppressor_a");
        displace(ref c, "suppressor_c");
        displace(ref d, "suppressor_d");
        switch (which)
        {
            case "suppressor_a": a = true; break;
            case "suppressor_c": c = true; break;
            // Callers pass only the three names, so this is suppressor_d.
            default: d = true; break;
        }
    }

    /// <summary>Puts a copy of the item template named <paramref name="which"/> into the world by the player.</summary>
    public void Drop(string which)
    {
        // Pairs each name with its template and a height above the player's position, along world
        // y. The weapons and suppressor_d start 2 units up, the rest at the position itself. The
        // name suppressor_b maps to the field suppressor_clustersub.
        var (template, lift) = which switch
        {
            "lamp_a" => (lamp_a, 0f),
            "lamp_laser_b" => (lamp_laser_b, 0f),
            "laser_a" => (laser_a, 0f),
            "lamp_laser_a" => (lamp_laser_a, 0f),
            "red_dot_a" => (red_dot_a, 0f),
            "red_dot_b" => (red_dot_b, 0f),
            "red_dot_c" => (red_dot_c, 0f),
            "red_dot_d" => (red_dot_d, 0f),
            "red_dot_e" => (red_dot_e, 0f),
            "scope_a" => (scope_a, 0f),
            "scope_b" => (scope_b, 0f),
            "scope_c" => (scope_c, 0f),
            "suppressor_a" => (suppressor_a, 0f),
            "suppressor_b" => (suppressor_clustersub, 0f),
            "suppressor_c" => (suppressor_c, 0f),
            "suppressor_d" => (suppressor_d, 2f),
            "Assault57" => (drop_assault57, 2f),
            "axe" => (drop_fireaxe, 2f),
            "old_pistol" => (drop_old_pistol, 2f),
            _ => (null, 0f),
        };
        // An unknown name or an unassigned template drops nothing and raises no error.
        if (template is not null)
        {
            Instantiate(template, Transform.Position + new Vector3(0f, lift, 0f), Transform.Rotation);
        }
    }

    /// <summary>Drops every weapon whose held-weapon object is active.</summary>
    public void check_weapon_drop()
    {
        // Reads the active state of the objects, so it must run before exit_weapons switches them
        // off.
        if (active_assault57 is { ActiveSelf: true })
        {
            Drop("Assault57");
        }

        if (active_fireaxe is { ActiveSelf: true })
        {
            Drop("axe");
        }

        if (active_old_pistol is { ActiveSelf: true })
        {
            Drop("old_pistol");
        }
    }

    /// <summary>
    /// Counts each accepted pick-up, swaps included; without a tally in the scene nothing is
    /// counted.
    /// </summary>
    private void counted_attachment()
    {
        if (_tally is not null)
        {
            _tally.attachments_mounted++;
        }
    }
}
