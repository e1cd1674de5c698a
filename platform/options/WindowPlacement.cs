namespace FeralArena.Platform;

/// <summary>How the game's window covers the screen.</summary>
public enum WindowMode
{
    Windowed,

    /// <summary>A window without a frame over the whole monitor; switching away is quick.</summary>
    Borderless,

    /// <summary>The monitor is the game's alone.</summary>
    FullScreen,
}

/// <summary>A rectangle in whole desktop pixels (top-left corner, y down).</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public long Overlap(PixelRect o)
    {
        long w = Math.Min(X + Width, o.X + o.Width) - Math.Max(X, o.X);
        long h = Math.Min(Y + Height, o.Y + o.Height) - Math.Max(Y, o.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>Where a remembered window goes on the monitors there are now.</summary>
public static class WindowPlacement
{
    public const int MinWidth = 320;

    public const int MinHeight = 240;

    /// <summary>
    /// <paramref name="stored"/> moved and shrunk to lie whole on the monitor it overlaps most;
    /// one that overlaps none (its monitor is gone) is centred on the first monitor. With no
    /// monitors known it stays as it is.
    /// </summary>
    public static PixelRect Fit(PixelRect stored, IReadOnlyList<PixelRect> monitors)
    {
        if (monitors.Count == 0)
        {
            return stored;
        }

        var best = -1;
        long most = 0;
        for (var i = 0; i < monitors.Count; i++)
        {
            var overlap = stored.Overlap(monitors[i]);
            if (overlap > most)
            {
                most = overlap;
                best = i;
            }
        }

        var m = monitors[best < 0 ? 0 : best];
        var w = Math.Clamp(stored.Width, Math.Min(MinWidth, m.Width), m.Width);
        var h = Math.Clamp(stored.Height, Math.Min(MinHeight, m.Height), m.Height);
        if (best < 0)
        {
            return new PixelRect(m.X + ((m.Width - w) / 2), m.Y + ((m.Height - h) / 2), w, h);
        }

        return new PixelRect(Math.Clamp(stored.X, m.X, m.X + m.Width - w), Math.Clamp(stored.Y, m.Y, m.Y + m.Height - h), w, h);
    }
}

/// <summary>The window a backend opened, as the options change it.</summary>
public interface IWindowControl
{
    WindowMode Mode { get; }

    /// <summary>The window's place and size while windowed (the last windowed ones otherwise).</summary>
    PixelRect WindowedRect { get; }

    /// <summary>The monitors there are now, the primary one first.</summary>
    IReadOnlyList<PixelRect> Monitors { get; }

    /// <summary>The size of what the game draws on in the current mode: the window, or in either full screen the monitor it covers.</summary>
    (int Width, int Height) ScreenSize { get; }

    /// <summary>Switches to <paramref name="mode"/>; back in a window, it takes <paramref name="windowed"/> when given.</summary>
    void SetMode(WindowMode mode, PixelRect? windowed = null);

    void SetVSync(bool on);
}
