using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>
/// Poses the player's legs from "legs" and "legs_speed": a stride for walking (reversed when the
/// speed is negative), a sideways step, a long fast stride for running and a deep crouch that
/// also lowers the eyes.
/// </summary>
public sealed class legs_pose : AnimatorPose
{
    public Transform? left_hip, right_hip, left_knee, right_knee, pelvis, eyes;

    /// <summary>How far a crouch lowers the pelvis and the eyes (metres).</summary>
    public float crouch_drop = 0.45f;

    [NoCopy]
    private float _phase;
    [NoCopy]
    private float _crouch;
    [NoCopy]
    private Vector3 _pelvisRest, _eyesRest;
    [NoCopy]
    private bool _haveRest;

    protected override void Pose(Animator animator, float time)
    {
        if (!_haveRest)
        {
            _pelvisRest = pelvis?.LocalPosition ?? Vector3.Zero;
            _eyesRest = eyes?.LocalPosition ?? Vector3.Zero;
            _haveRest = true;
        }

        var legs = animator.GetInteger("legs");
        var speed = animator.GetFloat("legs_speed");
        var dt = Time.DeltaTime;
        var (rate, swing, side, knee) = legs switch
        {
            1 => (1.7f, 26f, 0f, 30f),
            2 => (MathF.Abs(speed) > 1.5f ? 1.6f : 1.5f, MathF.Abs(speed) > 1.5f ? 20f : 6f, MathF.Abs(speed) > 1.5f ? 0f : 14f, 22f),
            3 => (2.5f, 42f, 0f, 60f),
            5 => (1.1f, MathF.Abs(speed) > 0.01f ? 14f : 0f, 0f, 10f),
            _ => (0f, 0f, 0f, 0f),
        };
        // The run leaves "legs_speed" as the walk before it set it; its stride always goes forward.
        var direction = legs == 3 ? 1f : speed < 0f ? -1f : 1f;
        _phase += dt * rate * MathF.Tau * (legs == 5 ? MathF.Abs(speed) : legs == 2 ? MathF.Max(1f, MathF.Abs(speed) * 0.5f) : 1f) * direction;
        _crouch = Mathx.MoveTowards(_crouch, legs == 5 ? 1f : 0f, dt * 5f);
        var s = MathF.Sin(_phase);
        var c = MathF.Cos(_phase);
        var bend = 70f * _crouch;
        Leg(left_hip, left_knee, (s * swing) - bend, s * side, (MathF.Max(0f, -c) * knee) + (2f * bend));
        Leg(right_hip, right_knee, (-s * swing) - bend, -s * side, (MathF.Max(0f, c) * knee) + (2f * bend));
        var bob = swing > 0f ? MathF.Abs(c) * 0.03f : 0f;
        // The player may keep the eyes still; the hips bob on.
        var eyesBob = PlayerOptions.Current.HeadBob ? bob : 0f;
        if (pelvis is not null)
        {
            pelvis.LocalPosition = _pelvisRest + new Vector3(0f, bob - (crouch_drop * _crouch), 0f);
        }

        if (eyes is not null)
        {
            eyes.LocalPosition = _eyesRest + new Vector3(0f, (eyesBob * 0.5f) - (crouch_drop * _crouch), 0f);
        }
    }

    protected override void Rest()
    {
        Leg(left_hip, left_knee, 0f, 0f, 0f);
        Leg(right_hip, right_knee, 0f, 0f, 0f);
    }

    private static void Leg(Transform? hip, Transform? knee, float pitch, float roll, float kneeBend)
    {
        if (hip is not null)
        {
            hip.LocalRotation = Mathx.Euler(pitch, 0f, roll);
        }

        if (knee is not null)
        {
            knee.LocalRotation = Mathx.Euler(kneeBend, 0f, 0f);
        }
    }
}
