using System.Numerics;
using Raylib_cs;
using GamepadAxis = FeralArena.Platform.GamepadAxis;
using GamepadButton = FeralArena.Platform.GamepadButton;
using RlMouseButton = Raylib_cs.MouseButton;
using RlPadAxis = Raylib_cs.GamepadAxis;
using RlPadButton = Raylib_cs.GamepadButton;

namespace FeralArena.Platform.Rendering;

/// <summary>
/// Reads the window's keyboard, mouse and touch points into the engine's input each frame.
/// A key or mouse button pressed and released between two frames still shows as pressed and
/// released (see <see cref="ButtonEvents"/>). The left mouse button is pointer 0; extra touch points are 1 and up.
/// The first gamepad the window knows is read too, and looked for again every frame, so one
/// plugged in mid-game works at once and one pulled out leaves the keyboard and mouse alone.
/// </summary>
internal sealed class RaylibInput : IInputSource, IInputPump
{
    private const int PadSlots = 4;
    private static readonly (Key Key, int Code)[] s_keys = BuildKeyTable();
    private static readonly (GamepadButton Button, RlPadButton Rl)[] s_padButtons =
    [
        (GamepadButton.A, RlPadButton.RightFaceDown), (GamepadButton.B, RlPadButton.RightFaceRight),
        (GamepadButton.X, RlPadButton.RightFaceLeft), (GamepadButton.Y, RlPadButton.RightFaceUp),
        (GamepadButton.LeftBumper, RlPadButton.LeftTrigger1), (GamepadButton.RightBumper, RlPadButton.RightTrigger1),
        (GamepadButton.LeftTrigger, RlPadButton.LeftTrigger2), (GamepadButton.RightTrigger, RlPadButton.RightTrigger2),
        (GamepadButton.Select, RlPadButton.MiddleLeft), (GamepadButton.Start, RlPadButton.MiddleRight),
        (GamepadButton.LeftStick, RlPadButton.LeftThumb), (GamepadButton.RightStick, RlPadButton.RightThumb),
        (GamepadButton.DPadUp, RlPadButton.LeftFaceUp), (GamepadButton.DPadDown, RlPadButton.LeftFaceDown),
        (GamepadButton.DPadLeft, RlPadButton.LeftFaceLeft), (GamepadButton.DPadRight, RlPadButton.LeftFaceRight),
    ];

    private int _pad = -1;
    private readonly ButtonEvents _buttons = new(new RaylibButtons(), s_keys);
    private readonly System.Text.StringBuilder _typed = new();
    private Vector2 _delta;
    private float _wheel;
    private readonly Dictionary<int, Vector2> _touches = [];
    private readonly List<int> _touchGone = [];
    private bool _mouseDown;
    private bool _cursorLocked;
    // Polls whose mouse motion is dropped: the window's first ones, and those after capturing
    // or freeing the cursor, which warp it; such jumps are no motion of the player's.
    private int _skipDeltas = 3;
    private Vector2 _lastMouse;

    public void Poll(InputState input, ScreenInfo screen)
    {
        screen.Width = Raylib.GetScreenWidth();
        screen.Height = Raylib.GetScreenHeight();
        screen.FullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();
        screen.Focused = Raylib.IsWindowFocused();

        _buttons.Apply(input);
        DrainText();
        if (_typed.Length > 0)
        {
            input.AddTypedText(_typed.ToString());
            _typed.Clear();
        }

        var mouse = Raylib.GetMousePosition();
        input.SetMousePosition(mouse);
        DrainMotion();
        if (_skipDeltas > 0)
        {
            _skipDeltas--;
        }
        else
        {
            input.AddMouseDelta(_delta);
        }

        input.AddMouseWheel(_wheel);
        _delta = Vector2.Zero;
        _wheel = 0f;

        if (input.CursorLocked != _cursorLocked)
        {
            _cursorLocked = input.CursorLocked;
            _skipDeltas = 2;
            if (_cursorLocked)
            {
                Raylib.DisableCursor();
            }
            else
            {
                Raylib.EnableCursor();
            }
        }

        PointerFromMouse(input, mouse);
        PointersFromTouch(input);
        PollPad(input);
    }

