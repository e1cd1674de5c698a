using System.Numerics;

namespace FeralArena.Platform;

/// <summary>
/// Input for tests and headless runs: what is queued between frames is applied at the next
/// frame's poll; held keys stay held until released.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<Action<InputState, ScreenInfo>> _next = [];
    private readonly Dictionary<string, float> _heldAxes = new(StringComparer.Ordinal);

    /// <summary>Called at every poll after the queued actions; a bot drives input through it.</summary>
    public Action<InputState, ScreenInfo>? EveryFrame { get; set; }

    public ScriptedInput Hold(Key key) => Queue((i, _) => i.SetKey(key, true));

    public ScriptedInput Release(Key key) => Queue((i, _) => i.SetKey(key, false));

    /// <summary>Down and up within the next frame.</summary>
    public ScriptedInput Tap(Key key) => Queue((i, _) => i.TapKey(key));

    public ScriptedInput Mouse(MouseButton b, bool down) => Queue((i, _) => i.SetMouseButton(b, down));

    /// <summary>Plugs a gamepad in or pulls it out.</summary>
    public ScriptedInput Pad(bool connected) => Queue((i, _) => i.SetPadConnected(connected));

    /// <summary>Presses or releases a pad button (plugging the pad in first when it is out).</summary>
    public ScriptedInput PadButton(GamepadButton b, bool down) => Queue((i, _) =>
    {
        i.SetPadConnected(true);
        i.SetPadButton(b, down);
    });

    /// <summary>Leans a pad axis; it stays there until moved again.</summary>
    public ScriptedInput PadAxis(GamepadAxis axis, float value) => Queue((i, _) =>
    {
        i.SetPadConnected(true);
        i.SetPadAxis(axis, value);
    });

    public ScriptedInput MoveMouse(Vector2 delta) => Queue((i, _) =>
    {
        i.AddMouseDelta(delta);
        i.SetMousePosition(i.MousePosition + delta);
    });

    /// <summary>Keeps adding <paramref name="value"/> to axis <paramref name="name"/> every frame until set to 0.</summary>
    public ScriptedInput HoldAxis(string name, float value)
    {
        if (value == 0f)
        {
            _heldAxes.Remove(name);
        }
        else
        {
            _heldAxes[name] = value;
        }

        return this;
    }

    public ScriptedInput PointerDown(int id, Vector2 at) => Queue((i, _) => i.AddPointerEvent(new PointerEvent(id, PointerPhase.Down, at)));

    public ScriptedInput PointerMove(int id, Vector2 to) => Queue((i, _) => i.AddPointerEvent(new PointerEvent(id, PointerPhase.Move, to)));

    public ScriptedInput PointerUp(int id, Vector2 at) => Queue((i, _) => i.AddPointerEvent(new PointerEvent(id, PointerPhase.Up, at)));

    public ScriptedInput ScreenSize(int width, int height) => Queue((_, s) =>
    {
        s.Width = width;
        s.Height = height;
    });

    public ScriptedInput Queue(Action<InputState, ScreenInfo> action)
    {
        _next.Add(action);
        return this;
    }

    public void Poll(InputState input, ScreenInfo screen)
    {
        foreach (var a in _next)
        {
            a(input, screen);
        }

        _next.Clear();
        foreach (var (name, value) in _heldAxes)
        {
            input.AddAxis(name, value);
        }

        EveryFrame?.Invoke(input, screen);
    }
}
