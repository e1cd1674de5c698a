using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>The kit's options screen: the engine's screen in the kit's colours, with the kit's pages.</summary>
public static class KitOptions
{
    /// <summary>The kit's name in the options' settings keys.</summary>
    public const string Game = "Kit";

    public static OptionsStyle Style() => new()
    {
        // Opaque: nothing of the panel or the yard under it shows through the rows.
        Panel = new Color(0.1f, 0.08f, 0.11f, 1f),
        Button = new Color(0.2f, 0.17f, 0.2f, 0.95f),
        Text = KitLook.Hud,
        Accent = KitLook.HudAccent,
        Click = Synth.ClickSound(),
    };

    /// <summary>The pages in tab order.</summary>
    public static List<OptionsPage> Pages() => [new DisplayPage(), View(), new AudioPage(), Controls()];

    /// <summary>The kit's view: its field of view and the bob of the eyes with the stride; it never rolls the view.</summary>
    public static ViewPage View()
    {
        var page = new ViewPage(Game, PlayerBuilder.FieldOfView, headBob: true, cameraRoll: false);
        page.MoreRows.Add(rows => LookRows.Add(rows, static () => KitControls.Use(Engine.Current)));
        return page;
    }

    /// <summary>The "Controls" tab.</summary>
    public static OptionsPage Controls() => new ControlsPage(static () => KitControls.Use(Engine.Current));

    /// <summary>The screen, closed.</summary>
    public static OptionsScreen Build() => OptionsScreen.Build(Style(), Pages());
}
