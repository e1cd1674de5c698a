using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>
/// The melee weapon. Holding "Fire1" swings it again and again; each swing plays its sound and,
/// 0.1 s in, switches on the hit collider for 0.576975 s, whose contact handler deals the damage.
/// Running keeps a swing from starting but not a chain from going on. No ammunition, no reload.
/// </summary>
public sealed class axe : held_weapon
{
    public const float hit_delay = 0.1f;
    public const float hit_window = 0.576975f;

    public AudioClip? axe_hit_sound;

    /// <summary>The damaging collider, on only during the hit window.</summary>
    public GameObject? hit_collider;

    public axe()
    {
        idle_cam = new(0f, 0.17f, -0.02f);
        aim_cam = new(0f, 0.14f, 0.02f);
        run_cam = new(0f, 0.15f, -0.06f);
    }

    /// <summary>Off: the animator integer "axe" at -1.</summary>
    public void turn_off_weapon() => ani?.SetInteger("axe", -1);

    protected override void OnEnable()
    {
        // A swing cut off by a weapon switch must not block the axe when it comes back.
        in_shoot = false;
        hit_collider?.SetActive(false);
    }

    protected override void Update()
    {
        read_status();
        if (Input.GetButton("Fire1") && !in_shoot && !running)
        {
            in_shoot = true;
            shooting = StartRoutine(hit());
        }

        var fire = Input.GetButton("Fire1");
        if (!fire && !button_aim && !in_shoot)
        {
            ani?.SetInteger("axe", 0);
        }

        if (walking && !in_shoot)
        {
            ani?.SetInteger("axe", 1);
            ani?.SetFloat("weapon_speed", duck_walk ? 0.5f : 1f);
        }

        if (running && !in_shoot)
        {
            ani?.SetInteger("axe", 2);
        }

        cam_equipment();
    }

    /// <summary>One swing: a frame, the sound, 0.1 s, the hit window, then the next swing while "Fire1" is held.</summary>
    public IEnumerator<Wait> hit()
    {
        yield return Wait.Seconds(0f);
        ani?.SetInteger("axe", 3);
        if (Clip_on_point is not null && Shoot_start_point is not null)
        {
            var point = Shoot_start_point.Transform;
            SoundEmitter.Play(Clip_on_point, point.Position, Transform.Rotation, axe_hit_sound, 10f, point);
        }

        yield return Wait.Seconds(hit_delay);
        hit_collider?.SetActive(true);
        yield return Wait.Seconds(hit_window);
        hit_collider?.SetActive(false);
        if (Input.GetButton("Fire1"))
        {
            shooting = StartRoutine(hit());
        }
        else
        {
            in_shoot = false;
        }
    }
}

/// <summary>
/// Poses the axe's model from the animator integer "axe": a breath at rest, a bob walking, held
/// low running, and a swing that draws back over the first tenth of a second and chops down and
/// across through the hit window.
/// </summary>
public sealed class axe_pose : AnimatorPose
{
    public Transform? model;

    [NoCopy]
    private Vector3 _rest;
    [NoCopy]
    private Quaternion _restTurn;
    [NoCopy]
    private bool _haveRest;
    [NoCopy]
    private int _last = int.MinValue;
    [NoCopy]
    private float _inState, _bob;
    [NoCopy]
    private Vector3 _offset, _turn;

    protected override void Pose(Animator animator, float time)
    {
        if (model is null)
        {
            return;
        }

        if (!_haveRest)
        {
            _rest = model.LocalPosition;
            _restTurn = model.LocalRotation;
            _haveRest = true;
        }

        var value = animator.GetInteger("axe");
        var dt = Time.DeltaTime;
        if (value != _last || (value == 3 && _inState > axe.hit_delay + axe.hit_window))
        {
            // A chained swing starts over.
            _last = value;
            _inState = 0f;
        }

        _inState += dt;
        Vector3 offset = Vector3.Zero, turn = Vector3.Zero;
        var follow = 14f;
        switch (value)
        {
            case 0:
                offset = new Vector3(0f, MathF.Sin(Engine.Current.Time.Elapsed * 1.7f) * 0.005f, 0f);
                break;
            case 1:
                _bob += dt * 8.5f * MathF.Max(0.1f, animator.GetFloat("weapon_speed"));
                offset = new Vector3(MathF.Sin(_bob) * 0.02f, -MathF.Abs(MathF.Cos(_bob)) * 0.025f, 0f);
                turn = new Vector3(0f, 0f, MathF.Sin(_bob) * 3f);
                break;
            case 2:
                _bob += dt * 12f;
                offset = new Vector3(-0.05f, -0.12f - (MathF.Abs(MathF.Cos(_bob)) * 0.03f), -0.05f);
                turn = new Vector3(25f, -20f, 30f);
                break;
            case 3:
                follow = 40f;
                if (_inState < axe.hit_delay)
                {
                    // Draw back: up and over the shoulder.
                    var k = _inState / axe.hit_delay;
                    turn = new Vector3(-55f * k, 15f * k, -10f * k);
                    offset = new Vector3(0.04f * k, 0.1f * k, -0.08f * k);
                }
                else
                {
                    // Chop down and across, fast at first, then back up for the next.
                    var k = Mathx.Clamp01((_inState - axe.hit_delay) / axe.hit_window);
                    var chop = MathF.Sin(MathF.Min(1f, k * 2.2f) * MathF.PI * 0.5f);
                    var back = k > 0.6f ? (k - 0.6f) / 0.4f : 0f;
                    turn = Vector3.Lerp(new Vector3(-55f + (140f * chop), 15f - (45f * chop), -10f + (20f * chop)), Vector3.Zero, back);
                    offset = Vector3.Lerp(new Vector3(0.04f - (0.16f * chop), 0.1f - (0.22f * chop), -0.08f + (0.3f * chop)), Vector3.Zero, back);
                }

                break;
            case -1:
                offset = new Vector3(0f, -0.4f, 0f);
                break;
        }

        var f = Mathx.Clamp01(dt * follow);
        _offset = Vector3.Lerp(_offset, offset, f);
        _turn = Vector3.Lerp(_turn, turn, f);
        model.LocalPosition = _rest + _offset;
        model.LocalRotation = Mathx.Euler(_turn) * _restTurn;
    }

    protected override void Rest()
    {
        if (model is not null && _haveRest)
        {
            model.LocalPosition = _rest;
            model.LocalRotation = _restTurn;
        }
    }
}
