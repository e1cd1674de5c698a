namespace FeralArena.Platform;

/// <summary>
/// The settings keys of the player's options (the README's settings table lists them). Every one
/// is read once at start; one that is damaged (another type, out of range) reads its default
/// with one warning.
/// </summary>
public static class OptionKeys
{
    /// <summary>Float 0..1, default 1: the master volume, the arena's own "Volume".</summary>
    public const string MasterVolume = "Volume";

    /// <summary>Float 0..1, default 1: the world's sounds under the master volume.</summary>
    public const string EffectsVolume = "Options.EffectsVolume";

    /// <summary>Float 0..1, default 1: the menus' sounds under the master volume.</summary>
    public const string MenuVolume = "Options.MenuVolume";

    /// <summary>Float 0..1, default 1: the music under the master volume.</summary>
    public const string MusicVolume = "Options.MusicVolume";

    /// <summary>String "windowed" (default), "borderless" or "fullscreen".</summary>
    public const string WindowMode = "Options.WindowMode";

    /// <summary>Integers: the window's size and top-left corner in pixels, stored at exit while windowed.</summary>
    public const string WindowWidth = "Options.WindowWidth";

    public const string WindowHeight = "Options.WindowHeight";

    public const string WindowX = "Options.WindowX";

    public const string WindowY = "Options.WindowY";

    /// <summary>Integer 1 (default) or 0: wait for the screen's refresh.</summary>
    public const string VSync = "Options.VSync";

    /// <summary>Integer 0 (off, default), 30, 60, 120 or 144: the most frames a second.</summary>
    public const string FrameCap = "Options.FrameCap";

    /// <summary>Integer 1 (default) or 0: the kit's view bobs with the stride.</summary>
    public const string HeadBob = "Options.HeadBob";

    /// <summary>Integer 1 (default) or 0: the arena's view rolls with the stride (its camera shake).</summary>
    public const string CameraRoll = "Options.CameraRoll";

    /// <summary>Float 60..110 degrees: the field of view of game <paramref name="game"/> ("Arena" 80, "Kit" 65 by default).</summary>
    public static string FieldOfView(string game) => "Options." + game + ".FieldOfView";
}
