using System.Globalization;

namespace FeralArena.Platform;

/// <summary>The window: windowed, borderless or full screen, vertical sync and the frame cap.</summary>
public sealed class DisplayPage : OptionsPage
{
    private static readonly string[] s_modes = ["Windowed", "Borderless", "Full screen"];
    private OptionsChoice? _mode, _vsync, _cap;

    public DisplayPage()
        : base("Display")
    {
    }

    public override void Build(OptionsRows rows)
    {
        var o = PlayerOptions.Current;
        _mode = rows.Choice("Window", s_modes, (int)o.Mode, i => PlayerOptions.Current.SetMode((WindowMode)i));
        _vsync = rows.Toggle("Vertical sync", o.VSync, on => PlayerOptions.Current.VSync = on);
        var caps = new string[PlayerOptions.FrameCaps.Length];
        for (var i = 0; i < caps.Length; i++)
        {
            var cap = PlayerOptions.FrameCaps[i];
            caps[i] = cap == 0 ? "Off" : cap.ToString(CultureInfo.InvariantCulture);
        }

        _cap = rows.Choice("Frame cap", caps, Array.IndexOf(PlayerOptions.FrameCaps, o.FrameCap), i => PlayerOptions.Current.FrameCap = PlayerOptions.FrameCaps[i]);
    }

    /// <summary>F11 switches the window behind the page's back.</summary>
    public override void Shown()
    {
        var o = PlayerOptions.Current;
        _mode?.SetWithoutNotify((int)o.Mode);
        _vsync?.SetWithoutNotify(o.VSync ? 1 : 0);
        _cap?.SetWithoutNotify(Array.IndexOf(PlayerOptions.FrameCaps, o.FrameCap));
    }
}

/// <summary>The pages both games show, in tab order: the display, the game's view with its look rows, the audio and the game's controls.</summary>
public static class StandardPages
{
    /// <param name="game">The game's name in the settings keys.</param>
    /// <param name="defaultFieldOfView">The game's own field of view (degrees).</param>
    /// <param name="headBob">Whether the game's view bobs.</param>
    /// <param name="cameraRoll">Whether the game's view rolls.</param>
    /// <param name="map">The game's actions and bindings in the running engine.</param>
    public static List<OptionsPage> For(string game, float defaultFieldOfView, bool headBob, bool cameraRoll, Func<ActionMap> map)
    {
        var view = new ViewPage(game, defaultFieldOfView, headBob, cameraRoll);
        view.MoreRows.Add(rows => LookRows.Add(rows, map));
        return [new DisplayPage(), view, new AudioPage(), new ControlsPage(map)];
    }
}

/// <summary>
/// How the game's view moves: its field of view and, where the game has them, the bob and the
/// roll of the view with the stride. More rows (look speeds, invert Y) go in <see cref="MoreRows"/>.
/// </summary>
public sealed class ViewPage : OptionsPage
{
    private readonly string _game;
    private readonly float _defaultFieldOfView;
    private readonly bool _headBob;
    private readonly bool _cameraRoll;
    private OptionsSlider? _fov;

    /// <param name="game">The game's name in the settings keys.</param>
    /// <param name="defaultFieldOfView">The game's own field of view (degrees).</param>
    /// <param name="headBob">Whether the game's view bobs.</param>
    /// <param name="cameraRoll">Whether the game's view rolls.</param>
    public ViewPage(string game, float defaultFieldOfView, bool headBob, bool cameraRoll)
        : base("View")
    {
        _game = game;
        _defaultFieldOfView = defaultFieldOfView;
        _headBob = headBob;
        _cameraRoll = cameraRoll;
    }

    /// <summary>Rows a game adds under the page's own.</summary>
    public List<Action<OptionsRows>> MoreRows { get; } = [];

    public override void Build(OptionsRows rows)
    {
        var o = PlayerOptions.Current;
        _fov = rows.Slider("Field of view", PlayerOptions.MinFieldOfView, PlayerOptions.MaxFieldOfView, o.FieldOfView(_game, _defaultFieldOfView),
            v => ((int)v).ToString(CultureInfo.InvariantCulture) + "°", v => PlayerOptions.Current.SetFieldOfView(_game, v), wholeNumbers: true);
        if (_headBob)
        {
            rows.Toggle("Head bob", o.HeadBob, on => PlayerOptions.Current.HeadBob = on);
        }

        if (_cameraRoll)
        {
            rows.Toggle("Camera roll", o.CameraRoll, on => PlayerOptions.Current.CameraRoll = on);
        }

        foreach (var more in MoreRows)
        {
            more(rows);
        }
    }

    public override void Shown() => _fov?.SetWithoutNotify(PlayerOptions.Current.FieldOfView(_game, _defaultFieldOfView));
}

/// <summary>The master volume and, under it, the world's sounds, the menus' sounds and the music.</summary>
public sealed class AudioPage : OptionsPage
{
    private OptionsSlider? _master, _effects, _menu, _music;

    public AudioPage()
        : base("Audio")
    {
    }

    public override void Build(OptionsRows rows)
    {
        var o = PlayerOptions.Current;
        _master = rows.Slider("Master volume", 0f, 1f, o.MasterVolume, Percent, v => PlayerOptions.Current.MasterVolume = v);
        _effects = rows.Slider("Effects", 0f, 1f, o.EffectsVolume, Percent, v => PlayerOptions.Current.EffectsVolume = v);
        _menu = rows.Slider("Menu sounds", 0f, 1f, o.MenuVolume, Percent, v => PlayerOptions.Current.MenuVolume = v);
        _music = rows.Slider("Music", 0f, 1f, o.MusicVolume, Percent, v => PlayerOptions.Current.MusicVolume = v);
    }

    /// <summary>The arena's settings panel moves the master volume too.</summary>
    public override void Shown()
    {
        var o = PlayerOptions.Current;
        _master?.SetWithoutNotify(o.MasterVolume);
        _effects?.SetWithoutNotify(o.EffectsVolume);
        _menu?.SetWithoutNotify(o.MenuVolume);
        _music?.SetWithoutNotify(o.MusicVolume);
    }

    private static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
}
