/*
 * Decides the stance flags from the key fields alone. walk_status lowers the flags, except idle,
 * before calling it, and walk_execute reads the result in the same step.
 */
using FeralArena.Platform;

namespace FeralArena.Kit;

public sealed partial class polygon_fps_controller
{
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
        // W with D raises forward_right and lowers forward, but right stays up; the diagonal still
        // wins because walk_execute tests it later.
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
            // Crouching without W or Shift stands still: S, A and D are discarded and duck stays
            // up.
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

        // C, Shift and W together also end here, so running overrides the crouch. A held S, A or D
        // prevents the run.
        if (key_run && !Key_s && !Key_d && !Key_a)
        {
            ClearDirections();
            duck = duck_walk = idle = false;
            run = true;
        }
    }

    private bool AnyDirection() => forward || back || right || left || forward_right || back_right || forward_left || back_left;

    private void ClearDirections() => forward = back = right = left = forward_right = back_right = forward_left = back_left = false;
}
