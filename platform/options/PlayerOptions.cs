using System.Globalization;

namespace FeralArena.Platform;

/// <summary>
/// The player's options of both games: display, view and volume. Read from the settings store
/// once, when first asked for (a damaged entry reads its default with one warning, and the
/// default is stored in its place, so the file says what the game uses); every change is stored
/// at once and applied to the engine's audio and to the window, when there is one.
/// </summary>
public sealed class PlayerOptions
{
    /// <summary>The frame caps offered, "off" (0) last.</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 144, 0];

    public const float MinFieldOfView = 60f;

    public const float MaxFieldOfView = 110f;

    /// <summary>Farthest a remembered window's corner may lie from the desktop's origin, either way (pixels).</summary>
    public const int MaxWindowOffset = 65536;

    private readonly Engine _engine;
    private readonly Dictionary<string, float> _fieldOfView = new(StringComparer.Ordinal);
    private WindowMode _mode;
    private PixelRect? _windowed;
    private bool _vsync;
    private int _frameCap;
    private bool _headBob;
    private bool _cameraRoll;

    private PlayerOptions(Engine engine)
    {
        _engine = engine;
        var s = engine.Settings;
        var mode = s.HasKey(OptionKeys.WindowMode) ? s.GetString(OptionKeys.WindowMode, "\0") : "windowed";
        _mode = mode switch
        {
            "borderless" => WindowMode.Borderless,
            "fullscreen" => WindowMode.FullScreen,
            _ => WindowMode.Windowed,
        };
        if (mode is not ("windowed" or "borderless" or "fullscreen"))
        {
            Damaged(OptionKeys.WindowMode, Describe(s, OptionKeys.WindowMode), "windowed");
            s.SetString(OptionKeys.WindowMode, "windowed");
        }

        var w = ReadInt(s, OptionKeys.WindowWidth, 0, v => v >= WindowPlacement.MinWidth && v <= 16384, forget: true);
        var h = ReadInt(s, OptionKeys.WindowHeight, 0, v => v >= WindowPlacement.MinHeight && v <= 16384, forget: true);
        var x = ReadInt(s, OptionKeys.WindowX, int.MinValue, v => v is >= -MaxWindowOffset and <= MaxWindowOffset, forget: true);
        var y = ReadInt(s, OptionKeys.WindowY, int.MinValue, v => v is >= -MaxWindowOffset and <= MaxWindowOffset, forget: true);
        if (w > 0 && h > 0 && x != int.MinValue && y != int.MinValue)
        {
            _windowed = new PixelRect(x, y, w, h);
        }

        _vsync = ReadInt(s, OptionKeys.VSync, 1, v => v is 0 or 1) == 1;
        _frameCap = ReadInt(s, OptionKeys.FrameCap, 0, v => Array.IndexOf(FrameCaps, v) >= 0);
        _headBob = ReadInt(s, OptionKeys.HeadBob, 1, v => v is 0 or 1) == 1;
        _cameraRoll = ReadInt(s, OptionKeys.CameraRoll, 1, v => v is 0 or 1) == 1;
        // The arena shows and stores the master volume itself as well; a value it never wrote stays the engine's.
        if (s.HasKey(OptionKeys.MasterVolume))
        {
            engine.MasterVolume = ReadFloat(s, OptionKeys.MasterVolume, engine.MasterVolume, 0f, 1f);
        }

        engine.EffectsVolume = ReadFloat(s, OptionKeys.EffectsVolume, 1f, 0f, 1f);
        engine.MenuVolume = ReadFloat(s, OptionKeys.MenuVolume, 1f, 0f, 1f);
        engine.MusicVolume = ReadFloat(s, OptionKeys.MusicVolume, 1f, 0f, 1f);
    }

    /// <summary>The options of <paramref name="engine"/>, read from its settings the first time.</summary>
    public static PlayerOptions Of(Engine engine)
    {
        if (engine.Services.Get<PlayerOptions>() is { } options)
        {
            return options;
        }

        options = new PlayerOptions(engine);
        engine.Services.Set(options);
        return options;
    }

    /// <summary>The running engine's options.</summary>
    public static PlayerOptions Current => Of(Engine.Current);

    /// <summary>The command line chose the window for this run: the stored choice is left as it is until the player picks another.</summary>
    public bool WindowFromCommandLine { get; private set; }

    public WindowMode Mode => _mode;

    /// <summary>The remembered windowed place and size, if one is stored.</summary>
    public PixelRect? WindowedRect => _windowed;

