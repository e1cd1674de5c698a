using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// Moves the arms model from its animator's state: a bob while walking, a slow breath while
/// idle, and a recoil kick for any other state (the firing state named after the gun).
/// </summary>
public sealed class ArmsPose : AnimatorPose
{
    /// <summary>The part that bobs (in the view's space); its rest position is where the scene put it.</summary>
    public Transform? Model;

    [NoCopy]
    private Vector3 _rest;
    [NoCopy]
    private bool _haveRest;

    protected override void Pose(Animator animator, float time)
    {
        if (Model is null)
        {
            return;
        }

        if (!_haveRest)
        {
            _rest = Model.LocalPosition;
            _haveRest = true;
        }

        Vector3 offset;
        switch (animator.CurrentState)
        {
            case "Walk":
                offset = new Vector3(MathF.Sin(time * 8f) * 0.025f, -MathF.Abs(MathF.Cos(time * 8f)) * 0.03f, 0f);
                break;
            case "Idle":
                offset = new Vector3(0f, MathF.Sin(time * 1.6f) * 0.006f, 0f);
                break;
            default:
                // Firing: a short kick back and up that repeats with the gun's rhythm.
                var kick = MathF.Max(0f, 1f - (time * 12f % 1f * 2.5f));
                offset = new Vector3(0f, 0.008f * kick, -0.05f * kick);
                break;
        }

        // Only the position moves: the rest angles belong to the character, which resets them.
        Model.LocalPosition = _rest + offset;
    }

    protected override void Rest()
    {
        if (Model is not null && _haveRest)
        {
            Model.LocalPosition = _rest;
        }
    }
}
