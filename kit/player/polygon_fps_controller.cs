using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>
/// The kit's keyboard-and-mouse player: keys become a stance in every physics step, the stance
/// moves the character body and poses the legs, Space jumps while held, E uses what the view
/// rests on, and late in the frame the mouse (and a firearm's kick) turns the body and the pitch
/// bone. The held weapon reads the published flags and writes the kick back.
/// </summary>
public sealed class polygon_fps_controller : Component
{
    /// <summary>Crosshair object, shown while "Fire2" is not held.</summary>
    [Required]
    public GameObject? aim_point;

    /// <summary>The object that carries the shot queue; the firearms copy it at their start-up.</summary>
    [Required]
    public GameObject? shoot_handle;

    public bool Key_w, Key_s, Key_d, Key_a, key_reload, key_duck, key_jump, key_run;

    public bool idle, forward, back, right, left, forward_right, back_right, forward_left, back_left, duck, duck_walk;

    /// <summary>R held: the firearms' reload request.</summary>
    public bool reload;

    /// <summary>Space held: <see cref="jumping"/> lifts while it is set.</summary>
    public bool jump;

    public bool run;

    /// <summary>View toggle flipped by Q; true is the third-person view.</summary>
    public bool cam_toggled;

    /// <summary>Recoil kick (degrees) waiting for <see cref="aimming"/>; a firearm writes it per shot.</summary>
    public float vertical_float_spread, horizontal_float_spread;

    public int player_health = 100;

    public Text? ammo_gui, health_gui;

    /// <summary>The bone whose rotation about its x axis carries the pitch.</summary>
    public GameObject? vertical_aim_bone_default;

    /// <summary>Pitch limits in degrees; pitch grows downwards.</summary>
    public float min_angle = -70f, max_angle = 70f;

    /// <summary>Mouse sensitivity for pitch and yaw.</summary>
    public float vertical_speed = 80f, horizontal_speed = 80f;

    /// <summary>Current pitch in degrees.</summary>
    public float saved_roation_X;

    /// <summary>Receives "legs" and "legs_speed".</summary>
    public Animator? ani;

    /// <summary>Speed factor of the current stance.</summary>
    public float walk_speed;

    [Required]
    public CharacterBody? controller;

    public float forward_back, right_left;

    /// <summary>Vertical jump translation in units per physics step.</summary>
    public float jump_speed;

    // The jump's tuning (scene data): the lift at take-off, the first step's rise, what each step
    // takes off it and the fastest fall it adds (units and units per physics step).
    public float jump_lift = 0.1f, jump_start = 0.3f, jump_decay = 0.01f, jump_fall_limit = -0.5f;

    public bool walking, running, walking_side;

    /// <summary>Footstep state of this step and the one whose sound plays.</summary>
    public string state = "", old_state = "";

    public AudioSource? walk_sound;

    public AudioClip? walk_clip, run_clip, walk_side_clip, walk_duck_clip;

    /// <summary>The view object the use ray starts from.</summary>
    [Required]
    public GameObject? cam;

    /// <summary>Written by the held weapon every frame: true in first-person view.</summary>
    public bool _3rd;

    /// <summary>Head meshes, hidden in first-person view.</summary>
    public GameObject[] heads = [];

    /// <summary>Set by <see cref="picking_up"/> when the used item is to go.</summary>
    public bool destroy;

    // Templates of dropped attachments; the attachment pick-ups use them.
    public GameObject? lamp_a, lamp_laser_a, lamp_laser_b, laser_a;
    public GameObject? red_dot_a, red_dot_b, red_dot_c, red_dot_d, red_dot_e;
    public GameObject? scope_a, scope_b, scope_c;
    public GameObject? suppressor_a, suppressor_clustersub, suppressor_c, suppressor_d;

    public GameObject? drop_assault57, drop_fireaxe, drop_old_pistol;

    /// <summary>The three held-weapon objects under the player; at most one is active.</summary>
    public GameObject? active_assault57, active_fireaxe, active_old_pistol;

    public GameObject? Icon_assault57, Icon_fireaxe, Icon_old_pistol;

    public GameObject? assault57_obj, old_pistol_obj;

