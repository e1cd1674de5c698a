using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit;

public sealed partial class polygon_fps_controller
{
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
}
