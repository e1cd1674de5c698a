using FeralArena.Platform;

namespace FeralArena.Kit;

public sealed partial class polygon_fps_controller
{
    /// <summary>Mouse look and the recoil kick, late in the frame, within the pitch limits.</summary>
    public void aimming()
    {
        var f = Input.GetButton("Fire2") ? Engine.Current.Input.Options.AimSpeed : 1f;
        var kv = vertical_float_spread;
        var kh = horizontal_float_spread;
        vertical_float_spread = 0f;
        horizontal_float_spread = 0f;
        var yaw = LookAxis("Mouse X");
        var pitch = LookAxis("Mouse Y");
        var e = Transform.EulerAngles;
        Transform.Rotation = Mathx.Euler(e.X, e.Y + kh + (f * yaw * horizontal_speed), e.Z);
        var p = kv + saved_roation_X - (f * pitch * vertical_speed);
        if (p < min_angle)
        {
            p = min_angle;
        }
        else if (p > max_angle)
        {
            p = max_angle;
        }

        saved_roation_X = p;
        if (vertical_aim_bone_default is { } bone)
        {
            var b = bone.Transform.LocalEulerAngles;
            bone.Transform.LocalRotation = Mathx.Euler(p, b.Y, b.Z);
        }
    }

    // The mouse moved a distance this frame, so it turns by a fixed frame's worth whatever the
    // frame time (times the frame time, a slow frame would turn more for the same hand motion);
    // the stick holds a rate and turns by the frame time.
    private static float LookAxis(string axis) =>
        (Input.GetMouseAxis(axis) * InputState.LookFrameSeconds) + (Input.GetStickAxis(axis) * Time.DeltaTime);

    /// <summary>
    /// The held weapon's view step: the heads follow the view toggle; returns whether the view is
    /// third person.
    /// </summary>
    public bool follow_view()
    {
        _3rd = !cam_toggled;
        head_3rd_status();
        return cam_toggled;
    }

    /// <summary>Shows the head meshes in third-person view and hides them in first person.</summary>
    public void head_3rd_status()
    {
        foreach (var h in heads)
        {
            h.SetActive(!_3rd);
        }
    }
}
