using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>The menu's keyboard: the back key (Esc) closes the other-games pop-up.</summary>
public sealed class MenuKeys : Component
{
    public GameObject? PopUp;

    public DesktopBinding[] Bindings = DesktopBindings.Default;

    protected override void Start() => DesktopBindings.Use(Engine.Current);

    protected override void Update()
    {
        // Over a house card the key is the card's.
        if (PopUp is { ActiveSelf: true } && !HouseAdService.CardOrQuestionShows && DesktopBindings.Down(Engine.Current.Input, DesktopBindings.For(Bindings, DesktopAction.Back)))
        {
            PopUp.SetActive(false);
        }
    }
}
