using System.Numerics;

namespace FeralArena.Platform;

/// <summary>Gamepad buttons by position (A is the lower face button), as the window reports them.</summary>
public enum GamepadButton
{
    A,
    B,
    X,
    Y,
    LeftBumper,
    RightBumper,
    LeftTrigger,
    RightTrigger,
    Select,
    Start,
    LeftStick,
    RightStick,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
    Count,
}

/// <summary>Gamepad axes: sticks -1 to 1 (x right, y down as the pad reports it), triggers 0 to 1.</summary>
public enum GamepadAxis
{
    LeftX,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
    Count,
}

/// <summary>The two sticks.</summary>
public enum GamepadStick
{
    Left,
    Right,
}

public static class DeadZone
{
    /// <summary>The dead zone a fresh installation uses.</summary>
    public const float Default = 0.15f;

    /// <summary>
    /// Applied to the stick as a whole, not per axis, so a diagonal push keeps its direction;
    /// what is left is stretched back to 0..1 so small pushes still move slowly.
    /// </summary>
    public static Vector2 Apply(Vector2 stick, float zone)
    {
        var length = stick.Length();
        if (length <= zone || length == 0f)
        {
            return Vector2.Zero;
        }

        var scaled = MathF.Min(1f, (length - zone) / (1f - zone));
        return stick * (scaled / length);
    }
}
