/*
 * Turns the stance flags into one leg pose, one speed and one body move per physics step.
 * walk_execute tests the flags in a fixed order and each raised flag overwrites the previous row,
 * so the last one tested wins. Footsteps and the move then use the row that remains.
 */
using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit;

public sealed partial class polygon_fps_controller
{
    /// <summary>Applies the stance flags: speeds, axes, leg pose, footsteps and the body's move.</summary>
    public void walk_execute()
    {
        walking = running = walking_side = false;
        // May still be up from an earlier step while walking; a later row replaces it, so this
        // test has to come first.
        if (idle)
        {
            Row("idle", 0, null, 0f, 0f, 0f, false, false);
        }

        if (forward)
        {
            Row("walk", 1, 1f, 250f, 1.2f, 0f, true, false);
        }

        // With W and S both held, forward and back are both up and the body goes back, because
        // this row is written later.
        if (back)
        {
            Row("walk", 1, -1f, 250f, -1.2f, 0f, true, false);
        }

        if (right)
        {
            Row("side_walk", 2, 1f, 150f, 0f, 1f, true, false);
            walking_side = true;
        }

        if (left)
        {
            Row("side_walk", 2, -1f, 150f, 0f, -1f, true, false);
            walking_side = true;
        }

        if (forward_right)
        {
            Row("walk", 2, 2f, 150f, 1f, 1f, true, false);
        }

        if (forward_left)
        {
            Row("walk", 2, 2f, 150f, 1f, -1f, true, false);
        }

        if (back_right)
        {
            Row("walk", 2, 2f, 150f, -1f, 1f, true, false);
        }

        if (back_left)
        {
            Row("walk", 2, 2f, 150f, -1f, -1f, true, false);
        }

        if (run)
        {
            Row("run", 3, null, 400f, 1.2f, 0f, false, true);
        }

        // Both axes are zero here, so the speed of 100 moves nothing.
        if (duck)
        {
            Row("idle", 5, 0f, 100f, 0f, 0f, false, false);
        }

        if (duck_walk)
        {
            Row("duck_walk", 5, 1f, 100f, 1f, 0f, true, false);
        }

        Footsteps();
        if (controller is { } body)
        {
            var t = Time.DeltaTime;
            var rotation = Transform.Rotation;
            // Speed times axis gives units per second: forward is 250 × 1.2 = 300, or 6 in a step
            // of 0.02 s.
            var velocity = (Vector3.Transform(Vector3.UnitZ, rotation) * forward_back * walk_speed * t)
                + (Vector3.Transform(Vector3.UnitX, rotation) * right_left * walk_speed * t);
            body.SimpleMove(velocity);
        }
    }

    private void Row(string rowState, int legs, float? legsSpeed, float speed, float forwardBack, float rightLeft, bool isWalking, bool isRunning)
    {
        state = rowState;
        ani?.SetInteger("legs", legs);
        // Null leaves the animator's last legs_speed in place, as the idle and run rows do.
        if (legsSpeed is { } s)
        {
            ani?.SetFloat("legs_speed", s);
        }

        walk_speed = speed;
        forward_back = forwardBack;
        right_left = rightLeft;
        walking = isWalking;
        running = isRunning;
    }
}