    /// <summary>Which firearm is held (both false with the axe or nothing).</summary>
    public bool assault57_bool, old_pistol_bool;

    public AudioClip? click;

    /// <summary>Cycled off and on at every weapon switch so its animator starts over.</summary>
    public GameObject? animator_obj;

    [NoCopy]
    private kit_notice? _notice;
    [NoCopy]
    private int _shownHealth = int.MinValue;
    [NoCopy]
    private int _shownMagazine = int.MinValue;
    [NoCopy]
    private int _shownStored = int.MinValue;
    [NoCopy]
    private string _shownAmmo = "";
    [NoCopy]
    private kit_tally? _tally;

    protected override void Start()
    {
        if (vertical_aim_bone_default is { } bone)
        {
            saved_roation_X = Mathx.WrapAngle(bone.Transform.LocalEulerAngles.X);
        }

        KitControls.Use(Engine.Current);
        Input.CursorVisible = false;
        Input.CursorLocked = true;
        GameObject.FindWithTag("targets")?.GetComponent<targets_for_bunny>()?.Add_Target(GameObject);
        _tally = kit_tally.Find();
        ChooseStartingWeapon();
    }

    protected override void FixedUpdate()
    {
        walk_status();
        walk_execute();
        jumping();
        if (Input.GetKeyDown(Key.E))
        {
            action_execute();
        }

        aim_point?.SetActive(!Input.GetButton("Fire2"));
        ShowLabels();
        if (Input.GetKeyDown(Key.L))
        {
            Input.CursorLocked = true;
            Input.CursorVisible = false;
        }

        if (Input.GetKeyDown(Key.O))
        {
            Input.CursorLocked = false;
            Input.CursorVisible = true;
        }
    }

    protected override void LateUpdate() => aimming();

    /// <summary>Turns the keys of this physics step into stance flags.</summary>
    public void walk_status()
    {
        forward = back = right = left = false;
        forward_right = back_right = forward_left = back_left = false;
        duck = duck_walk = reload = jump = run = false;
        if (Input.GetKeyDown(Key.Q))
        {
            cam_toggled = !cam_toggled;
        }

        Key_w = Input.GetKey(Key.W);
        Key_s = Input.GetKey(Key.S);
        Key_d = Input.GetKey(Key.D);
        Key_a = Input.GetKey(Key.A);
        key_reload = Input.GetKey(Key.R);
        key_duck = Input.GetKey(Key.C);
        key_jump = Input.GetKey(Key.Space);
        key_run = Input.GetKey(Key.LeftShift);
        apply_keys();
    }

    /// <summary>The stance rules of <see cref="walk_status"/> on the key fields as they stand.</summary>
    internal void apply_keys()
    {
        forward = Key_w;
        back = Key_s;
        right = Key_d;
        left = Key_a;
        jump = key_jump;
        reload = key_reload;
        duck = key_duck;
        if (Key_w && (Key_d || Key_a))
        {
            forward_right = Key_d;
            forward_left = Key_a;
            forward = false;
        }

        if (Key_s && (Key_d || Key_a))
        {
            back_right = Key_d;
            back_left = Key_a;
            back = false;
        }

        if (key_duck)
        {
            if (!key_run && !Key_w)
            {
                ClearDirections();
                return;
            }

            if (Key_w && !key_run)
            {
                ClearDirections();
                duck = false;
                duck_walk = true;
                return;
            }
        }
        else if (!AnyDirection())
        {
            idle = true;
            return;
        }

        if (key_run && !Key_s && !Key_d && !Key_a)
        {
            ClearDirections();
            duck = duck_walk = idle = false;
            run = true;
        }
    }

