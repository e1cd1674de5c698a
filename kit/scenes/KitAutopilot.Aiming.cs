using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit;

public sealed partial class KitAutopilot
{
    /// <summary>Turns the view from the eye towards <paramref name="point"/>; returns the remaining error.</summary>
    private static float LookAt(InputState input, polygon_fps_controller player, Vector3 point, float dt)
    {
        var to = point - (player.cam?.Transform.Position ?? player.Transform.Position);
        return Turn(input, player, MathF.Atan2(to.X, to.Z) * Mathx.Rad2Deg, -MathF.Atan2(to.Y, MathF.Max(Flat(to), 0.01f)) * Mathx.Rad2Deg, dt);
    }

    /// <summary>Moves the mouse so the view turns towards yaw and pitch (degrees) at a hand's speed; returns the remaining error.</summary>
    private static float Turn(InputState input, polygon_fps_controller player, float yaw, float pitch, float dt)
    {
        var f = input.GetButton("Fire2") ? 0.5f : 1f;
        var yawError = Mathx.DeltaAngle(player.Transform.EulerAngles.Y, yaw);
        var pitchError = Math.Clamp(pitch, player.min_angle, player.max_angle) - player.saved_roation_X;
        var max = 300f * dt;
        var turnYaw = Math.Clamp(yawError, -max, max);
        var turnPitch = Math.Clamp(pitchError, -max, max);
        var perPixelX = 0.1f * InputState.LookFrameSeconds * player.horizontal_speed * f;
        var perPixelY = 0.1f * InputState.LookFrameSeconds * player.vertical_speed * f;
        if (perPixelX > 0f && perPixelY > 0f)
        {
            // "Mouse Y" is up positive and a positive value lowers the pitch; screen y grows downwards.
            input.AddMouseDelta(new Vector2(turnYaw / perPixelX, turnPitch / perPixelY));
        }

        return MathF.Max(MathF.Abs(yawError), MathF.Abs(pitchError));
    }

    /// <summary>The centre of a creature's bone (1 the chest, 2 the head), or its feet when it has none.</summary>
    private static Vector3 Body(killer_bunny creature, int bone)
    {
        if (creature.bones.Length <= bone)
        {
            return creature.Transform.Position;
        }

        var b = creature.bones[bone];
        return b.Transform.TransformPoint(b.GetComponent<BoxCollider>()?.Center ?? Vector3.Zero);
    }

    private static bool HoldsAxe(polygon_fps_controller player) => player.active_fireaxe is { ActiveSelf: true };

    private static float Flat(Vector3 v) => MathF.Sqrt((v.X * v.X) + (v.Z * v.Z));
}
