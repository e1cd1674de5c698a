using System.Globalization;

namespace FeralArena.Platform;

/// <summary>
/// The look and gamepad rows of a game's view page: invert Y, the mouse's and the pad's look
/// speeds, the look speed while aiming down the sights, and the sticks' dead zone.
/// </summary>
public static class LookRows
{
    /// <summary>Adds the rows for the options of <paramref name="map"/>'s game (asked for when the page is built).</summary>
    public static void Add(OptionsRows rows, Func<ActionMap> map)
    {
        var o = map().Options;
        var numbers = rows.Style.Numbers;
        rows.Toggle("Invert Y", o.InvertY, on => o.InvertY = on);
        rows.Slider("Mouse look speed", InputOptions.MinSpeed, InputOptions.MaxSpeed, o.MouseSpeed, v => Times(v, numbers), v => o.MouseSpeed = v);
        rows.Slider("Gamepad look speed", InputOptions.MinSpeed, InputOptions.MaxSpeed, o.PadSpeed, v => Times(v, numbers), v => o.PadSpeed = v);
        rows.Slider("Look speed while aiming", InputOptions.MinSpeed, 1f, o.AimSpeed, v => Times(v, numbers), v => o.AimSpeed = v);
        rows.Slider("Stick dead zone", 0f, InputOptions.MaxDeadZone, o.DeadZone, v => ((int)MathF.Round(v * 100f)).ToString(numbers) + "%", v => o.DeadZone = v);
    }

    private static string Times(float v, IFormatProvider numbers) => "×" + v.ToString("0.00", numbers);
}