    /// <summary>Applies the stance flags: speeds, axes, leg pose, footsteps and the body's move.</summary>
    public void walk_execute()
    {
        walking = running = walking_side = false;
        if (idle)
        {
            Row("idle", 0, null, 0f, 0f, 0f, false, false);
        }

        if (forward)
        {
            Row("walk", 1, 1f, 250f, 1.2f, 0f, true, false);
        }

        if (back)
        {
            Row("walk", 1, -1f, 250f, -1.2f, 0f, true, false);
        }

        if (right)
        {
            Row("side_walk", 2, 1f, 150f, 0f, 1f, true, false);
            walking_side = true;
        }

        if (left)
        {
            Row("side_walk", 2, -1f, 150f, 0f, -1f, true, false);
            walking_side = true;
        }

        if (forward_right)
        {
            Row("walk", 2, 2f, 150f, 1f, 1f, true, false);
        }

        if (forward_left)
        {
            Row("walk", 2, 2f, 150f, 1f, -1f, true, false);
        }

        if (back_right)
        {
            Row("walk", 2, 2f, 150f, -1f, 1f, true, false);
        }

        if (back_left)
        {
            Row("walk", 2, 2f, 150f, -1f, -1f, true, false);
        }

        if (run)
        {
            Row("run", 3, null, 400f, 1.2f, 0f, false, true);
        }

        if (duck)
        {
            Row("idle", 5, 0f, 100f, 0f, 0f, false, false);
        }

        if (duck_walk)
        {
            Row("duck_walk", 5, 1f, 100f, 1f, 0f, true, false);
        }

        Footsteps();
        if (controller is { } body)
        {
            var t = Time.DeltaTime;
            var rotation = Transform.Rotation;
            var velocity = (Vector3.Transform(Vector3.UnitZ, rotation) * forward_back * walk_speed * t)
                + (Vector3.Transform(Vector3.UnitX, rotation) * right_left * walk_speed * t);
            body.SimpleMove(velocity);
        }
    }

    /// <summary>Lifts the body while Space is held: a push off the ground, then a rise that slows and turns.</summary>
    public void jumping()
    {
        var grounded = controller?.IsGrounded ?? false;
        if (jump && grounded)
        {
            jump_speed = jump_start;
            Transform.Translate(new Vector3(0f, jump_lift, 0f), worldSpace: true);
        }

        if (!(controller?.IsGrounded ?? false) && jump)
        {
            jump_speed -= jump_decay;
            Transform.Translate(new Vector3(0f, jump_speed, 0f));
            if (jump_speed < jump_fall_limit)
            {
                jump_speed = jump_fall_limit;
            }
        }
    }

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

        destroy = false;
        if (item.GetComponent<equipment>() is not { } eq)
        {
            return;
        }

