using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>
/// What every weapon in the hand shares: the buttons and the controller's flags read each frame,
/// the heads kept in step with the view toggle, and the weapon camera eased to the position the
/// view, the stance and (on a firearm) the reload and the sight ask for.
/// </summary>
public abstract class held_weapon : Component
{
    /// <summary>Camera moves close this share of the way per second (clamped to one per frame).</summary>
    public const float camera_ease_rate = 15f;

    /// <summary>The player object carrying the controller.</summary>
    public GameObject? player;

    public bool running, walking, duck_walk;

    public bool _3rd_view;

    public Vector3 _3rd_view_cam = new(0.55f, 0.35f, -2.4f);

    /// <summary>Layers that hold the third-person view in front of them (scenery, not the player or what flies about).</summary>
    public int view_blockers = Physics.AllLayers;

    /// <summary>How far the third-person view keeps from what holds it in (metres).</summary>
    public const float camera_clearance = 0.2f;

    public bool button_shoot, button_aim;

    public bool cam_toggled;

    /// <summary>Where the weapon's sounds (and a firearm's flash) start from.</summary>
    public GameObject? Shoot_start_point;

    /// <summary>A firing or swing cycle is running; blocks a new one.</summary>
    public bool in_shoot;

    public RoutineHandle? shooting;

    /// <summary>Template of a sound emitter (an object with an audio source).</summary>
    public GameObject? Clip_on_point;

    /// <summary>The weapon camera.</summary>
    public GameObject? Cam;

    public Animator? ani;

    public Vector3 idle_cam, aim_cam, run_cam;

    [NoCopy]
    private polygon_fps_controller? _controller;

    /// <summary>The controller this weapon reads, found on <see cref="player"/>.</summary>
    public polygon_fps_controller? fps => _controller ??= player?.GetComponent<polygon_fps_controller>();

    /// <summary>A reload holds the camera at <see cref="idle_cam"/>.</summary>
    protected virtual bool camera_reloading => false;

    /// <summary>Whether a sight is mounted, so aiming does not use <see cref="aim_cam"/>.</summary>
    protected virtual bool has_sight => false;

    /// <summary>The sight cameras' easings, after the others.</summary>
    protected virtual void sight_easing(bool aim)
    {
    }

    /// <summary>Buttons of this frame and the view toggle; the controller's heads follow it.</summary>
    public void Input_Status()
    {
        button_shoot = Input.GetButton("Fire1");
        _3rd_view = fps?.follow_view() ?? false;

        button_aim = Input.GetButton("Fire2");
        if (_3rd_view)
        {
            ease(_3rd_view_cam);
        }
    }

    /// <summary>The frame's first step: <see cref="Input_Status"/>, then the controller's flags.</summary>
    protected void read_status()
    {
        Input_Status();
        if (fps is { } c)
        {
            copy_flags(c);
        }
    }

    /// <summary>Copies the controller's movement flags this weapon follows.</summary>
    protected virtual void copy_flags(polygon_fps_controller c)
    {
        running = c.running;
        walking = c.walking;
        duck_walk = c.duck_walk;
        cam_toggled = c.cam_toggled;
    }

    /// <summary>Moves the weapon camera towards the position that the view, the stance and the sight ask for.</summary>
    public void cam_equipment()
    {
        if (_3rd_view)
        {
            ease(_3rd_view_cam);
            // The frame's last easing of the view: held clear once, after both.
            if (Cam is not null)
            {
                keep_view_clear(Cam.Transform);
            }

            return;
        }

        var aim = Input.GetButton("Fire2");
        var reloading = camera_reloading;
        if (reloading)
        {
            ease(idle_cam);
        }

        if (!aim && !running && !reloading)
        {
            ease(idle_cam);
        }

        if (aim && !running && !reloading && !has_sight)
        {
            ease(aim_cam);
        }

        if (running && !reloading)
        {
            ease(run_cam);
        }

        sight_easing(aim);
    }

    /// <summary>Eases the weapon camera one frame towards <paramref name="target"/> (local position).</summary>
    protected void ease(Vector3 target)
    {
        if (Cam is null)
        {
            return;
        }

        var k = Mathx.Clamp01(camera_ease_rate * Time.DeltaTime);
        var t = Cam.Transform;
        t.LocalPosition += (target - t.LocalPosition) * k;
    }

    /// <summary>
    /// Behind the player the view stops short of whatever stands between the eyes and it: against
    /// a wall it went through and showed the wall's far side, the player out of sight. It eases
    /// back out from there once the way is clear.
    /// </summary>
    private void keep_view_clear(Transform cam)
    {
        if (cam.Parent is not { } pivot)
        {
            return;
        }

        var eyes = pivot.TransformPoint(idle_cam);
        var reach = cam.Position - eyes;
        var length = reach.Length();
        if (length < 1e-3f)
        {
            return;
        }

        var way = reach / length;
        if (Physics.SphereCast(eyes, camera_clearance, way, out var hit, length, view_blockers, QueryTriggerInteraction.Ignore))
        {
            cam.Position = eyes + (way * hit.Distance);
            if (hit.Distance < head_clearance && fps is { } c)
            {
                // Pressed this close, the player's own head would fill the middle of the screen.
                foreach (var head in c.heads)
                {
                    head.SetActive(false);
                }
            }
        }
    }

    /// <summary>A third-person view pulled in nearer the eyes than this (units) hides the player's head.</summary>
    public const float head_clearance = 0.9f;
}
