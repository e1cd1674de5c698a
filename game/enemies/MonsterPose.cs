using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>Moves a monster's limbs: a trot for "run", arms up and a firing kick for "shoot_idle".</summary>
public sealed class MonsterPose : AnimatorPose
{
    private const float _strideDegrees = 38f;
    private const float _strideRate = 13f;
    private const float _aimDegrees = -82f;

    public Transform? LegL;
    public Transform? LegR;
    public Transform? ArmL;
    public Transform? ArmR;
    public Transform? Body;

    /// <summary>The body's height at rest (local units).</summary>
    public float BodyHeight;

    protected override void Pose(Animator animator, float time)
    {
        if (animator.CurrentState == nameof(Anims.run))
        {
            var s = MathF.Sin(time * _strideRate);
            Pitch(LegL, s * _strideDegrees);
            Pitch(LegR, -s * _strideDegrees);
            Pitch(ArmL, -s * 30f);
            Pitch(ArmR, -55f + (s * 10f));
            Bob(MathF.Abs(s) * 0.08f);
        }
        else
        {
            // A short kick every tenth of a second reads as the burst.
            var kick = MathF.Max(0f, MathF.Sin(time * 31f)) * 7f;
            Pitch(LegL, 0f);
            Pitch(LegR, 0f);
            Pitch(ArmL, _aimDegrees + 10f);
            Pitch(ArmR, _aimDegrees + kick);
            Bob(0f);
        }
    }

    protected override void Rest()
    {
        Pitch(LegL, 0f);
        Pitch(LegR, 0f);
        Pitch(ArmL, 0f);
        Pitch(ArmR, 0f);
        Bob(0f);
    }

    private static void Pitch(Transform? limb, float degrees)
    {
        if (limb is not null)
        {
            limb.LocalRotation = Mathx.Euler(degrees, 0f, 0f);
        }
    }

    private void Bob(float lift)
    {
        if (Body is not null)
        {
            var p = Body.LocalPosition;
            Body.LocalPosition = new Vector3(p.X, BodyHeight + lift, p.Z);
        }
    }
}
