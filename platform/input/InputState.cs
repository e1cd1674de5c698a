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
/// which the change happened, even when a key went down and up within it. Read inside a physics
/// step they are the step's own: a press is seen by the first step after it, once, whether the
/// frame runs two steps or none (then the next frame's first step takes it). A key or button
/// read as held is held, too, wherever its press is seen: one let go before anything saw it
/// reads as held in the frame of its press and in the first step after it, once; one held over
/// steps reads as it is.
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
    private readonly bool[] _padHeld = new bool[(int)GamepadButton.Count];
    private readonly bool[] _padPressed = new bool[(int)GamepadButton.Count];
    private readonly bool[] _padReleased = new bool[(int)GamepadButton.Count];
    private readonly float[] _padAxes = new float[(int)GamepadAxis.Count];
    // Presses and releases not yet taken by a physics step.
    private readonly bool[] _stepPressed = new bool[KeyCount];
    private readonly bool[] _stepReleased = new bool[KeyCount];
    private readonly bool[] _stepMousePressed = new bool[3];
    private readonly bool[] _stepMouseReleased = new bool[3];
    private readonly bool[] _stepPadPressed = new bool[(int)GamepadButton.Count];
    private readonly bool[] _stepPadReleased = new bool[(int)GamepadButton.Count];
    private bool _inStep;
    // Held through a panel's closing: quiet to the game until released.
    private readonly bool[] _keyQuiet = new bool[KeyCount];
    private readonly bool[] _mouseQuiet = new bool[3];
    private readonly bool[] _padQuiet = new bool[(int)GamepadButton.Count];
    private readonly InputOptions _defaultOptions = new("", 0.5f);
    private InputBinding _captured;
    private bool _captureBlocks;

    /// <summary>Hears what the input source changes while it polls (a recording is kept); null otherwise.</summary>
    internal InputRecorder? Recording;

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

    /// <summary>
    /// The bindings of the game in force: queries for a key, mouse button, button name or axis
    /// that one of its actions answers to read that action's bindings instead. Null: every query
    /// reads the physical input (and the built-in "Fire1", "Fire2", "Jump").
    /// </summary>
    public ActionMap? Actions { get; set; }

    /// <summary>
    /// Maps put in force from now on keep their default bindings and look options, whatever is
    /// stored: an autopilot's run (and its replay) plays by the defaults.
    /// </summary>
    public bool DefaultBindingsOnly { get; set; }

    /// <summary>The look options in force (the map's, or the defaults).</summary>
    public InputOptions Options => Actions?.Options ?? _defaultOptions;

    public bool GetKey(Key key) =>
        Actions is { } m && m.ActionOfKey(key) is var a && a >= 0 ? !_captureBlocks && m.Held(this, a) : RawKey(key);

    public bool GetKeyDown(Key key) =>
        Actions is { } m && m.ActionOfKey(key) is var a && a >= 0 ? !_captureBlocks && m.Pressed(this, a) : RawKeyDown(key);

    public bool GetKeyUp(Key key) =>
        Actions is { } m && m.ActionOfKey(key) is var a && a >= 0 ? m.Released(this, a) : RawKeyUp(key);

    public bool GetMouseButton(MouseButton b) =>
        Actions is { } m && m.ActionOfMouse(b) is var a && a >= 0 ? !_captureBlocks && m.Held(this, a) : RawMouseButton(b);

    public bool GetMouseButtonDown(MouseButton b) =>
        Actions is { } m && m.ActionOfMouse(b) is var a && a >= 0 ? !_captureBlocks && m.Pressed(this, a) : RawMouseButtonDown(b);

    public bool GetMouseButtonUp(MouseButton b) =>
        Actions is { } m && m.ActionOfMouse(b) is var a && a >= 0 ? m.Released(this, a) : RawMouseButtonUp(b);

    // The physical keyboard and mouse, whatever the bindings: for the window backend, text fields
    // and the bindings themselves.

    public bool RawKey(Key key) => (_held[(int)key] || (_inStep ? _stepPressed : _pressed)[(int)key]) && !_keyQuiet[(int)key];

    public bool RawKeyDown(Key key) => (_inStep ? _stepPressed : _pressed)[(int)key] && !_keyQuiet[(int)key];

    public bool RawKeyUp(Key key) => (_inStep ? _stepReleased : _released)[(int)key];

    public bool RawMouseButton(MouseButton b) => (_mouseHeld[(int)b] || (_inStep ? _stepMousePressed : _mousePressed)[(int)b]) && !_mouseQuiet[(int)b];

    public bool RawMouseButtonDown(MouseButton b) => (_inStep ? _stepMousePressed : _mousePressed)[(int)b] && !_mouseQuiet[(int)b];

    public bool RawMouseButtonUp(MouseButton b) => (_inStep ? _stepMouseReleased : _mouseReleased)[(int)b];

    /// <summary>A gamepad is connected; without one every pad button is up and every axis at rest.</summary>
    public bool PadConnected { get; private set; }

    public bool PadButton(GamepadButton b) => (_padHeld[(int)b] || (_inStep ? _stepPadPressed : _padPressed)[(int)b]) && !_padQuiet[(int)b];

    public bool PadButtonDown(GamepadButton b) => (_inStep ? _stepPadPressed : _padPressed)[(int)b] && !_padQuiet[(int)b];

    // The device as it is, quiet or not: for the window backend and the pointer it makes.
    internal bool KeyHeldNow(Key key) => _held[(int)key];

    internal bool MouseHeldNow(MouseButton b) => _mouseHeld[(int)b];

    internal bool MousePressedNow(MouseButton b) => _mousePressed[(int)b];

    /// <summary>
    /// Every key and button held now stays quiet to the game until it is released, and this
    /// frame's mouse motion goes: for a panel that closes on a click or a key, so that the press
    /// and the hand's motion do not act on the world it uncovers.
    /// </summary>
    public void QuietUntilReleased()
    {
        for (var i = 0; i < KeyCount; i++)
        {
            _keyQuiet[i] = _held[i] || _pressed[i];
        }

        for (var i = 0; i < _mouseQuiet.Length; i++)
        {
            _mouseQuiet[i] = _mouseHeld[i] || _mousePressed[i];
        }

        for (var i = 0; i < _padQuiet.Length; i++)
        {
            _padQuiet[i] = _padHeld[i] || _padPressed[i];
        }

        MouseDelta = Vector2.Zero;
        MouseWheel = 0f;
        DropStepPresses();
    }

    public bool PadButtonUp(GamepadButton b) => (_inStep ? _stepPadReleased : _padReleased)[(int)b];

    /// <summary>An axis as the pad reports it, before the dead zone.</summary>
    public float PadAxis(GamepadAxis axis) => _padAxes[(int)axis];

    /// <summary>A stick with the dead zone of <see cref="Options"/> applied (y down, as the pad reports it).</summary>
    public Vector2 GetStick(GamepadStick stick)
    {
        var raw = stick == GamepadStick.Left
            ? new Vector2(_padAxes[(int)GamepadAxis.LeftX], _padAxes[(int)GamepadAxis.LeftY])
            : new Vector2(_padAxes[(int)GamepadAxis.RightX], _padAxes[(int)GamepadAxis.RightY]);
        return DeadZone.Apply(raw, Options.DeadZone);
    }

    /// <summary>
    /// The right stick as a look: x right, y up (down with invert Y), times the pad look speed;
    /// the game turns it into degrees at its own rate.
    /// </summary>
    public Vector2 PadLook
    {
        get
        {
            var stick = GetStick(GamepadStick.Right);
            var o = Options;
            return new Vector2(stick.X, -stick.Y * o.PitchSign) * o.PadSpeed;
        }
    }

    /// <summary>This frame's mouse motion as a look: pixels, y up (down with invert Y), times the mouse look speed.</summary>
    public Vector2 MouseLook
    {
        get
        {
            var o = Options;
            return new Vector2(MouseDelta.X, -MouseDelta.Y * o.PitchSign) * o.MouseSpeed;
        }
    }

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
    /// mouse motion scaled by 0.1 per pixel, up positive. With a map in force the keys are its
    /// actions', the left stick adds to the walking axes unless it presses keys, and the mouse
    /// axes take the look options and the right stick.
    /// </summary>
    public float GetAxis(string name)
    {
        if (name is "Mouse X" or "Mouse Y")
        {
            return GetMouseAxis(name) + GetStickAxis(name);
        }

        var value = name switch
        {
            "Horizontal" => WalkAxis(name, Key.D, Key.Right, Key.A, Key.Left),
            "Vertical" => WalkAxis(name, Key.W, Key.Up, Key.S, Key.Down),
            "Mouse ScrollWheel" => MouseWheel * 0.1f,
            _ => 0f,
        };
        if (_axisOverrides.TryGetValue(name, out var extra))
        {
            value += extra;
        }

        return name is "Horizontal" or "Vertical" ? Math.Clamp(value, -1f, 1f) : value;
    }

    /// <summary>
    /// The frame a mouse axis is scaled by where a look multiplies it by a time: the mouse's
    /// motion is already a distance moved, so its turn must not grow with a slow frame.
    /// </summary>
    public const float LookFrameSeconds = 1f / 60f;

    /// <summary>
    /// The mouse's part of "Mouse X" or "Mouse Y" (with what a script added to it): the motion of
    /// this frame, a distance. A look takes it times <see cref="LookFrameSeconds"/>, never the frame time.
    /// </summary>
    public float GetMouseAxis(string name)
    {
        var value = name switch
        {
            "Mouse X" => (Actions is null ? MouseDelta.X : MouseLook.X) * 0.1f,
            "Mouse Y" => (Actions is null ? -MouseDelta.Y : MouseLook.Y) * 0.1f,
            _ => 0f,
        };
        return _axisOverrides.TryGetValue(name, out var extra) ? value + extra : value;
    }

    /// <summary>The right stick's part of "Mouse X" or "Mouse Y": a rate, taken times the frame time.</summary>
    public float GetStickAxis(string name) => Actions is { } m ? name switch
    {
        "Mouse X" => PadLook.X * m.StickLookScale,
        "Mouse Y" => PadLook.Y * m.StickLookScale,
        _ => 0f,
    } : 0f;

    /// <summary>"Fire1" (left mouse, left Ctrl), "Fire2" (right mouse, left Alt), "Jump" (Space), unless the map in force binds the name.</summary>
    public bool GetButton(string name) => Actions is { } m && m.ActionOfButton(name) is var a && a >= 0 ? !_captureBlocks && m.Held(this, a) : name switch
    {
        "Fire1" => RawMouseButton(MouseButton.Left) || RawKey(Key.LeftControl),
        "Fire2" => RawMouseButton(MouseButton.Right) || RawKey(Key.LeftAlt),
        "Jump" => RawKey(Key.Space),
        _ => false,
    };

    public bool GetButtonDown(string name) => Actions is { } m && m.ActionOfButton(name) is var a && a >= 0 ? !_captureBlocks && m.Pressed(this, a) : name switch
    {
        "Fire1" => RawMouseButtonDown(MouseButton.Left) || RawKeyDown(Key.LeftControl),
        "Fire2" => RawMouseButtonDown(MouseButton.Right) || RawKeyDown(Key.LeftAlt),
        "Jump" => RawKeyDown(Key.Space),
        _ => false,
    };

    public bool GetButtonUp(string name) => Actions is { } m && m.ActionOfButton(name) is var a && a >= 0 ? m.Released(this, a) : name switch
    {
        "Fire1" => RawMouseButtonUp(MouseButton.Left) || RawKeyUp(Key.LeftControl),
        "Fire2" => RawMouseButtonUp(MouseButton.Right) || RawKeyUp(Key.LeftAlt),
        "Jump" => RawKeyUp(Key.Space),
        _ => false,
    };

    /// <summary>Waiting for the next key, mouse button or pad button (the controls page's "press a key").</summary>
    public bool Capturing { get; private set; }

    /// <summary>
    /// Starts waiting for the next press. Until it is taken, and in the frame it is, the map's
    /// actions stay quiet, so the key the player chooses does nothing else on its way in.
    /// </summary>
    public void BeginCapture()
    {
        Capturing = true;
        _captured = InputBinding.None;
        _captureBlocks = true;
    }

    public void CancelCapture()
    {
        Capturing = false;
        _captured = InputBinding.None;
    }

    /// <summary>The press that ended the wait, once; Esc comes back as itself for the caller to treat as cancel.</summary>
    public bool TryTakeCapture(out InputBinding binding)
    {
        binding = _captured;
        if (!Capturing || binding.IsNone)
        {
            return false;
        }

        Capturing = false;
        _captured = InputBinding.None;
        return true;
    }

    /// <summary>Clears the per-frame flags; the engine calls it before polling.</summary>
    internal void BeginFrame()
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
        Array.Clear(_mousePressed);
        Array.Clear(_mouseReleased);
        _events.Clear();
        _axisOverrides.Clear();
        Array.Clear(_padPressed);
        Array.Clear(_padReleased);
        MouseDelta = Vector2.Zero;
        MouseWheel = 0f;
        TypedText = "";
        _captureBlocks = Capturing;
    }

    /// <summary>From here to <see cref="EndStep"/> the pressed and released flags are the physics step's.</summary>
    internal void BeginStep() => _inStep = true;

    /// <summary>The step took what it was shown: the next step sees only presses that come after.</summary>
    internal void EndStep()
    {
        _inStep = false;
        DropStepPresses();
    }

    /// <summary>
    /// Forgets the presses no physics step has taken yet: for a panel that took them itself, so
    /// the world under it does not act on them when it runs again.
    /// </summary>
    public void DropStepPresses()
    {
        Array.Clear(_stepPressed);
        Array.Clear(_stepReleased);
        Array.Clear(_stepMousePressed);
        Array.Clear(_stepMouseReleased);
        Array.Clear(_stepPadPressed);
        Array.Clear(_stepPadReleased);
    }

    // What input sources call while polling.

    /// <summary>Sets a key's held state, raising pressed or released on a change.</summary>
    public void SetKey(Key key, bool down)
    {
        var i = (int)key;
        if (down != _held[i])
        {
            Recording?.Key(key, down ? InputRecorder.Change.Down : InputRecorder.Change.Up);
        }

        if (down && !_held[i])
        {
            _pressed[i] = _stepPressed[i] = true;
            _keyQuiet[i] = false;
            Capture(InputBinding.Of(key));
        }
        else if (!down && _held[i])
        {
            _released[i] = _stepReleased[i] = true;
            _keyQuiet[i] = false;
        }

        _held[i] = down;
    }

    /// <summary>A key that went down and up within this frame: both flags set, not held afterwards.</summary>
    public void TapKey(Key key)
    {
        var i = (int)key;
        Recording?.Key(key, InputRecorder.Change.Tap);
        _pressed[i] = _stepPressed[i] = true;
        _released[i] = _stepReleased[i] = true;
        _held[i] = false;
        _keyQuiet[i] = false;
        Capture(InputBinding.Of(key));
    }

    /// <summary>A mouse button that went down and up within this frame: both flags set, not held afterwards.</summary>
    public void TapMouseButton(MouseButton b)
    {
        var i = (int)b;
        Recording?.Mouse(b, InputRecorder.Change.Tap);
        _mousePressed[i] = _stepMousePressed[i] = true;
        _mouseReleased[i] = _stepMouseReleased[i] = true;
        _mouseHeld[i] = false;
        _mouseQuiet[i] = false;
        Capture(InputBinding.Of(b));
    }

    public void SetMouseButton(MouseButton b, bool down)
    {
        var i = (int)b;
        if (down != _mouseHeld[i])
        {
            Recording?.Mouse(b, down ? InputRecorder.Change.Down : InputRecorder.Change.Up);
        }

        if (down && !_mouseHeld[i])
        {
            _mousePressed[i] = _stepMousePressed[i] = true;
            _mouseQuiet[i] = false;
            Capture(InputBinding.Of(b));
        }
        else if (!down && _mouseHeld[i])
        {
            _mouseReleased[i] = _stepMouseReleased[i] = true;
            _mouseQuiet[i] = false;
        }

        _mouseHeld[i] = down;
    }

    /// <summary>Connects or pulls out the pad; pulling it out releases its buttons and centres its axes.</summary>
    public void SetPadConnected(bool connected)
    {
        if (connected != PadConnected || !connected)
        {
            Recording?.PadConnected(connected);
        }

        PadConnected = connected;
        if (connected)
        {
            return;
        }

        // What pulling it out releases follows from the call itself: a recording keeps only that.
        var recording = Recording;
        Recording = null;
        for (var b = 0; b < (int)GamepadButton.Count; b++)
        {
            SetPadButton((GamepadButton)b, false);
        }

        Recording = recording;

        Array.Clear(_padAxes);
    }

    public void SetPadButton(GamepadButton b, bool down)
    {
        var i = (int)b;
        if (down != _padHeld[i])
        {
            Recording?.PadButton(b, down);
        }

        if (down && !_padHeld[i])
        {
            _padPressed[i] = _stepPadPressed[i] = true;
            _padQuiet[i] = false;
            Capture(InputBinding.Of(b));
        }
        else if (!down && _padHeld[i])
        {
            _padReleased[i] = _stepPadReleased[i] = true;
            _padQuiet[i] = false;
        }

        _padHeld[i] = down;
    }

    public void SetPadAxis(GamepadAxis axis, float value)
    {
        Recording?.PadAxis(axis, _padAxes[(int)axis], value);
        _padAxes[(int)axis] = value;
    }

    public void SetMousePosition(Vector2 position)
    {
        Recording?.MousePosition(MousePosition, position);
        MousePosition = position;
    }

    public void AddMouseDelta(Vector2 delta)
    {
        Recording?.MouseDelta(delta);
        MouseDelta += delta;
    }

    public void AddMouseWheel(float delta)
    {
        Recording?.MouseWheel(delta);
        MouseWheel += delta;
    }

    public void AddTypedText(string text)
    {
        Recording?.TypedText(text);
        TypedText += text;
    }

    /// <summary>Adds to a named axis for this frame (a virtual stick, a scripted test).</summary>
    public void AddAxis(string name, float value)
    {
        Recording?.Axis(name, value);
        _axisOverrides[name] = _axisOverrides.GetValueOrDefault(name) + value;
    }

    public void AddPointerEvent(PointerEvent e)
    {
        Recording?.Pointer(e);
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

    private void Capture(InputBinding b)
    {
        if (Capturing && _captured.IsNone && !ActionMap.IsReserved(b))
        {
            _captured = b;
        }
    }

    private float WalkAxis(string name, Key pos1, Key pos2, Key neg1, Key neg2)
    {
        if (Actions is not { } m)
        {
            return KeyAxis(pos1, pos2, neg1, neg2);
        }

        var value = m.AxisFromActions(this, name, out var keys) ? (_captureBlocks ? 0f : keys) : KeyAxis(pos1, pos2, neg1, neg2);
        if (m.StickKeys is null)
        {
            // Pad y grows downwards; "Vertical" grows forwards.
            var stick = GetStick(GamepadStick.Left);
            value += name == "Horizontal" ? stick.X : -stick.Y;
        }

        return value;
    }

    private float KeyAxis(Key pos1, Key pos2, Key neg1, Key neg2)
    {
        var v = 0f;
        if (RawKey(pos1) || RawKey(pos2))
        {
            v += 1f;
        }

        if (RawKey(neg1) || RawKey(neg2))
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

/// <summary>
/// An input source whose device can be read between frames: the host pumps it while it waits,
/// so a press shorter than a frame is not lost to the device's own once-a-frame poll.
/// </summary>
public interface IInputPump
{
    void Pump();
}

/// <summary>Shortcuts to the running engine's input, for components.</summary>
public static class Input
{
    public static bool GetKey(Key key) => Engine.Current.Input.GetKey(key);

    public static bool GetKeyDown(Key key) => Engine.Current.Input.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => Engine.Current.Input.GetKeyUp(key);

    public static float GetAxis(string name) => Engine.Current.Input.GetAxis(name);

    /// <inheritdoc cref="InputState.GetMouseAxis"/>
    public static float GetMouseAxis(string name) => Engine.Current.Input.GetMouseAxis(name);

    /// <inheritdoc cref="InputState.GetStickAxis"/>
    public static float GetStickAxis(string name) => Engine.Current.Input.GetStickAxis(name);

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
