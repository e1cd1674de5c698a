namespace FeralArena.Platform.Rendering;

/// <summary>The window's keyboard and mouse buttons as its event loop leaves them after each poll.</summary>
internal interface IButtonDevice
{
    /// <summary>The next key press queued since the window's last poll (its key code), or 0.</summary>
    int NextKeyPressed();

    bool KeyDown(int code);

    bool MouseDown(int button);
}

/// <summary>
/// Gathers every key and mouse-button press between two frames. The window's own poll keeps
/// only the state left at its end, so a tap (down and up within one poll) would be lost: keys
/// come from the window's queue of presses, drained before every poll, and a mouse button seen
/// down at any poll between two frames counts as pressed in the next one. The host polls the
/// window while it waits for the next frame, so a click shorter than a frame is still seen.
/// </summary>
internal sealed class ButtonEvents
{
    public const int MouseButtons = 3;

    private readonly IButtonDevice _device;
    private readonly (Key Key, int Code)[] _keys;
    private readonly HashSet<int> _queued = [];
    private readonly bool[] _mouseSeen = new bool[MouseButtons];

    public ButtonEvents(IButtonDevice device, (Key Key, int Code)[] keys)
    {
        _device = device;
        _keys = keys;
    }

    /// <summary>Before the window polls: its queue of presses is about to be emptied.</summary>
    public void BeforePoll()
    {
        for (var k = _device.NextKeyPressed(); k != 0; k = _device.NextKeyPressed())
        {
            _queued.Add(k);
        }
    }

    /// <summary>After the window polled: what is down now was pressed, even if it is up by the frame.</summary>
    public void AfterPoll()
    {
        for (var b = 0; b < MouseButtons; b++)
        {
            _mouseSeen[b] |= _device.MouseDown(b);
        }
    }

    /// <summary>Writes the frame's keys and mouse buttons into <paramref name="input"/> and starts gathering anew.</summary>
    public void Apply(InputState input)
    {
        BeforePoll();
        AfterPoll();
        foreach (var (key, code) in _keys)
        {
            var down = _device.KeyDown(code);
            var queued = _queued.Contains(code);
            if (queued && !down)
            {
                // Down and up between two frames.
                input.TapKey(key);
            }
            else if (queued && input.KeyHeldNow(key))
            {
                // Released and pressed again between two frames.
                input.TapKey(key);
                input.SetKey(key, true);
            }
            else
            {
                input.SetKey(key, down);
            }
        }

        for (var b = 0; b < MouseButtons; b++)
        {
            var button = (MouseButton)b;
            var down = _device.MouseDown(b);
            if (!down && _mouseSeen[b] && !input.MouseHeldNow(button))
            {
                input.TapMouseButton(button);
            }
            else
            {
                input.SetMouseButton(button, down);
            }

            _mouseSeen[b] = false;
        }

        _queued.Clear();
    }
}
