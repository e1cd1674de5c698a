using System.Numerics;

namespace FeralArena.Platform;

/// <summary>An axis-aligned rectangle in pixels or canvas units.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Position => new(X, Y);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + (Width / 2f), Y + (Height / 2f));

    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
}

/// <summary>Orientation of the screen.</summary>
public enum ScreenOrientation
{
    LandscapeLeft,
    LandscapeRight,
    Portrait,
    PortraitUpsideDown,
}

/// <summary>The screen the game draws on, in pixels; the window backend keeps it current.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    /// <summary>The part of the screen clear of notches and rounded corners, origin top left; the whole screen on the desktop.</summary>
    public Rect? SafeAreaOverride { get; set; }

    public Rect SafeArea => SafeAreaOverride ?? new Rect(0, 0, Width, Height);

    public ScreenOrientation Orientation => Width >= Height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;

    public float Dpi { get; set; } = 96f;

    public bool FullScreen { get; set; }

    /// <summary>The window has the keyboard (always, headless).</summary>
    public bool Focused { get; set; } = true;

    /// <summary>The device language as a two-letter code ("en" when unknown).</summary>
    public string SystemLanguage { get; set; } = "en";

    /// <summary>
    /// The two-letter language of a desktop locale: the first set of LC_ALL, LC_MESSAGES and LANG
    /// ("ru_RU.UTF-8" gives "ru"); "en" for the C and POSIX locales or anything else unreadable.
    /// </summary>
    public static string LanguageFromEnvironment(Func<string, string?> variable)
    {
        string[] names = ["LC_ALL", "LC_MESSAGES", "LANG"];
        foreach (var name in names)
        {
            // An empty variable counts as unset, as it does for the C library.
            if (variable(name) is not { Length: > 0 } locale)
            {
                continue;
            }

            var end = locale.IndexOfAny(['_', '.', '@', '-']);
            var language = end < 0 ? locale : locale[..end];
            return language.Length == 2 && char.IsAsciiLetter(language[0]) && char.IsAsciiLetter(language[1]) ? language.ToLowerInvariant() : "en";
        }

        return "en";
    }
}

/// <summary>Shortcuts to the running engine's screen.</summary>
public static class Screen
{
    public static int Width => Engine.Current.Screen.Width;

    public static int Height => Engine.Current.Screen.Height;

    public static Rect SafeArea => Engine.Current.Screen.SafeArea;

    public static ScreenOrientation Orientation => Engine.Current.Screen.Orientation;
}
