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

    /// <summary>The pages in tab order; the kit's eyes bob with the stride and its view never rolls.</summary>
    public static List<OptionsPage> Pages() =>
        StandardPages.For(Game, PlayerBuilder.FieldOfView, headBob: true, cameraRoll: false, static () => KitControls.Use(Engine.Current));

    /// <summary>The screen, closed.</summary>
    public static OptionsScreen Build() => OptionsScreen.Build(Style(), Pages());
}
