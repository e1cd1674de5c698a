using System.Numerics;

namespace FeralArena.Platform;

/// <summary>
/// What the writer and the reader of a replay both remember between frames (the last value of
/// every float slot, the axis names seen), so a quiet frame costs a few bytes. Both sides
/// change it in the same order, so they stay alike.
/// </summary>
internal sealed class FrameCodec
{
    // Event kinds: the low four bits of an event's first byte; the high four carry float modes.
    public const int Pointer = 0, KeyDown = 1, KeyUp = 2, KeyTap = 3, MouseDown = 4, MouseUp = 5, PadConnect = 6, PadButton = 7,
        PadAxis = 8, MousePosition = 9, MouseDelta = 10, Wheel = 11, Text = 12, Axis = 13, Misc = 15;

    // Sub-kinds of Misc, in the high four bits.
    public const int AxisName = 0, Screen = 1, MouseTap = 2;

    // Frame flags.
    public const int DtChanged = 1, HasDigest = 1 << 3, EndOfRecording = 1 << 7;
    public const int DtModeShift = 1;

    // Screen block mask.
    public const int ScreenWidth = 1, ScreenHeight = 2, ScreenFull = 4, ScreenFullValue = 8, ScreenFocus = 16, ScreenFocusValue = 32, ScreenDpi = 64, ScreenSafe = 128;

    public const int MaxAxisNames = 256;
    public const int MaxNameBytes = 256;
    public const int MaxTextBytes = 4096;
    public const int FixedPointers = 16;

    public float Dt;
    public Vector2 MousePos;
    public Vector2 MouseMove;
    public float MouseWheel;
    public readonly float[] Pad = new float[(int)GamepadAxis.Count];
    public readonly List<string> AxisNames = [];
    public readonly Dictionary<string, int> AxisIds = new(StringComparer.Ordinal);
    public readonly List<float> AxisValues = [];
    public readonly Vector2[] Pointers = new Vector2[FixedPointers + 1];

    /// <summary>The slot of a pointer's last position: one each for ids 0 to 15, one shared by the rest.</summary>
    public static int PointerSlot(int id) => id is >= 0 and < FixedPointers ? id : FixedPointers;

    public int AddAxisName(string name)
    {
        var id = AxisNames.Count;
        AxisNames.Add(name);
        AxisIds[name] = id;
        AxisValues.Add(0f);
        return id;
    }
}