    private void PollPad(InputState input)
    {
        // A working pad is kept even if another appears in a lower slot. Only when it is gone, or
        // none was known, does the search take the lowest slot that answers.
        if (_pad < 0 || !Raylib.IsGamepadAvailable(_pad))
        {
            var found = -1;
            for (var i = 0; i < PadSlots && found < 0; i++)
            {
                found = Raylib.IsGamepadAvailable(i) ? i : -1;
            }

            // With no pad at all, found and _pad are both -1, so the search in each poll logs
            // nothing.
            if (found != _pad)
            {
                Log.Info(found >= 0 ? $"gamepad connected: {Raylib.GetGamepadName_(found)}" : "gamepad disconnected");
            }

            _pad = found;
        }

        if (_pad < 0)
        {
            if (input.PadConnected)
            {
                input.SetPadConnected(false);
            }

            return;
        }

        input.SetPadConnected(true);
        foreach (var (button, rl) in s_padButtons)
        {
            input.SetPadButton(button, Raylib.IsGamepadButtonDown(_pad, rl) || Raylib.IsGamepadButtonPressed(_pad, rl));
        }

        input.SetPadAxis(GamepadAxis.LeftX, Raylib.GetGamepadAxisMovement(_pad, RlPadAxis.LeftX));
        input.SetPadAxis(GamepadAxis.LeftY, Raylib.GetGamepadAxisMovement(_pad, RlPadAxis.LeftY));
        input.SetPadAxis(GamepadAxis.RightX, Raylib.GetGamepadAxisMovement(_pad, RlPadAxis.RightX));
        input.SetPadAxis(GamepadAxis.RightY, Raylib.GetGamepadAxisMovement(_pad, RlPadAxis.RightY));

        // Triggers rest at -1 and are fully in at 1.
        input.SetPadAxis(GamepadAxis.LeftTrigger, MathF.Max(0f, (Raylib.GetGamepadAxisMovement(_pad, RlPadAxis.LeftTrigger) + 1f) * 0.5f));
        // Maps -1 to 0, 0 to 0.5 and 1 to 1; Max keeps a reading slightly below -1 from turning
        // negative.
        input.SetPadAxis(GamepadAxis.RightTrigger, MathF.Max(0f, (Raylib.GetGamepadAxisMovement(_pad, RlPadAxis.RightTrigger) + 1f) * 0.5f));
    }

    /// <summary>
    /// Lets the window deliver its events while the host waits for the next frame, first taking
    /// what its poll would throw away (the queued presses, typed text, motion, the wheel).
    /// </summary>
    public void Pump()
    {
        _buttons.BeforePoll();
        DrainText();
        DrainMotion();
        Raylib.PollInputEvents();
        _buttons.AfterPoll();
    }

    private void DrainText()
    {
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            _typed.Append(char.ConvertFromUtf32(c));
        }
    }

    private void DrainMotion()
    {
        _delta += Raylib.GetMouseDelta();
        _wheel += Raylib.GetMouseWheelMove();
    }

    private static (Key, int)[] BuildKeyTable()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (var k = Key.A; k <= Key.Z; k++)
        {
            list.Add((k, KeyboardKey.A + (k - Key.A)));
        }

        for (var k = Key.Alpha0; k <= Key.Alpha9; k++)
        {
            list.Add((k, KeyboardKey.Zero + (k - Key.Alpha0)));
        }

        for (var k = Key.F1; k <= Key.F12; k++)
        {
            list.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        }

        list.AddRange([
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        ]);
        return [.. list.Select(e => (e.Item1, (int)e.Item2))];
    }

    private void PointerFromMouse(InputState input, Vector2 mouse)
    {
        // A locked cursor is for looking around, not for pressing widgets.
        var down = !_cursorLocked && input.MouseHeldNow(FeralArena.Platform.MouseButton.Left);
        var tapped = !_cursorLocked && input.MousePressedNow(FeralArena.Platform.MouseButton.Left) && !down;
        if ((down || tapped) && !_mouseDown)
        {
            input.AddPointerEvent(new PointerEvent(0, PointerPhase.Down, mouse));
        }
        else if (down && mouse != _lastMouse)
        {
            input.AddPointerEvent(new PointerEvent(0, PointerPhase.Move, mouse));
        }

        if (!down && (_mouseDown || tapped))
        {
            input.AddPointerEvent(new PointerEvent(0, PointerPhase.Up, mouse));
        }

        _mouseDown = down;
        _lastMouse = mouse;
    }

    private void PointersFromTouch(InputState input)
    {
        // On the desktop raylib reports the mouse as touch 0; only further touches are fingers of their own.
        var count = Raylib.GetTouchPointCount();
        _touchGone.Clear();
        // Start by taking every known finger as lifted; the loop below strikes out those still
        // reported.
        foreach (var id in _touches.Keys)
        {
            _touchGone.Add(id);
        }

        for (var i = 1; i < count; i++)
        {
            // Adding one keeps fingers off id 0, which is the mouse: raylib's id 0 becomes pointer
            // 1.
            var id = Raylib.GetTouchPointId(i) + 1;
            var pos = Raylib.GetTouchPosition(i);
            _touchGone.Remove(id);
            if (!_touches.TryGetValue(id, out var last))
            {
                input.AddPointerEvent(new PointerEvent(id, PointerPhase.Down, pos));
            }
            else if (last != pos)
            {
                input.AddPointerEvent(new PointerEvent(id, PointerPhase.Move, pos));
            }

            _touches[id] = pos;
        }

        // A lifted finger has no position any more, so Up uses the last one stored. Walking the
        // separate list allows removal from _touches here.
        foreach (var id in _touchGone)
        {
            input.AddPointerEvent(new PointerEvent(id, PointerPhase.Up, _touches[id]));
            _touches.Remove(id);
        }
    }
}

/// <summary>Raylib's keyboard queue and button states.</summary>
internal sealed class RaylibButtons : IButtonDevice
{
    public int NextKeyPressed() => Raylib.GetKeyPressed();

    public bool KeyDown(int code) => Raylib.IsKeyDown((KeyboardKey)code);

    public bool MouseDown(int button) => Raylib.IsMouseButtonDown((RlMouseButton)button);
}
