using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit.Tests.Player;

/// <summary>The aim a hand gives does not change with the frame rate, and no press of Q is lost or doubled.</summary>
public sealed class LookTimingTests
{
    /// <summary>The yaw and pitch one second of steady mouse motion (or full stick) turns at <paramref name="fps"/>.</summary>
    private static (float Yaw, float Pitch) Turn(int fps, bool stick)
    {
        using var kit = new KitRun();
        kit.Step(5);
        kit.World.FrameTime = 1.0 / fps;
        var c = kit.Controller;
        var yaw0 = c.Transform.EulerAngles.Y;
        var pitch0 = c.saved_roation_X;
        if (stick)
        {
            kit.Input.PadAxis(GamepadAxis.RightX, 0.5f).PadAxis(GamepadAxis.RightY, -0.2f);
            kit.Step(fps);
            kit.Input.PadAxis(GamepadAxis.RightX, 0f).PadAxis(GamepadAxis.RightY, 0f);
        }
        else
        {
            // 900 by -300 pixels in all, whatever the number of frames it comes in.
            for (var i = 0; i < fps; i++)
            {
                kit.Input.MoveMouse(new Vector2(900f / fps, -300f / fps));
                kit.Step(1);
            }
        }

        kit.Step(1);
        return (Mathx.DeltaAngle(yaw0, c.Transform.EulerAngles.Y), c.saved_roation_X - pitch0);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_same_motion_turns_the_same_at_30_60_and_144_frames_a_second(bool stick)
    {
        var at60 = Turn(60, stick);
        Assert.True(MathF.Abs(at60.Yaw) > 30f && MathF.Abs(at60.Pitch) > 5f, $"turned {at60}");
        foreach (var fps in new[] { 30, 144 })
        {
            var t = Turn(fps, stick);
            Assert.InRange(t.Yaw / at60.Yaw, 0.98f, 1.02f);
            Assert.InRange(t.Pitch / at60.Pitch, 0.98f, 1.02f);
        }

        if (!stick)
        {
            // At 60 frames a second the mouse turns as it always has: 0.1 per pixel times the speed and a frame.
            Assert.Equal(900f * 0.1f * 80f / 60f, at60.Yaw, 1);
        }
    }

    [Theory]
    [InlineData(0.04)] // two physics steps in the frame of the press
    [InlineData(0.01)] // none: the first step of a later frame takes it
    [InlineData(1.0 / 30.0)]
    public void Each_press_of_Q_flips_the_view_once(double frame)
    {
        using var kit = new KitRun();
        kit.Step(5);
        var c = kit.Controller;
        for (var press = 1; press <= 12; press++)
        {
            kit.Input.Tap(Key.Q);
            kit.World.Step(4, frame);
            Assert.Equal(press % 2 == 1, c.cam_toggled);
        }
    }
}
