/*
 * Supplies the pistol's numbers, animator states and attachment handling to the firearm base
 * class. The player controller's pick-up code sets the attachment flags, then calls
 * change_equipment, which makes the part objects and the shot's start point match them. Putting
 * the weapon away hides the parts but leaves the flags set, so they still record what is mounted.
 */
using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>
/// The kit's semi-automatic pistol: one rail, seven attachments, and animator values that tell
/// a loaded pistol from an empty one.
/// </summary>
public sealed class old_pistol : firearm
{
    /// <summary>The one rail, shown with the red dot, a lamp or the laser.</summary>
    public GameObject? Equipment_holder;

    /// <summary>
    /// At most one of these is set by a pick-up: the controller drops the other devices and
    /// rewrites all three flags together.
    /// </summary>
    public bool lamp_laser_a_bool, lamp_laser_b_bool, laser_a_bool;
    public bool suppressor_a_bool, suppressor_c_bool, suppressor_d_bool;

    public GameObject? lamp_laser_a, lamp_laser_b, laser_a;
    public GameObject? suppressor_a, suppressor_c, suppressor_d;

    public Vector3 red_dot_a_cam;

    public bool red_dot_a_bool;

    public GameObject? red_dot_a;

    public old_pistol()
    {
        full_auto = false;
        magazine_max = 12;
        magazine_current = 12;
        stored_bullets = 48;
        Joule = 18;
        // A sharper kick than the rifle's, a tighter first shot.
        vertical_force = 2.2f;
        horizontal_force = 0.8f;
        spread_height = 0.004f;
    }

    /// <summary>
    /// Derived from the flags, so it also selects the muzzle position in change_equipment.
    /// </summary>
    public override bool suppressed => suppressor_a_bool || suppressor_c_bool || suppressor_d_bool;

    protected override string animator_state => "old_pistol";

    protected override float bolt_fall => 0.15f;

    /// <summary>
    /// States 10 and 11 belong to the reloads; animate never sets them.
    /// </summary>
    protected override (float Time, int State) reload_loaded => (1.37f, 10);

    protected override (float Time, int State) reload_emptied => (1.16f, 11);

    protected override bool has_sight => red_dot_a_bool;

    public override void change_equipment()
    {
        hide_parts();
        show(Equipment_holder, red_dot_a_bool || lamp_laser_a_bool || lamp_laser_b_bool || laser_a_bool);
        show(lamp_laser_a, lamp_laser_a_bool);
        show(lamp_laser_b, lamp_laser_b_bool);
        show(laser_a, laser_a_bool);
        show(red_dot_a, red_dot_a_bool);
        show(suppressor_a, suppressor_a_bool);
        show(suppressor_c, suppressor_c_bool);
        show(suppressor_d, suppressor_d_bool);
        if (Shoot_start_point is { } p)
        {
            // The start point must move with the suppressor, so this runs after every flag change.
            p.Transform.LocalPosition = suppressed ? shoot_origin_suppressor : shoot_origin_none_suppressor;
        }
    }

    public override void turn_off_weapon()
    {
        set_state(-1);
        hide_parts();
    }

    // The pistol's red dot is used whenever it is mounted and "Fire2" held, a reload included.
    protected override void sight_easing(bool aim)
    {
        if (red_dot_a_bool && aim)
        {
            ease(red_dot_a_cam);
        }
    }

    /// <summary>
    /// The tests run in rising priority, and a later match overrules an earlier one. Walking,
    /// aiming and firing with 5 rounds sets 8, then 7; with 0 rounds it stays at 9. During a reload
    /// no test passes, so the state is left alone. Firing an empty pistol while standing still also
    /// matches nothing and keeps the previous state.
    /// </summary>
    protected override void animate(bool aim, bool fire)
    {
        var empty = magazine_current <= 0;
        if (!aim && !fire && !in_reload)
        {
            set_state(empty ? 1 : 0);
        }

        if (aim && !fire && !in_reload)
        {
            set_state(empty ? 6 : 5);
        }

        if (walking && !in_reload && !aim)
        {
            set_state(empty ? 4 : 3);
            walk_speed_for_animator(side: true);
        }

        if (walking && !in_reload && aim)
        {
            set_state(empty ? 9 : 8);
            walk_speed_for_animator(side: false);
        }

        // Running ignores aim and fire, replacing any walking state set above.
        if (running && !in_reload)
        {
            set_state(empty ? 13 : 12);
        }

        if (aim && fire && !running && !in_reload && !empty)
        {
            set_state(7);
        }

        if (fire && !aim && !running && !in_reload && !empty)
        {
            set_state(2);
        }
    }

    private void hide_parts()
    {
        show(Equipment_holder, false);
        show(lamp_laser_a, false);
        show(lamp_laser_b, false);
        show(laser_a, false);
        show(red_dot_a, false);
        show(suppressor_a, false);
        show(suppressor_c, false);
        show(suppressor_d, false);
    }
}