    public bool VSync
    {
        get => _vsync;
        set
        {
            _vsync = value;
            _engine.Settings.SetInt(OptionKeys.VSync, value ? 1 : 0);
            Window?.SetVSync(value);
        }
    }

    /// <summary>The most frames a second, 0 for no cap; a value not offered is ignored.</summary>
    public int FrameCap
    {
        get => _frameCap;
        set
        {
            if (Array.IndexOf(FrameCaps, value) < 0)
            {
                return;
            }

            _frameCap = value;
            _engine.Settings.SetInt(OptionKeys.FrameCap, value);
        }
    }

    public bool HeadBob
    {
        get => _headBob;
        set
        {
            _headBob = value;
            _engine.Settings.SetInt(OptionKeys.HeadBob, value ? 1 : 0);
        }
    }

    public bool CameraRoll
    {
        get => _cameraRoll;
        set
        {
            _cameraRoll = value;
            _engine.Settings.SetInt(OptionKeys.CameraRoll, value ? 1 : 0);
        }
    }

    public float MasterVolume
    {
        get => _engine.MasterVolume;
        set
        {
            _engine.MasterVolume = value;
            _engine.Settings.SetFloat(OptionKeys.MasterVolume, _engine.MasterVolume);
        }
    }

    public float EffectsVolume
    {
        get => _engine.EffectsVolume;
        set
        {
            _engine.EffectsVolume = value;
            _engine.Settings.SetFloat(OptionKeys.EffectsVolume, _engine.EffectsVolume);
        }
    }

    public float MenuVolume
    {
        get => _engine.MenuVolume;
        set
        {
            _engine.MenuVolume = value;
            _engine.Settings.SetFloat(OptionKeys.MenuVolume, _engine.MenuVolume);
        }
    }

    public float MusicVolume
    {
        get => _engine.MusicVolume;
        set
        {
            _engine.MusicVolume = value;
            _engine.Settings.SetFloat(OptionKeys.MusicVolume, _engine.MusicVolume);
        }
    }

    private IWindowControl? Window => _engine.Services.Get<IWindowControl>();

    /// <summary>Game <paramref name="game"/>'s field of view in degrees (60 to 110); <paramref name="fallback"/> until one is stored.</summary>
    public float FieldOfView(string game, float fallback)
    {
        if (!_fieldOfView.TryGetValue(game, out var fov))
        {
            fov = ReadFloat(_engine.Settings, OptionKeys.FieldOfView(game), Math.Clamp(fallback, MinFieldOfView, MaxFieldOfView), MinFieldOfView, MaxFieldOfView);
            _fieldOfView[game] = fov;
        }

        return fov;
    }

    public void SetFieldOfView(string game, float degrees)
    {
        if (float.IsNaN(degrees))
        {
            return;
        }

        var fov = Math.Clamp(degrees, MinFieldOfView, MaxFieldOfView);
        _fieldOfView[game] = fov;
        _engine.Settings.SetFloat(OptionKeys.FieldOfView(game), fov);
    }

    /// <summary>
    /// The field of view for a zoom designed as <paramref name="designZoomed"/> degrees against a
    /// view of <paramref name="designView"/>, with the player's view at <paramref name="view"/>:
    /// the zoom keeps magnifying as much (the ratio of the half-angle tangents stays).
    /// </summary>
    public static float Zoomed(float designView, float designZoomed, float view)
    {
        if (view == designView)
        {
            return designZoomed;
        }

        var ratio = MathF.Tan(designZoomed * Mathx.Deg2Rad / 2f) / MathF.Tan(designView * Mathx.Deg2Rad / 2f);
        return 2f * MathF.Atan(MathF.Tan(view * Mathx.Deg2Rad / 2f) * ratio) * Mathx.Rad2Deg;
    }

    /// <summary>
    /// Puts the window as stored: its mode, and back in a window its remembered place fitted to
    /// the monitors there are now. <paramref name="commandLine"/> (the command line's
    /// <c>--window</c> or <c>--fullscreen</c>) wins for this run and is not stored.
    /// </summary>
    public void ApplyWindow(WindowMode? commandLine)
    {
        var window = Window;
        if (window is null)
        {
            return;
        }

        window.SetVSync(_vsync);
        if (commandLine is { } forced)
        {
            WindowFromCommandLine = true;
            if (forced != WindowMode.Windowed)
            {
                window.SetMode(forced);
            }

            return;
        }

        var rect = _windowed is { } stored ? WindowPlacement.Fit(stored, window.Monitors) : (PixelRect?)null;
        window.SetMode(_mode, rect);
    }

