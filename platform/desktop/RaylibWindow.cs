/*
 * Switches the raylib window between windowed, borderless and full screen, and reports its
 * rectangle, its monitors and its vsync state to the options. Mode records which of raylib's two
 * toggles is on, so SetMode can undo that one before it applies the next. The windowed rectangle
 * is saved before any switch, because the live window no longer shows it afterwards.
 */
using Raylib_cs;

namespace FeralArena.Platform.Rendering;

/// <summary>The raylib window as the options switch it: windowed, borderless or full screen, vsync.</summary>
internal sealed class RaylibWindow : IWindowControl
{
    /// <summary>
    /// Refilled on each read of Monitors, so a list a caller holds changes with the next read.
    /// </summary>
    private readonly List<PixelRect> _monitors = [];
    /// <summary>
    /// Last known windowed rectangle; while Mode is Windowed the live window is read instead.
    /// </summary>
    private PixelRect _windowed;

    public RaylibWindow()
    {
        Mode = Raylib.IsWindowFullscreen() ? WindowMode.FullScreen
            : Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? WindowMode.Borderless
            : WindowMode.Windowed;
        _windowed = Current();
    }

    public WindowMode Mode { get; private set; }

    public PixelRect WindowedRect => Mode == WindowMode.Windowed ? Current() : _windowed;

    public IReadOnlyList<PixelRect> Monitors
    {
        get
        {
            _monitors.Clear();
            var count = Raylib.GetMonitorCount();
            for (var i = 0; i < count; i++)
            {
                var at = Raylib.GetMonitorPosition(i);
                _monitors.Add(new PixelRect((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
            }

            return _monitors;
        }
    }

    /// <summary>
    /// Window size when windowed, otherwise the full size of the monitor the window is on.
    /// </summary>
    public (int Width, int Height) ScreenSize
    {
        get
        {
            if (Mode == WindowMode.Windowed)
            {
                return (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            }

            var monitor = Raylib.GetCurrentMonitor();
            return (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        }
    }

    public void SetMode(WindowMode mode, PixelRect? windowed = null)
    {
        // Must run before the toggles below: a given rectangle wins, then the live window, then
        // the one saved on leaving windowed mode.
        _windowed = windowed ?? (Mode == WindowMode.Windowed ? Current() : _windowed);

        // Back to a window first: raylib switches each kind of full screen on and off by itself.
        if (Mode == WindowMode.FullScreen)
        {
            Raylib.ToggleFullscreen();
        }
        else if (Mode == WindowMode.Borderless)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        Mode = WindowMode.Windowed;
        switch (mode)
        {
            case WindowMode.Windowed:
                Place(_windowed);
                break;
            case WindowMode.Borderless:
                Raylib.ToggleBorderlessWindowed();
                Mode = WindowMode.Borderless;
                break;
            case WindowMode.FullScreen:
                // The monitor's own resolution, not the window's, becomes the screen's.
                var monitor = Raylib.GetCurrentMonitor();
                // A 1280x720 window on a 1920x1080 monitor grows to 1920x1080 here; _windowed
                // still holds 1280x720 for the way back.
                Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
                Raylib.ToggleFullscreen();
                Mode = WindowMode.FullScreen;
                break;
        }
    }

    public void SetVSync(bool on)
    {
        if (on)
        {
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    private static PixelRect Current()
    {
        var at = Raylib.GetWindowPosition();
        // The position's fractions are cut off towards zero.
        return new PixelRect((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private void Place(PixelRect r)
    {
        Raylib.SetWindowSize(r.Width, r.Height);
        Raylib.SetWindowPosition(r.X, r.Y);
        _windowed = r;
    }
}
