using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>
/// What the rifle and the pistol share: every frame they read the buttons and the controller's
/// flags, let the bolt fall, start the firing and reload routines, drive their animator integer
/// and ease the weapon camera, whose view narrows while it looks through a magnifying sight
/// (see <see cref="sight_camera"/>). A shot is queued on the shot queue, not cast here; it also makes a
/// flash, a sound emitter and a casing and kicks the controller's aim. The variants differ in
/// their attachments, their animator values and their reload times.
/// </summary>
public abstract class firearm : held_weapon
{
    /// <summary>The shot-queue object, copied from the controller at start-up.</summary>
    public GameObject? shoot_handle;

    /// <summary>Bolt value: 1 at each shot, falling every frame to -1.</summary>
    public float Power_bolt;

    public bool walking_side, reload;

    /// <summary>Template of the muzzle flash.</summary>
    public GameObject? muzzle;

    public bool full_auto;

    /// <summary>Pause after each automatic shot (seconds).</summary>
    public float firerate = 0.08f;

    public bool finished_shoot;

    public AudioClip? silence_shoot_sound, shoot_sound;

    /// <summary>Damage of one shot, handed to the shot queue.</summary>
    public int Joule = 25;

    /// <summary>Recoil ranges (degrees).</summary>
    public float vertical_force = 1.2f, horizontal_force = 0.5f;

    /// <summary>Spread added per shot (lateral offset per unit of range).</summary>
    public float spread_height = 0.006f;

    public float current_spread;

    public int magazine_max = 30, magazine_current = 30, stored_bullets = 90;

    public AudioClip? reload_unempty, reload_empty;

    public RoutineHandle? reloading;

    public bool in_reload;

    public float reload_time;

    public bool finished_reload_in_reload;

    public Vector3 shoot_origin_none_suppressor, shoot_origin_suppressor;

    /// <summary>Casing template with a rigid body.</summary>
    public GameObject? bullet_shell;

    /// <summary>Ejection port: where a casing appears and which way it is pushed.</summary>
    public GameObject? Bullet_shell_output;

    public Vector3 Bullet_shell_output_position;

    /// <summary>The weapon's model: not drawn while the view is through a scope's eyepiece.</summary>
    public GameObject? model;

    [NoCopy]
    private global::FeralArena.Kit.shoot_handle? _queue;
    [NoCopy]
    private Camera? _view;
    [NoCopy]
    private float _plain_fov;
    [NoCopy]
    private bool _zoomed;
    [NoCopy]
    private float _written_fov;
    [NoCopy]
    private GameObject? _eyepiece;
    [NoCopy]
    private bool _model_hidden;
    [NoCopy]
    private readonly List<MeshRenderer> _model_parts = [];

    /// <summary>Name of the animator integer this weapon drives.</summary>
    protected abstract string animator_state { get; }

    /// <summary>How far the bolt value falls per frame.</summary>
    protected abstract float bolt_fall { get; }

    /// <summary>Reload time (seconds) and animator value with cartridges left.</summary>
    protected abstract (float Time, int State) reload_loaded { get; }

    /// <summary>Reload time (seconds) and animator value with an empty magazine.</summary>
    protected abstract (float Time, int State) reload_emptied { get; }

    /// <summary>Whether any suppressor is mounted.</summary>
    public abstract bool suppressed { get; }

    /// <summary>Start-up: the shot queue from the controller, the attachments shown.</summary>
    public virtual void start_up()
    {
        shoot_handle = fps?.shoot_handle;
        _queue = shoot_handle?.GetComponent<global::FeralArena.Kit.shoot_handle>();
        change_equipment();
    }

    /// <summary>Turns the attachment flags into visible parts, the sight flag and the shot origin.</summary>
    public abstract void change_equipment();

    /// <summary>Hides every attachment part; the flags stay for the next start-up.</summary>
    public abstract void turn_off_weapon();

    protected override void Start() => start_up();

    protected override void OnEnable()
    {
        in_reload = false;
        in_shoot = false;
    }

    // A weapon put away while aiming through a scope must not leave the view zoomed.
    protected override void OnDisable() => unzoom();

