using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// Keyboard and mouse on the desktop: Space jumps, E uses a ladder whose button is shown, Tab
/// toggles mouse look, which captures the cursor and turns the view as a drag would.
/// </summary>
public sealed class DesktopControls : Component
{
    public Character? Character;
    public CameraController? CameraController;
    public List<Ladder> Ladders = [];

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

        if (MouseLook && CameraController is not null && Character is { IsDead: false })
        {
            var delta = Engine.Current.Input.MouseDelta;
            if (delta.X != 0f || delta.Y != 0f)
            {
                CameraController.Look(delta.X, -delta.Y);
            }
        }
    }

    protected override void OnDisable() => Input.CursorLocked = false;

    /// <summary>Turns mouse look on or off, stores the choice and captures or frees the cursor.</summary>
    public void SetMouseLook(bool on)
    {
        MouseLook = on;
        Prefs.SetInt(SettingsKeys.MouseLook, on ? 1 : 0);
        Input.CursorLocked = on;
        Input.CursorVisible = !on;
        if (Caption is not null)
        {
            Caption.Value = on ? "Mouse look: on (Tab)" : "Mouse look: off (Tab)";
        }
    }
}
