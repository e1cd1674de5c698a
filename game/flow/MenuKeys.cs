using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>The menu's keyboard: the back key (Esc) closes the card of keys, else the options screen, else the other-games pop-up.</summary>
public sealed class MenuKeys : Component
{
    public GameObject? PopUp;

    public OptionsScreen? Options;

    /// <summary>The first launch's card of keys, over everything else of the menu.</summary>
    public KeysCard? Keys;

    public DesktopBinding[] Bindings = DesktopBindings.Default;

    protected override void Start() => DesktopBindings.Use(Engine.Current);

    protected override void Update()
    {
        // Over a house card the key is the card's.
        if (HouseAdService.CardOrQuestionShows || !DesktopBindings.Down(Engine.Current.Input, DesktopBindings.For(Bindings, DesktopAction.Back)))
        {
            return;
        }

        // The card of keys shows over all; the options screen over the pop-up.
        if (Keys is { Showing: true })
        {
            Keys.Close();
        }
        else if (Options is { IsOpen: true })
        {
            Options.Back();
        }
        else if (PopUp is { ActiveSelf: true })
        {
            PopUp.SetActive(false);
        }
    }
}