    protected override void Update()
    {
        read_status();

        if (Power_bolt > -1f)
        {
            Power_bolt = MathF.Max(Power_bolt - bolt_fall, -1f);
        }

        if (Power_bolt < -1f)
        {
            Power_bolt = -1f;
        }

        ani?.SetFloat("Power_bolt", Power_bolt);
        var fire = Input.GetButton("Fire1");
        if (fire && !in_shoot && magazine_current >= 1 && !in_reload && !running)
        {
            in_shoot = true;
            finished_shoot = false;
            shooting = StartRoutine(shoot());
        }

        if (!fire && finished_shoot)
        {
            in_shoot = false;
            current_spread = 0f;
        }

        animate(Input.GetButton("Fire2"), fire);
        if (reload && !in_reload && stored_bullets >= 1 && magazine_current != magazine_max)
        {
            reloading = StartRoutine(reload_start());
        }

        cam_equipment();
        zoom();
    }

    /// <summary>The aimed sight's camera object this frame, or null when the view is not looking through one.</summary>
    protected virtual sight_camera? aimed_sight(bool aim) => null;

    /// <summary>
    /// Eases the weapon camera's field of view towards the aimed sight's and back, at the rate of
    /// the camera's moves. The plain field of view is taken afresh whenever the view is not
    /// zoomed, so a setting changed meanwhile is what the view comes back to.
    /// </summary>
    private void zoom()
    {
        var view = _view ??= Cam?.GetComponent<Camera>();
        if (view is null)
        {
            return;
        }

        var sight = _3rd_view ? null : aimed_sight(Input.GetButton("Fire2"));
        if (sight is not { field_of_view: > 0f } && !_zoomed)
        {
            return;
        }

        if (!_zoomed)
        {
            _plain_fov = view.FieldOfView;
            _zoomed = true;
        }
        else if (MathF.Abs(view.FieldOfView - _written_fov) > 1e-3f)
        {
            // Someone else (a setting) rescaled the view since the last frame: the plain view
            // to come back to moves by the same zoom.
            _plain_fov = PlayerOptions.Zoomed(_written_fov, view.FieldOfView, _plain_fov);
        }

        // The sight magnifies the plain view as much whatever field of view the player chose.
        var target = sight is { field_of_view: > 0f } ? sight.zoomed_from(_plain_fov) : 0f;
        var goal = target > 0f ? target : _plain_fov;
        var k = Mathx.Clamp01(camera_ease_rate * Time.DeltaTime);
        view.FieldOfView += (goal - view.FieldOfView) * k;
        _written_fov = view.FieldOfView;

        // The eyepiece takes over for the last stretch of the zoom in, and goes at once on the way out.
        var through = sight?.eyepiece is not null && view.FieldOfView - target < 0.2f * (_plain_fov - target);
        show_eyepiece(through ? sight!.eyepiece : null);
        hide_model(through);
        if (target <= 0f && MathF.Abs(view.FieldOfView - _plain_fov) < 0.05f)
        {
            unzoom();
        }
    }

    private void show_eyepiece(GameObject? eyepiece)
    {
        if (!ReferenceEquals(_eyepiece, eyepiece))
        {
            _eyepiece?.SetActive(false);
            _eyepiece = eyepiece;
            _eyepiece?.SetActive(true);
        }
    }

    private void unzoom()
    {
        if (_zoomed && _view is { } view)
        {
            view.FieldOfView = _plain_fov;
        }

        show_eyepiece(null);
        hide_model(false);
        _zoomed = false;
    }

    private void hide_model(bool hidden)
    {
        if (_model_hidden == hidden)
        {
            return;
        }

        _model_hidden = hidden;
        if (_model_parts.Count == 0)
        {
            model?.GetComponentsInChildren(_model_parts, includeInactive: true);
        }

        foreach (var part in _model_parts)
        {
            part.Enabled = !hidden;
        }
    }

    protected override bool camera_reloading => in_reload;

    protected override void copy_flags(polygon_fps_controller c)
    {
        base.copy_flags(c);
        walking_side = c.walking_side;
        reload = c.reload;
    }

    /// <summary>Whether a sight is mounted, so aiming does not use <see cref="held_weapon.aim_cam"/>.</summary>
    protected abstract override bool has_sight { get; }

    /// <summary>The sight cameras' easings, after the others.</summary>
    protected abstract override void sight_easing(bool aim);

