using System.Numerics;

namespace FeralArena.Platform;

/// <summary>Phase of a pointer event.</summary>
public enum PointerPhase
{
    Down,
    Move,
    Up,
}

/// <summary>
/// One pointer event of this frame. Pointer 0 is the mouse (its left button acts as a finger);
/// touch points use 1 and up. Positions are screen pixels, origin top left.
/// </summary>
public readonly record struct PointerEvent(int PointerId, PointerPhase Phase, Vector2 Position);

/// <summary>
/// The input of the current frame. "Pressed" and "released" flags hold for the whole frame in
/// which the change happened, even when a key went down and up within it.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)Key.Count;
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _pressed = new bool[KeyCount];
    private readonly bool[] _released = new bool[KeyCount];
    private readonly bool[] _mouseHeld = new bool[3];
    private readonly bool[] _mousePressed = new bool[3];
    private readonly bool[] _mouseReleased = new bool[3];
    private readonly List<PointerEvent> _events = [];
    private readonly Dictionary<string, float> _axisOverrides = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Vector2> _pointersDown = [];

    /// <summary>Mouse position in screen pixels, origin top left.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>Mouse motion this frame in pixels, y down.</summary>
    public Vector2 MouseDelta { get; private set; }

    public float MouseWheel { get; private set; }

    /// <summary>Asked for by the game; the window backend captures the cursor while it is set.</summary>
    public bool CursorLocked { get; set; }

    public bool CursorVisible { get; set; } = true;

    /// <summary>Pointer events of this frame in the order they happened.</summary>
    public IReadOnlyList<PointerEvent> PointerEvents => _events;

    /// <summary>Pointers held down now (id to position).</summary>
    public IReadOnlyDictionary<int, Vector2> PointersDown => _pointersDown;

    /// <summary>Text typed this frame, for fields that take it.</summary>
    public string TypedText { get; private set; } = "";

    public bool GetKey(Key key) => _held[(int)key];

    public bool GetKeyDown(Key key) => _pressed[(int)key];

    public bool GetKeyUp(Key key) => _released[(int)key];

    public bool GetMouseButton(MouseButton b) => _mouseHeld[(int)b];

    public bool GetMouseButtonDown(MouseButton b) => _mousePressed[(int)b];

    public bool GetMouseButtonUp(MouseButton b) => _mouseReleased[(int)b];

    public bool AnyKeyDown
    {
        get
        {
            foreach (var p in _pressed)
            {
                if (p)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>
    /// A named axis: "Horizontal" (A/D, left/right arrows), "Vertical" (S/W, down/up arrows), each
    /// -1 to 1, plus what a virtual control set for it this frame; "Mouse X" and "Mouse Y" are the
    /// mouse motion scaled by 0.1 per pixel, up positive.
    /// </summary>
    public float GetAxis(string name)
    {
        var value = name switch
        {
            "Horizontal" => KeyAxis(Key.D, Key.Right, Key.A, Key.Left),
            "Vertical" => KeyAxis(Key.W, Key.Up, Key.S, Key.Down),
            "Mouse X" => MouseDelta.X * 0.1f,
            "Mouse Y" => -MouseDelta.Y * 0.1f,
            "Mouse ScrollWheel" => MouseWheel * 0.1f,
            _ => 0f,
        };
        if (_axisOverrides.TryGetValue(name, out var extra))
        {
            value += extra;
        }

        return name is "Horizontal" or "Vertical" ? Math.Clamp(value, -1f, 1f) : value;
    }

    /// <summary>"Fire1" (left mouse, left Ctrl), "Fire2" (right mouse, left Alt), "Jump" (Space).</summary>
    public bool GetButton(string name) => name switch
    {
        "Fire1" => _mouseHeld[0] || _held[(int)Key.LeftControl],
        "Fire2" => _mouseHeld[1] || _held[(int)Key.LeftAlt],
        "Jump" => _held[(int)Key.Space],
        _ => false,
    };

    public bool GetButtonDown(string name) => name switch
    {
        "Fire1" => _mousePressed[0] || _pressed[(int)Key.LeftControl],
        "Fire2" => _mousePressed[1] || _pressed[(int)Key.LeftAlt],
        "Jump" => _pressed[(int)Key.Space],
        _ => false,
    };

    public bool GetButtonUp(string name) => name switch
    {
        "Fire1" => _mouseReleased[0] || _released[(int)Key.LeftControl],
        "Fire2" => _mouseReleased[1] || _released[(int)Key.LeftAlt],
        "Jump" => _released[(int)Key.Space],
        _ => false,
    };

    /// <summary>Clears the per-frame flags; the engine calls it before polling.</summary>
    internal void BeginFrame()
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
        Array.Clear(_mousePressed);
        Array.Clear(_mouseReleased);
        _events.Clear();
        _axisOverrides.Clear();
        MouseDelta = Vector2.Zero;
        MouseWheel = 0f;
        TypedText = "";
    }

    // What input sources call while polling.

    /// <summary>Sets a key's held state, raising pressed or released on a change.</summary>
    public void SetKey(Key key, bool down)
    {
        var i = (int)key;
        if (down && !_held[i])
        {
            _pressed[i] = true;
        }
        else if (!down && _held[i])
        {
            _released[i] = true;
        }

        _held[i] = down;
    }

    /// <summary>A key that went down and up within this frame: both flags set, not held afterwards.</summary>
    public void TapKey(Key key)
    {
        var i = (int)key;
        _pressed[i] = true;
        _released[i] = true;
        _held[i] = false;
    }

    public void SetMouseButton(MouseButton b, bool down)
    {
        var i = (int)b;
        if (down && !_mouseHeld[i])
        {
            _mousePressed[i] = true;
        }
        else if (!down && _mouseHeld[i])
        {
            _mouseReleased[i] = true;
        }

        _mouseHeld[i] = down;
    }

    public void SetMousePosition(Vector2 position) => MousePosition = position;

    public void AddMouseDelta(Vector2 delta) => MouseDelta += delta;

    public void AddMouseWheel(float delta) => MouseWheel += delta;

    public void AddTypedText(string text) => TypedText += text;

    /// <summary>Adds to a named axis for this frame (a virtual stick, a scripted test).</summary>
    public void AddAxis(string name, float value) =>
        _axisOverrides[name] = _axisOverrides.GetValueOrDefault(name) + value;

    public void AddPointerEvent(PointerEvent e)
    {
        _events.Add(e);
        switch (e.Phase)
        {
            case PointerPhase.Down:
            case PointerPhase.Move when _pointersDown.ContainsKey(e.PointerId):
                _pointersDown[e.PointerId] = e.Position;
                break;
            case PointerPhase.Up:
                _pointersDown.Remove(e.PointerId);
                break;
        }
    }

    private float KeyAxis(Key pos1, Key pos2, Key neg1, Key neg2)
    {
        var v = 0f;
        if (_held[(int)pos1] || _held[(int)pos2])
        {
            v += 1f;
        }

        if (_held[(int)neg1] || _held[(int)neg2])
        {
            v -= 1f;
        }

        return v;
    }
}

/// <summary>Fills the input and screen of each frame: the window, a script, a bot.</summary>
public interface IInputSource
{
    void Poll(InputState input, ScreenInfo screen);
}

/// <summary>Shortcuts to the running engine's input, for components.</summary>
public static class Input
{
    public static bool GetKey(Key key) => Engine.Current.Input.GetKey(key);

    public static bool GetKeyDown(Key key) => Engine.Current.Input.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => Engine.Current.Input.GetKeyUp(key);

    public static float GetAxis(string name) => Engine.Current.Input.GetAxis(name);

    public static bool GetButton(string name) => Engine.Current.Input.GetButton(name);

    public static bool GetButtonDown(string name) => Engine.Current.Input.GetButtonDown(name);

    public static bool GetButtonUp(string name) => Engine.Current.Input.GetButtonUp(name);

    public static bool GetMouseButton(MouseButton b) => Engine.Current.Input.GetMouseButton(b);

    public static bool GetMouseButtonDown(MouseButton b) => Engine.Current.Input.GetMouseButtonDown(b);

    public static Vector2 MousePosition => Engine.Current.Input.MousePosition;

    public static bool CursorLocked
    {
        get => Engine.Current.Input.CursorLocked;
        set => Engine.Current.Input.CursorLocked = value;
    }

    public static bool CursorVisible
    {
        get => Engine.Current.Input.CursorVisible;
        set => Engine.Current.Input.CursorVisible = value;
    }
}
