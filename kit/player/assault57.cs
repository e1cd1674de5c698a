/*
 * Turns a set of attachment flags into the rifle's visible parts, aiming position and animation
 * state, through overrides of the firearm base class. Code that changes a flag must call
 * change_equipment afterwards, which hides the parts, shows the flagged ones, refreshes the cached
 * sight flag and moves the shot's start point. The aiming overrides read the flags directly and do
 * nothing during a reload. The animation override picks a state number from aim, fire, movement
 * and magazine, and also leaves the state alone during a reload.
 */
using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>
/// The kit's automatic rifle: two rails (A for sights, B for lamps), sixteen attachments and a
/// sight camera position per sight.
/// </summary>
public sealed class assault57 : firearm
{
    /// <summary>
    /// Targets handed to ease while aiming, one per sight; the flag of the same name decides which
    /// is used.
    /// </summary>
    public Vector3 red_dot_a_cam, red_dot_b_cam, red_dot_c_cam, red_dot_d_cam, red_dot_e_cam;
    public Vector3 scope_a_cam, scope_b_cam, scope_c_cam;

    /// <summary>Extra camera objects of the sights that have one, shown with the sight.</summary>
    public GameObject? red_dot_c_cam_obj, red_dot_e_cam_obj, scope_a_cam_obj, scope_b_cam_obj, scope_c_cam_obj;

    /// <summary>
    /// The wanted loadout. Setting a flag shows or hides nothing by itself; the models follow at
    /// the next change_equipment.
    /// </summary>
    public bool lamp_a_bool, lamp_laser_a_bool, lamp_laser_b_bool, laser_a_bool;
    /// <summary>
    /// Keep at most one sight flag true across this line and the next. With two set, sight_easing
    /// would call ease towards both positions and aimed_sight would return the later one that has a
    /// camera.
    /// </summary>
    public bool red_dot_a_bool, red_dot_b_bool, red_dot_c_bool, red_dot_d_bool, red_dot_e_bool;
    public bool scope_a_bool, scope_b_bool, scope_c_bool;
    public bool suppressor_a_bool, suppressor_mac10_bool, suppressor_c_bool, suppressor_d_bool;

    /// <summary>Rail A (shown with a sight) and rail B (shown with a lamp).</summary>
    public GameObject? Equipment_holder_a, Equipment_holder_b;

    public GameObject? lamp_a, lamp_laser_a, lamp_laser_b, laser_a;
    public GameObject? red_dot_a, red_dot_b, red_dot_c, red_dot_d, red_dot_e;
    public GameObject? scope_a, scope_b, scope_c;
    public GameObject? suppressor_a, suppressor_mac10, suppressor_c, suppressor_d;

    /// <summary>A sight (any red dot or scope) is mounted.</summary>
    public bool scope;

    /// <summary>Rails shown; set once and never cleared.</summary>
    public bool Equipment_holder_a_bool, Equipment_holder_b_bool;

    public assault57()
    {
        full_auto = true;
    }

    /// <summary>
    /// Read straight from the flags, so it can change before change_equipment has updated the
    /// models and the shot's start point.
    /// </summary>
    public override bool suppressed => suppressor_a_bool || suppressor_mac10_bool || suppressor_c_bool || suppressor_d_bool;

    protected override string animator_state => "assault57";

    protected override float bolt_fall => 0.1f;

    /// <summary>
    /// The animate method never picks 5 or 3 and sets nothing while in_reload, so it does not
    /// overwrite a reload state.
    /// </summary>
    protected override (float Time, int State) reload_loaded => (1.2581f, 5);

    protected override (float Time, int State) reload_emptied => (1.79968f, 3);

    /// <summary>
    /// Returns the value cached by the last change_equipment, not the live flags that any_sight
    /// reads.
    /// </summary>
    protected override bool has_sight => scope;

    private bool any_sight => red_dot_a_bool || red_dot_b_bool || red_dot_c_bool || red_dot_d_bool || red_dot_e_bool
        || scope_a_bool || scope_b_bool || scope_c_bool;

    public override void start_up()
    {
        base.start_up();
        set_state(0);
    }

    public override void change_equipment()
    {
        scope = false;
        // Hiding comes first because mount only ever shows: a part whose flag was cleared
        // disappears here and is simply not shown again.
        hide_parts();
        if (any_sight)
        {
            Equipment_holder_a_bool = true;
        }

        // The laser_a attachment is left out on purpose of this test: mounting it alone does not
        // bring up rail B.
        if (lamp_a_bool || lamp_laser_a_bool || lamp_laser_b_bool)
        {
            Equipment_holder_b_bool = true;
        }

        // Uses the latched values, so a rail that was shown once comes back after hide_parts even
        // when its last attachment has been removed.
        show(Equipment_holder_a, Equipment_holder_a_bool);
        show(Equipment_holder_b, Equipment_holder_b_bool);
        mount(lamp_a, lamp_a_bool);
        mount(lamp_laser_a, lamp_laser_a_bool);
        mount(lamp_laser_b, lamp_laser_b_bool);
        mount(laser_a, laser_a_bool);
        mount(red_dot_a, red_dot_a_bool);
        mount(red_dot_b, red_dot_b_bool);
        mount(red_dot_c, red_dot_c_bool, red_dot_c_cam_obj);
        mount(red_dot_d, red_dot_d_bool);
        mount(red_dot_e, red_dot_e_bool, red_dot_e_cam_obj);
        mount(scope_a, scope_a_bool, scope_a_cam_obj);
        mount(scope_b, scope_b_bool, scope_b_cam_obj);
        mount(scope_c, scope_c_bool, scope_c_cam_obj);
        mount(suppressor_a, suppressor_a_bool);
        mount(suppressor_mac10, suppressor_mac10_bool);
        mount(suppressor_c, suppressor_c_bool);
        mount(suppressor_d, suppressor_d_bool);
        scope = any_sight;
        if (Shoot_start_point is { } p)
        {
            // Shots start from a different local point when a suppressor is fitted, so this has to
            // run after every suppressor change.
            p.Transform.LocalPosition = suppressed ? shoot_origin_suppressor : shoot_origin_none_suppressor;
        }
    }