    /// <summary>The animator integer from the buttons and flags, in the order where later lines win.</summary>
    protected abstract void animate(bool aim, bool fire);

    /// <summary>One firing cycle: a shot in the next frame, then the automatic pause and the next cycle.</summary>
    public IEnumerator<Wait> shoot()
    {
        yield return Wait.Seconds(0f);
        current_spread += spread_height;
        var sx = Rng.Range(-current_spread, current_spread);
        var sy = Rng.Range(-current_spread, current_spread);
        Power_bolt = 1f;
        bullet_drop();
        var r = Rng.Range(0f, vertical_force);
        var h = Rng.Range(-horizontal_force, horizontal_force);
        var quiet = suppressed;
        if (fps is { } c)
        {
            c.vertical_float_spread = quiet ? -r / 3f : -r;
            c.horizontal_float_spread = quiet ? h / 3f : h;
        }

        if (muzzle is not null && Shoot_start_point is { } start)
        {
            var flash = Instantiate(muzzle, start.Transform.Position, start.Transform.Rotation);
            if (flash.GetComponent<muzzle_flash>() is { } f)
            {
                f.origin = start;
            }
        }

        emit(quiet ? silence_shoot_sound : shoot_sound, 100f);
        if (quiet)
        {
            sx *= 2f / 3f;
            sy *= 2f / 3f;
        }

        if (Cam is { } cam)
        {
            var direction = Vector3.Transform(new Vector3(-sx, -sy, 1f), cam.Transform.Rotation);
            _queue?.register_shoot(cam.Transform.Position, direction, Joule);
        }

        if (full_auto)
        {
            yield return Wait.Seconds(firerate);
        }

        magazine_current--;
        var held = Input.GetButton("Fire1");
        if (magazine_current >= 1 && full_auto && held)
        {
            shooting = StartRoutine(shoot());
        }

        if (!full_auto || !held)
        {
            finished_shoot = true;
        }
    }

    /// <summary>A reload: the sound at once, the cartridges after the reload time.</summary>
    public IEnumerator<Wait> reload_start()
    {
        in_reload = true;
        finished_reload_in_reload = false;
        var (time, value) = magazine_current >= 1 ? reload_loaded : reload_emptied;
        var clip = magazine_current >= 1 ? reload_unempty : reload_empty;
        reload_time = time;
        ani?.SetInteger(animator_state, value);
        emit(clip, 15f);
        yield return Wait.Seconds(reload_time);
        var n = Math.Min(stored_bullets, magazine_max - magazine_current);
        stored_bullets -= n;
        magazine_current += n;
        finished_reload_in_reload = true;
        finished_shoot = true;
        in_reload = false;
    }

    /// <summary>Ejects a casing from the port, pushed up and to the right of it.</summary>
    public void bullet_drop()
    {
        if (bullet_shell is null || Bullet_shell_output is null)
        {
            return;
        }

        bullet_shell.Transform.LocalPosition = Bullet_shell_output_position;
        var port = Bullet_shell_output.Transform;
        var shell = Instantiate(bullet_shell, port.Position, port.Rotation);
        shell.GetComponent<RigidBody>()?.AddImpulse(port.Right + port.Up);
    }

    /// <summary>A sound emitter at the muzzle with the weapon's rotation, attached to the muzzle.</summary>
    protected void emit(AudioClip? clip, float max_distance)
    {
        if (Clip_on_point is null || Shoot_start_point is null)
        {
            return;
        }

        SoundEmitter.Play(Clip_on_point, Shoot_start_point.Transform.Position, Transform.Rotation, clip, max_distance, Shoot_start_point.Transform);
    }

    /// <summary>Sets the animator integer of this weapon.</summary>
    protected void set_state(int value) => ani?.SetInteger(animator_state, value);

    /// <summary>"weapon_speed" for the walking states: half while crouch walking.</summary>
    protected void walk_speed_for_animator(bool side)
    {
        ani?.SetFloat("weapon_speed", duck_walk ? 0.5f : 1f);
        if (side && walking_side)
        {
            ani?.SetFloat("weapon_speed", 0.8f);
        }
    }

    /// <summary>Shows or hides a part when it is there.</summary>
    protected static void show(GameObject? part, bool visible) => part?.SetActive(visible);
}
