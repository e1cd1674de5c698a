using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>The arena's options screen: the engine's screen in the arena's colours and languages, with the arena's pages.</summary>
public static class ArenaOptions
{
    /// <summary>The arena's name in the options' settings keys.</summary>
    public const string Game = "Arena";

    public static OptionsStyle Style() => new()
    {
        Panel = UiFactory.PanelColor.WithAlpha(0.97f),
        Button = UiFactory.ButtonColor,
        Text = UiFactory.TextColor,
        Accent = UiFactory.AccentColor,
        Translate = Translations.InCurrentLanguage,
        Numbers = Translations.Numbers(Language.CurrentCode()),
        Click = Synth.ClickSound(),
    };

    /// <summary>The pages in tab order.</summary>
    public static List<OptionsPage> Pages() => [new DisplayPage(), View(), new AudioPage(), Controls()];

    /// <summary>The arena's view: its field of view (the aim zoom scales with it) and the roll of its camera shake; it has no head bob.</summary>
    public static ViewPage View()
    {
        var page = new ViewPage(Game, Weapon.DefaultFieldOfView, headBob: false, cameraRoll: true);
        page.MoreRows.Add(rows => LookRows.Add(rows, static () => DesktopBindings.Use(Engine.Current)));
        return page;
    }

    /// <summary>The "Controls" tab.</summary>
    public static OptionsPage Controls() => new ControlsPage(static () => DesktopBindings.Use(Engine.Current));

    /// <summary>The screen, closed.</summary>
    public static OptionsScreen Build() => OptionsScreen.Build(Style(), Pages());
}
