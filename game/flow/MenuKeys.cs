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
        if (PopUp is { ActiveSelf: true } && DesktopBindings.Down(Engine.Current.Input, DesktopBindings.For(Bindings, DesktopAction.Back)))
        {
            PopUp.SetActive(false);
        }
    }
}
