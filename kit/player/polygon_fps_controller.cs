using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>
/// The kit's keyboard-and-mouse player: keys become a stance in every physics step, the stance
/// moves the character body and poses the legs, Space jumps while held, E uses what the view
/// rests on, and late in the frame the mouse (and a firearm's kick) turns the body and the pitch
/// bone. The held weapon reads the published flags and writes the kick back.
/// </summary>
/// <remarks>
/// The fields and the frame hooks are here; each concern has a file of its own beside it
/// (input, stances, movement, jump, look, pick_up, weapons, footsteps, labels).
/// </remarks>
public sealed partial class polygon_fps_controller : Component
{
    /// <summary>Crosshair object, shown while "Fire2" is not held.</summary>
    [Required]
    public GameObject? aim_point;

    /// <summary>The object that carries the shot queue; the firearms copy it at their start-up.</summary>
    [Required]
    public GameObject? shoot_handle;

    public bool Key_w, Key_s, Key_d, Key_a, key_reload, key_duck, key_jump, key_run;

    public bool idle, forward, back, right, left, forward_right, back_right, forward_left, back_left, duck, duck_walk;

    /// <summary>R held in a physics step of this frame: the firearms' reload request.</summary>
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
        CursorKeys();
    }

    protected override void LateUpdate() => aimming();
}
