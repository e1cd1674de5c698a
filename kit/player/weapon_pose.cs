using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>How a weapon model stands in one of its animator values.</summary>
public enum weapon_pose_kind
{
    idle,
    aim,
    walk,
    aim_walk,
    run,
    fire,
    reload,
    off,
}

/// <summary>
/// Poses a held weapon's model from its animator integer ("assault57" or "old_pistol") and the
/// floats "Power_bolt" and "weapon_speed": breathing at rest, a bob while walking, the weapon
/// swung low and across while running, a kick with each shot, and a reload that tips the weapon
/// and pulls the magazine out and back in over the reload time. The bolt (or the slide) rides
/// back with the bolt value, and stays back while the weapon is empty.
/// </summary>
public sealed class weapon_pose : AnimatorPose
{
    /// <summary>The animator integer this model follows.</summary>
    public string state_name = "assault57";

    /// <summary>Which pose each animator value shows; values not listed rest.</summary>
    public Dictionary<int, weapon_pose_kind> poses = [];

    /// <summary>Values that mean the magazine is empty (the bolt stays back).</summary>
    public int[] empty_states = [];

    /// <summary>Reload durations by animator value (seconds).</summary>
    public Dictionary<int, float> reload_times = [];

    public Transform? model, bolt, magazine;

    /// <summary>How far the bolt rides back at a bolt value of 1 (metres).</summary>
    public float bolt_travel = 0.05f;

    [NoCopy]
    private Vector3 _rest, _boltRest, _magazineRest;
    [NoCopy]
    private bool _haveRest;
    [NoCopy]
    private int _last = int.MinValue;
    [NoCopy]
    private float _inState;
    [NoCopy]
    private float _bob;
    [NoCopy]
    private Vector3 _offset;
    [NoCopy]
    private Vector3 _turn;

    protected override void Pose(Animator animator, float time)
    {
        if (model is null)
        {
            return;
        }

        Remember();
        var value = animator.GetInteger(state_name);
        var dt = Time.DeltaTime;
        if (value != _last)
        {
            _last = value;
            _inState = 0f;
        }

        _inState += dt;
        var kind = poses.TryGetValue(value, out var k) ? k : weapon_pose_kind.idle;
        var speed = animator.GetFloat("weapon_speed");
        var bolt_value = MathF.Max(0f, animator.GetFloat("Power_bolt"));
        var elapsed = Engine.Current.Time.Elapsed;
        Vector3 offset = Vector3.Zero, turn = Vector3.Zero;
        var magazineDrop = 0f;
        switch (kind)
        {
            case weapon_pose_kind.idle:
                offset = new Vector3(0f, MathF.Sin(elapsed * 1.7f) * 0.004f, 0f);
                break;
            case weapon_pose_kind.aim:
                offset = new Vector3(0f, MathF.Sin(elapsed * 1.2f) * 0.0015f, 0.02f);
                break;
            case weapon_pose_kind.walk:
            case weapon_pose_kind.aim_walk:
                _bob += dt * 8.5f * (speed <= 0f ? 1f : speed);
                var scale = kind == weapon_pose_kind.aim_walk ? 0.35f : 1f;
                offset = new Vector3(MathF.Sin(_bob) * 0.018f, -MathF.Abs(MathF.Cos(_bob)) * 0.02f, 0f) * scale;
                turn = new Vector3(0f, 0f, MathF.Sin(_bob) * 2.5f * scale);
                break;
            case weapon_pose_kind.run:
                _bob += dt * 12f;
                offset = new Vector3(-0.08f + (MathF.Sin(_bob) * 0.025f), -0.09f - (MathF.Abs(MathF.Cos(_bob)) * 0.03f), -0.06f);
                turn = new Vector3(12f, -38f, 24f);
                break;
            case weapon_pose_kind.reload:
                var length = reload_times.TryGetValue(value, out var l) ? l : 1.3f;
                var t = Mathx.Clamp01(_inState / length);
                // Tip in, magazine out and back, tip out again.
                var tip = MathF.Sin(MathF.Min(1f, t * 1.15f) * MathF.PI);
                turn = new Vector3(-14f * tip, 8f * tip, 32f * tip);
                offset = new Vector3(-0.02f * tip, -0.04f * tip, 0f);
                magazineDrop = t is > 0.2f and < 0.7f ? MathF.Sin((t - 0.2f) / 0.5f * MathF.PI) * 0.22f : 0f;
                break;
            case weapon_pose_kind.off:
                offset = new Vector3(0f, -0.3f, 0f);
                break;
        }

        if (kind == weapon_pose_kind.fire || bolt_value > 0f)
        {
            // The kick rides on whatever the weapon does; it follows the bolt back.
            offset += new Vector3(0f, 0.006f * bolt_value, -0.045f * bolt_value);
            turn += new Vector3(-4f * bolt_value, 0f, 0f);
        }

        var k2 = Mathx.Clamp01(dt * 14f);
        _offset = Vector3.Lerp(_offset, offset, k2);
        _turn = Vector3.Lerp(_turn, turn, k2);
        model.LocalPosition = _rest + _offset;
        model.LocalRotation = Mathx.Euler(_turn);
        if (bolt is not null)
        {
            var back = Array.IndexOf(empty_states, value) >= 0 ? 1f : bolt_value;
            bolt.LocalPosition = _boltRest - new Vector3(0f, 0f, bolt_travel * back);
        }

        if (magazine is not null)
        {
            magazine.LocalPosition = _magazineRest - new Vector3(0f, magazineDrop, 0f);
        }
    }

    protected override void Rest()
    {
        if (model is not null && _haveRest)
        {
            model.LocalPosition = _rest;
            model.LocalRotation = Quaternion.Identity;
        }
    }

    private void Remember()
    {
        if (_haveRest)
        {
            return;
        }

        _rest = model!.LocalPosition;
        _boltRest = bolt?.LocalPosition ?? Vector3.Zero;
        _magazineRest = magazine?.LocalPosition ?? Vector3.Zero;
        _haveRest = true;
    }
}