        picking_up(eq.ID);
        _notice ??= kit_notice.Find();
        _notice?.show(use_target.said(this, eq.ID, destroy));
        if (destroy)
        {
            Destroy(item);
        }
    }

    /// <summary>Mouse look and the recoil kick, late in the frame, within the pitch limits.</summary>
    public void aimming()
    {
        var f = Input.GetButton("Fire2") ? Engine.Current.Input.Options.AimSpeed : 1f;
        var kv = vertical_float_spread;
        var kh = horizontal_float_spread;
        vertical_float_spread = 0f;
        horizontal_float_spread = 0f;
        var yaw = LookAxis("Mouse X");
        var pitch = LookAxis("Mouse Y");
        var e = Transform.EulerAngles;
        Transform.Rotation = Mathx.Euler(e.X, e.Y + kh + (f * yaw * horizontal_speed), e.Z);
        var p = kv + saved_roation_X - (f * pitch * vertical_speed);
        if (p < min_angle)
        {
            p = min_angle;
        }
        else if (p > max_angle)
        {
            p = max_angle;
        }

        saved_roation_X = p;
        if (vertical_aim_bone_default is { } bone)
        {
            var b = bone.Transform.LocalEulerAngles;
            bone.Transform.LocalRotation = Mathx.Euler(p, b.Y, b.Z);
        }
    }

    // The mouse moved a distance this frame, so it turns by a fixed frame's worth whatever the
    // frame time (times the frame time, a slow frame would turn more for the same hand motion);
    // the stick holds a rate and turns by the frame time.
    private static float LookAxis(string axis) =>
        (Input.GetMouseAxis(axis) * InputState.LookFrameSeconds) + (Input.GetStickAxis(axis) * Time.DeltaTime);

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

    /// <summary>
    /// The held weapon's view step: the heads follow the view toggle; returns whether the view is
    /// third person.
    /// </summary>
    public bool follow_view()
    {
        _3rd = !cam_toggled;
        head_3rd_status();
        return cam_toggled;
    }

    /// <summary>Shows the head meshes in third-person view and hides them in first person.</summary>
    public void head_3rd_status()
    {
        foreach (var h in heads)
        {
            h.SetActive(!_3rd);
        }
    }

    /// <summary>
    /// Applies the used item named <paramref name="which"/>: an attachment that fits the firearm in
    /// hand is mounted (dropping what it displaces), a weapon is swapped for the held one. Sets
    /// <see cref="destroy"/> when the item is used up; an item that fits nothing stays.
    /// </summary>
    public void picking_up(string which)
    {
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
                switch (which)
                {
                    case "red_dot_a": r.red_dot_a_bool = true; break;
                    case "red_dot_b": r.red_dot_b_bool = true; break;
                    case "red_dot_c": r.red_dot_c_bool = true; break;
                    case "red_dot_d": r.red_dot_d_bool = true; break;
                    case "red_dot_e": r.red_dot_e_bool = true; break;
                    case "scope_a": r.scope_a_bool = true; break;
                    case "scope_b": r.scope_b_bool = true; break;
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

                p.lamp_laser_b_bool = which == "lamp_laser_b";
                p.laser_a_bool = which == "laser_a";
                p.lamp_laser_a_bool = which == "lamp_laser_a";
                return true;
            case "red_dot_a":
                taken();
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

        destroy = true;
    }

    /// <summary>A mounted attachment comes off and falls to the ground as an item.</summary>
    private void displace(ref bool mounted, string name)
    {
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
            default: d = true; break;
        }
    }

    /// <summary>Puts a copy of the item template named <paramref name="which"/> into the world by the player.</summary>
    public void Drop(string which)
    {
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
        if (template is not null)
        {
            Instantiate(template, Transform.Position + new Vector3(0f, lift, 0f), Transform.Rotation);
        }
    }

    /// <summary>Drops every weapon whose held-weapon object is active.</summary>
    public void check_weapon_drop()
    {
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

    private void counted_attachment()
    {
        if (_tally is not null)
        {
            _tally.attachments_mounted++;
        }
    }

    private void SwitchTo(GameObject? weapon, GameObject? icon, bool rifle, bool pistol)
    {
        if (_tally is not null)
        {
            _tally.weapons_taken++;
        }

        destroy = true;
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
        assault57_bool = rifle;
        old_pistol_bool = pistol;
        exit_weapons();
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
        if (animator_obj is { } a)
        {
            a.SetActive(false);
            a.SetActive(true);
        }
    }

    private void Row(string rowState, int legs, float? legsSpeed, float speed, float forwardBack, float rightLeft, bool isWalking, bool isRunning)
    {
        state = rowState;
        ani?.SetInteger("legs", legs);
        if (legsSpeed is { } s)
        {
            ani?.SetFloat("legs_speed", s);
        }

        walk_speed = speed;
        forward_back = forwardBack;
        right_left = rightLeft;
        walking = isWalking;
        running = isRunning;
    }

    private void Footsteps()
    {
        if (state == old_state || state is not ("idle" or "walk" or "run" or "side_walk" or "duck_walk"))
        {
            return;
        }

        old_state = state;
        if (walk_sound is not { } source)
        {
            return;
        }

        source.Time = 0f;
        if (state == "idle")
        {
            source.Stop();
            return;
        }

        source.Clip = state switch
        {
            "walk" => walk_clip,
            "run" => run_clip,
            "side_walk" => walk_side_clip,
            _ => walk_duck_clip,
        };
        source.Play();
    }

    private void ShowLabels()
    {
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
        if (magazine != _shownMagazine || stored != _shownStored || ammo_gui!.Value != _shownAmmo)
        {
            _shownMagazine = magazine;
            _shownStored = stored;
            _shownAmmo = magazine == int.MinValue ? " & "
                : magazine.ToString(System.Globalization.CultureInfo.InvariantCulture) + " / " + stored.ToString(System.Globalization.CultureInfo.InvariantCulture);
            ammo_gui!.Value = _shownAmmo;
        }
    }

    private bool AnyDirection() => forward || back || right || left || forward_right || back_right || forward_left || back_left;

    private void ClearDirections() => forward = back = right = left = forward_right = back_right = forward_left = back_left = false;
}