    /// <summary>The player picks <paramref name="mode"/>: stored, and the window switches.</summary>
    public void SetMode(WindowMode mode)
    {
        var window = Window;
        if (window is not null && window.Mode == WindowMode.Windowed)
        {
            Remember(window.WindowedRect);
        }

        WindowFromCommandLine = false;
        _mode = mode;
        _engine.Settings.SetString(OptionKeys.WindowMode, mode switch
        {
            WindowMode.Borderless => "borderless",
            WindowMode.FullScreen => "fullscreen",
            _ => "windowed",
        });
        window?.SetMode(mode, mode == WindowMode.Windowed && _windowed is { } r ? WindowPlacement.Fit(r, window.Monitors) : null);
    }

    /// <summary>F11: full screen from a window, a window from either full screen.</summary>
    public void ToggleFullScreen()
    {
        // Without a window there is nothing to switch, and a headless run must not change the stored choice.
        if (Window is { } window)
        {
            SetMode(window.Mode == WindowMode.Windowed ? WindowMode.FullScreen : WindowMode.Windowed);
        }
    }

    /// <summary>At exit: a window the player placed is remembered (not one the command line sized).</summary>
    public void RememberWindow()
    {
        if (Window is { Mode: WindowMode.Windowed } window && !WindowFromCommandLine)
        {
            Remember(window.WindowedRect);
        }
    }

    private void Remember(PixelRect r)
    {
        if (r.Width < WindowPlacement.MinWidth || r.Height < WindowPlacement.MinHeight)
        {
            return;
        }

        _windowed = r;
        var s = _engine.Settings;
        s.SetInt(OptionKeys.WindowX, r.X);
        s.SetInt(OptionKeys.WindowY, r.Y);
        s.SetInt(OptionKeys.WindowWidth, r.Width);
        s.SetInt(OptionKeys.WindowHeight, r.Height);
    }

    /// <summary>
    /// The stored integer, or <paramref name="fallback"/> with a warning when it is not one that
    /// <paramref name="valid"/> takes. The fallback is stored in its place, or with
    /// <paramref name="forget"/> (a window's place or size, which has no default) the entry is removed.
    /// </summary>
    private static int ReadInt(ISettingsStore s, string key, int fallback, Func<int, bool> valid, bool forget = false)
    {
        if (!s.HasKey(key))
        {
            return fallback;
        }

        // Two different fallbacks tell an integer from a value of another kind.
        var v = s.GetInt(key, 1);
        if (v != s.GetInt(key, 2) || !valid(v))
        {
            Damaged(key, Describe(s, key), forget ? "none (the window opens at its default place and size)" : fallback.ToString(CultureInfo.InvariantCulture));
            if (forget)
            {
                s.DeleteKey(key);
            }
            else
            {
                s.SetInt(key, fallback);
            }

            return fallback;
        }

        return v;
    }

    /// <summary>The stored float, or <paramref name="fallback"/> (stored in its place) with a warning when it is not from <paramref name="min"/> to <paramref name="max"/>.</summary>
    private static float ReadFloat(ISettingsStore s, string key, float fallback, float min, float max)
    {
        if (!s.HasKey(key))
        {
            return fallback;
        }

        var v = s.GetFloat(key, float.NaN);
        if (!(v >= min && v <= max))
        {
            Damaged(key, Describe(s, key), fallback.ToString(CultureInfo.InvariantCulture));
            s.SetFloat(key, fallback);
            return fallback;
        }

        return v;
    }

    private static string Describe(ISettingsStore s, string key)
    {
        // Two different fallbacks tell a stored NaN from a value of another kind.
        var f = s.GetFloat(key, float.NaN);
        if (!float.IsNaN(f) || float.IsNaN(s.GetFloat(key, 0f)))
        {
            return f.ToString(CultureInfo.InvariantCulture);
        }

        var i = s.GetInt(key, 1);
        if (i == s.GetInt(key, 2))
        {
            return i.ToString(CultureInfo.InvariantCulture);
        }

        var text = s.GetString(key, "\0");
        return text == "\0" ? "a value of another kind" : "\"" + text + "\"";
    }

    private static void Damaged(string key, string value, string fallback) =>
        Log.Warn($"The setting '{key}' holds {value}, which is not a usable value; using {fallback} instead.");
}
