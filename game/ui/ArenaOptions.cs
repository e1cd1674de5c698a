using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>The arena's options screen: the engine's screen in the arena's colours and languages, with the arena's pages.</summary>
public static class ArenaOptions
{
    /// <summary>The arena's name in the options' settings keys.</summary>
    public const string Game = "Arena";

    public static OptionsStyle Style() => new()
    {
        // Opaque: nothing of the settings panel or the round under it shows through the rows.
        Panel = UiFactory.PanelColor.WithAlpha(1f),
        Button = UiFactory.ButtonColor,
        Text = UiFactory.TextColor,
        Accent = UiFactory.AccentColor,
        Translate = Translations.InCurrentLanguage,
        Numbers = Translations.Numbers(Language.CurrentCode()),
        Click = Synth.ClickSound(),
    };

    /// <summary>The pages in tab order; the arena's view has the roll of its camera shake but no head bob, and the aim zoom scales with its field of view.</summary>
    public static List<OptionsPage> Pages() =>
        StandardPages.For(Game, Weapon.DefaultFieldOfView, headBob: false, cameraRoll: true, static () => DesktopBindings.Use(Engine.Current));

    /// <summary>The screen, closed.</summary>
    public static OptionsScreen Build() => OptionsScreen.Build(Style(), Pages());

    /// <summary>
    /// The screen, closed, over a panel with its own master volume <paramref name="volume"/>: the
    /// slider shows the screen's choice again once the screen closes.
    /// </summary>
    public static OptionsScreen Build(Slider? volume)
    {
        var screen = Build();
        screen.OnClose.Add(() => ShowVolume(volume));
        return screen;
    }

    /// <summary>
    /// A panel's master volume slider made the master volume, unless <paramref name="options"/> is
    /// open over it: the screen's own slider has the say then, and the stale one must not undo it.
    /// </summary>
    public static void StoreVolume(Slider? volume, OptionsScreen? options)
    {
        if (volume is null || options is { IsOpen: true })
        {
            return;
        }

        Prefs.SetFloat(SettingsKeys.Volume, volume.Value);
        AudioListener.Volume = Prefs.GetFloat(SettingsKeys.Volume);
    }

    /// <summary>Puts the stored master volume on <paramref name="volume"/> without storing it back.</summary>
    public static void ShowVolume(Slider? volume)
    {
        if (volume is not null && Prefs.HasKey(SettingsKeys.Volume))
        {
            volume.SetValueWithoutNotify(Prefs.GetFloat(SettingsKeys.Volume));
        }
    }
}