    /// <summary>
    /// Hides the models, rails and sight cameras but keeps the flags, so a later change_equipment
    /// brings the same loadout back.
    /// </summary>
    public override void turn_off_weapon()
    {
        hide_parts();
        show(red_dot_c_cam_obj, false);
        show(red_dot_e_cam_obj, false);
        show(scope_a_cam_obj, false);
        show(scope_b_cam_obj, false);
        show(scope_c_cam_obj, false);
    }

    protected override void sight_easing(bool aim)
    {
        if (in_reload || !aim)
        {
            return;
        }

        sight(red_dot_a_bool, red_dot_a_cam);
        sight(red_dot_b_bool, red_dot_b_cam);
        sight(red_dot_c_bool, red_dot_c_cam);
        sight(red_dot_d_bool, red_dot_d_cam);
        sight(red_dot_e_bool, red_dot_e_cam);
        sight(scope_a_bool, scope_a_cam);
        sight(scope_b_bool, scope_b_cam);
        sight(scope_c_bool, scope_c_cam);
    }

    /// <summary>
    /// The tests are not exclusive: several may match in one call, and the last set_state stands,
    /// so their order is the priority. Walking while aiming without firing sets 4, then 6; if
    /// running is also true, 8 replaces both. Firing with a round left while walking and aiming
    /// sets 6, then 7. Running blocks both firing states.
    /// </summary>
    protected override void animate(bool aim, bool fire)
    {
        if (!aim && !fire && !in_reload)
        {
            set_state(0);
        }

        if (aim && !fire && !in_reload)
        {
            set_state(4);
        }

        if (walking && !in_reload && !aim)
        {
            set_state(2);
            walk_speed_for_animator(side: true);
        }

        if (walking && !in_reload && aim)
        {
            set_state(6);
            walk_speed_for_animator(side: false);
        }

        if (running && !in_reload)
        {
            set_state(8);
        }

        if (aim && fire && !running && !in_reload && magazine_current >= 1)
        {
            set_state(7);
        }

        if (fire && !aim && !running && !in_reload && magazine_current >= 1)
        {
            set_state(1);
        }
    }

    /// <summary>
    /// Returns null when not aiming, during a reload, or when the mounted sight has no
    /// sight_camera.
    /// </summary>
    protected override sight_camera? aimed_sight(bool aim)
    {
        if (in_reload || !aim)
        {
            return null;
        }

        // Only the sights with a camera object magnify; one sight is mounted at a time.
        sight_camera? found = null;
        magnifier(red_dot_c_bool, red_dot_c_cam_obj, ref found);
        magnifier(red_dot_e_bool, red_dot_e_cam_obj, ref found);
        magnifier(scope_a_bool, scope_a_cam_obj, ref found);
        magnifier(scope_b_bool, scope_b_cam_obj, ref found);
        magnifier(scope_c_bool, scope_c_cam_obj, ref found);
        return found;
    }

    /// <summary>
    /// Leaves found untouched when the sight is not mounted, has no camera object, or that object
    /// lacks the component, so the calls can be chained and the last match wins.
    /// </summary>
    private static void magnifier(bool mounted, GameObject? camera, ref sight_camera? found)
    {
        if (mounted && camera?.GetComponent<sight_camera>() is { } c)
        {
            found = c;
        }
    }

    private void sight(bool mounted, Vector3 at)
    {
        if (mounted)
        {
            ease(at);
        }
    }

    /// <summary>
    /// A new attachment needs a line here as well as a mount call in change_equipment; without this
    /// one, its model would stay visible after its flag is cleared. A new sight or suppressor must
    /// also join any_sight or suppressed.
    /// </summary>
    private void hide_parts()
    {
        show(Equipment_holder_a, false);
        show(Equipment_holder_b, false);
        show(lamp_a, false);
        show(lamp_laser_a, false);
        show(lamp_laser_b, false);
        show(laser_a, false);
        show(red_dot_a, false);
        show(red_dot_b, false);
        show(red_dot_c, false);
        show(red_dot_d, false);
        show(red_dot_e, false);
        show(scope_a, false);
        show(scope_b, false);
        show(scope_c, false);
        show(suppressor_a, false);
        show(suppressor_mac10, false);
        show(suppressor_c, false);
        show(suppressor_d, false);
    }

    /// <summary>
    /// Shows a part and its optional camera object, and does nothing when the flag is off. Most
    /// attachments pass no camera, so show is called with null for them.
    /// </summary>
    private static void mount(GameObject? model, bool on, GameObject? camera = null)
    {
        if (!on)
        {
            return;
        }

        show(model, true);
        show(camera, true);
    }
}
