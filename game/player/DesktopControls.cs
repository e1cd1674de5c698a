using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// Keyboard and mouse on the desktop: Space jumps, E uses a ladder whose button is shown, Tab
/// toggles mouse look, which captures the cursor and turns the view as a drag would, and Esc
/// opens and closes the settings panel. The cursor is free while a HUD panel waits for a click.
/// </summary>
public sealed class DesktopControls : Component
{
    public Character? Character;
    public CameraController? CameraController;
    public List<Ladder> Ladders = [];

    /// <summary>The HUD whose settings Esc opens and closes.</summary>
    public UserInterface? Hud;

    /// <summary>The settings panel's caption that names the mouse-look state.</summary>
    public Text? Caption;

    /// <summary>Mouse look is on; stored under "MouseLook".</summary>
    public bool MouseLook { get; private set; }

    protected override void Start() => SetMouseLook(Prefs.GetInt(SettingsKeys.MouseLook) == 1);

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Space))
        {
            Character?.Jump();
        }

        if (Input.GetKeyDown(Key.E))
        {
            foreach (var ladder in Ladders)
            {
                if (ladder._button is { ActiveInHierarchy: true })
                {
                    ladder.UseLadder();
                    break;
                }
            }
        }

        if (Input.GetKeyDown(Key.Tab))
        {
            SetMouseLook(!MouseLook);
        }

        if (Input.GetKeyDown(Key.Escape) && Hud is not null)
        {
            var button = Hud.SettingsMenu is { ActiveSelf: true } ? Hud.SettingsCloseButton : Hud.SettingsButton;
            button?.Click();
        }

        var panelOpen = PanelOpen();
        var captured = MouseLook && !panelOpen;
        if (Input.CursorLocked != captured)
        {
            Input.CursorLocked = captured;
            Input.CursorVisible = !captured;
        }

        if (captured && CameraController is not null && Character is { IsDead: false })
        {
            var delta = Engine.Current.Input.MouseDelta;
            if (delta.X != 0f || delta.Y != 0f)
            {
                CameraController.Look(delta.X, -delta.Y);
            }
        }
    }

    protected override void OnDisable() => Input.CursorLocked = false;

    private bool PanelOpen() =>
        Hud is not null && (Hud.SettingsMenu is { ActiveSelf: true } || Hud.ReviewPanel is { ActiveSelf: true } || Hud._noAdPanel is { ActiveSelf: true });

    /// <summary>Turns mouse look on or off, stores the choice and captures or frees the cursor.</summary>
    public void SetMouseLook(bool on)
    {
        MouseLook = on;
        Prefs.SetInt(SettingsKeys.MouseLook, on ? 1 : 0);
        Input.CursorLocked = on;
        Input.CursorVisible = !on;
        if (Caption is not null)
        {
            Caption.Value = Translations.InCurrentLanguage(on ? "Mouse look: on (Tab)" : "Mouse look: off (Tab)");
        }
    }
}
