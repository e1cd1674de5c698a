/*
 * Names one physical input as a kind plus that kind's enum value cast to int, and turns it into a
 * query on InputState, a stored text or a label for the player. Equality is by value, which is
 * what lets ActionMap find an input's holder with Array.IndexOf over its slots. ActionMap writes
 * slots with ToString and reads them back with TryParse, so a change to one text form needs the
 * same change in the other. Display is separate and can change without touching stored settings.
 */
using System.Globalization;

namespace FeralArena.Platform;

/// <summary>What kind of physical input a binding names.</summary>
public enum BindingKind
{
    /// <summary>
    /// Must stay the zero value: a default InputBinding, such as a slot in a new array, then counts
    /// as empty.
    /// </summary>
    None,
    Key,
    Mouse,
    Pad,
}

/// <summary>
/// One physical input: a key, a mouse button or a gamepad button. Stored as text: the key's
/// name ("W", "Space"), "Mouse.Left" or "Pad.A"; the empty text is no binding.
/// </summary>
public readonly record struct InputBinding(BindingKind Kind, int Code)
{
    public static readonly InputBinding None = default;

    /// <summary>
    /// Key.None becomes the empty binding, so "no input" has one representation and IsNone catches
    /// it.
    /// </summary>
    public static InputBinding Of(Key key) => key == Platform.Key.None ? None : new(BindingKind.Key, (int)key);

    public static InputBinding Of(MouseButton button) => new(BindingKind.Mouse, (int)button);

    public static InputBinding Of(GamepadButton button) => new(BindingKind.Pad, (int)button);

    public bool IsNone => Kind == BindingKind.None;

    /// <summary>
    /// Codes overlap between kinds, so the kind is checked before the cast. Pad B has code 1, which
    /// would otherwise pass for a key and could confuse ActionMap.IsReserved.
    /// </summary>
    public Key Key => Kind == BindingKind.Key ? (Key)Code : Platform.Key.None;

    /// <summary>Held now in <paramref name="s"/>'s physical state.</summary>
    public bool Held(InputState s) => Kind switch
    {
        BindingKind.Key => s.RawKey((Key)Code),
        BindingKind.Mouse => s.RawMouseButton((MouseButton)Code),
        BindingKind.Pad => s.PadButton((GamepadButton)Code),
        _ => false,
    };

    /// <summary>
    /// An empty binding answers false, so ActionMap can query a slot without first testing whether
    /// it is filled.
    /// </summary>
    public bool Pressed(InputState s) => Kind switch
    {
        BindingKind.Key => s.RawKeyDown((Key)Code),
        BindingKind.Mouse => s.RawMouseButtonDown((MouseButton)Code),
        BindingKind.Pad => s.PadButtonDown((GamepadButton)Code),
        _ => false,
    };

    public bool Released(InputState s) => Kind switch
    {
        BindingKind.Key => s.RawKeyUp((Key)Code),
        BindingKind.Mouse => s.RawMouseButtonUp((MouseButton)Code),
        BindingKind.Pad => s.PadButtonUp((GamepadButton)Code),
        _ => false,
    };

    /// <summary>The stored form.</summary>
    public override string ToString() => Kind switch
    {
        BindingKind.Key => ((Key)Code).ToString(),
        BindingKind.Mouse => "Mouse." + (MouseButton)Code,
        BindingKind.Pad => "Pad." + (GamepadButton)Code,
        _ => "",
    };

    /// <summary>Reads the stored form; false for anything it does not name exactly.</summary>
    public static bool TryParse(string text, out InputBinding binding)
    {
        binding = None;
        // Empty text is a valid empty slot: "W,,Pad.A" splits into three parts and the middle one
        // parses to None.
        if (text.Length == 0)
        {
            return true;
        }

        if (text.StartsWith("Mouse.", StringComparison.Ordinal))
        {
            if (TryName(text[6..], MouseButtonCount, out MouseButton m))
            {
                binding = Of(m);
                return true;
            }

            return false;
        }

        if (text.StartsWith("Pad.", StringComparison.Ordinal))
        {
            // The exclusive bound rejects the enum's own end marker: "Pad.Count" has value 16,
            // which is not below 16.
            if (TryName(text[4..], (int)GamepadButton.Count, out GamepadButton p))
            {
                binding = Of(p);
                return true;
            }

            return false;
        }

        // The word "None" is refused, since an empty slot is stored as empty text. ActionMap.Load
        // then drops the whole entry and keeps that action's defaults.
        if (TryName(text, (int)Platform.Key.Count, out Key k) && k != Platform.Key.None)
        {
            binding = Of(k);
            return true;
        }

        return false;
    }

    /// <summary>How the controls page and the key caps show it.</summary>
    public string Display() => Kind switch
    {
        BindingKind.Key => KeyDisplay((Key)Code),
        BindingKind.Mouse => (MouseButton)Code switch
        {
            MouseButton.Left => "LMB",
            MouseButton.Right => "RMB",
            _ => "MMB",
        },
        BindingKind.Pad => (GamepadButton)Code switch
        {
            GamepadButton.LeftBumper => "Pad LB",
            GamepadButton.RightBumper => "Pad RB",
            GamepadButton.LeftTrigger => "Pad LT",
            GamepadButton.RightTrigger => "Pad RT",
            GamepadButton.LeftStick => "Pad L3",
            GamepadButton.RightStick => "Pad R3",
            GamepadButton.DPadUp => "Pad Up",
            GamepadButton.DPadDown => "Pad Down",
            GamepadButton.DPadLeft => "Pad Left",
            GamepadButton.DPadRight => "Pad Right",
            var b => "Pad " + b,
        },
        _ => "",
    };

    private const int MouseButtonCount = 3;

    /// <summary>
    /// The digit arm relies on Alpha0 to Alpha9 being consecutive: Alpha7 minus Alpha0 gives "7",
    /// while the stored text remains "Alpha7".
    /// </summary>
    private static string KeyDisplay(Key key) => key switch
    {
        >= Platform.Key.Alpha0 and <= Platform.Key.Alpha9 => ((int)(key - Platform.Key.Alpha0)).ToString(CultureInfo.InvariantCulture),
        Platform.Key.Escape => "Esc",
        Platform.Key.LeftShift => "LShift",
        Platform.Key.RightShift => "RShift",
        Platform.Key.LeftControl => "LCtrl",
        Platform.Key.RightControl => "RCtrl",
        Platform.Key.LeftAlt => "LAlt",
        Platform.Key.RightAlt => "RAlt",
        Platform.Key.Backspace => "Bksp",
        _ => key.ToString(),
    };

    // Enum.TryParse takes numbers and case-folded names too; a stored entry must name the value exactly.
    private static bool TryName<T>(string text, int count, out T value)
        where T : struct, Enum
    {
        foreach (var v in Enum.GetValues<T>())
        {
            // Comparing with the value's own name is ordinal, so "w" or "12" matches no key.
            if (Convert.ToInt32(v, CultureInfo.InvariantCulture) < count && v.ToString() == text)
            {
                value = v;
                return true;
            }
        }

        value = default;
        return false;
    }
}
