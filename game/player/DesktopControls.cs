using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// Keyboard and mouse on the desktop, bound by <see cref="DesktopBindings"/>: each binding presses
/// the on-screen control a finger would, so a key does exactly what its button does. Tab toggles
/// mouse look, which captures the cursor and turns the view as a drag would; the cursor is free
/// while a HUD panel waits for a click. Esc closes the topmost panel, or opens the settings when
/// none shows. While the keyboard is in use each bound control shows its key on a small cap.
/// </summary>
public sealed class DesktopControls : Component
{
    // Key caps stay up this long after the last key press.
    private const float _capsShowFor = 30f;

    public Character? Character;
    public CameraController? CameraController;
    public List<Ladder> Ladders = [];

    /// <summary>The HUD whose controls the bindings press.</summary>
    public UserInterface? Hud;

    /// <summary>The guns of the gun window, in its order, for the number keys.</summary>
    public List<Gun> Guns = [];

    /// <summary>The weapon the number keys equip.</summary>
    public Weapon? Weapon;

    /// <summary>The settings panel's caption that names the mouse-look state.</summary>
    public Text? Caption;

    /// <summary>The bindings in force.</summary>
    public DesktopBinding[] Bindings = DesktopBindings.Default;

    private readonly List<GameObject> _caps = [];
    private GameObject? _fireCap;
    private float _capsLeft;
    private ActionMap? _map;
    private int _mapVersion;
    private bool _capsShown = true;
    private bool _flying;

    /// <summary>Mouse look is on; stored under "MouseLook".</summary>
    public bool MouseLook { get; private set; }

    /// <summary>The key caps show.</summary>
    public bool CapsShown => _capsShown;

    protected override void Start()
    {
        _map = DesktopBindings.Use(Engine.Current);
        _mapVersion = _map.Version;
        // On by default: a desktop player has a mouse and reaches for it. The stored choice wins.
        SetMouseLook(!Prefs.HasKey(SettingsKeys.MouseLook) || Prefs.GetInt(SettingsKeys.MouseLook) == 1);
        MakeCaps();
        ShowCaps(false);
    }

    protected override void Update()
    {
        var input = Engine.Current.Input;
        var captured = MouseLook && !CursorWanted();
        // An ad or the consent question covers the game: keys must not reach the controls behind it.
        var covered = AdCovers();
        // A panel over the game takes the keys; only its own (Esc, the gun window's) reach it.
        var panel = PanelOpen() || Character is { IsDead: true } || WinPanelShows();
        foreach (var b in Bindings)
        {
            if (!covered && DesktopBindings.Down(input, b) && (!panel || PanelKey(b.Action)))
            {
                Pressed(b.Action, captured || DesktopBindings.DownBesidesFinger(input, b));
            }
            else if (b.Action == DesktopAction.Aim && DesktopBindings.Up(input, b))
            {
                Press(Hud?.AimButtonOffObject);
            }
        }

        FlyJetpack(input, covered || panel);

        if (_map is not null && _map.Version != _mapVersion)
        {
            // Rebound on the controls page: the caps show the new keys.
            _mapVersion = _map.Version;
            RemakeCaps();
        }

        _capsLeft = input.AnyKeyDown ? _capsShowFor : MathF.Max(0f, _capsLeft - Time.DeltaTime);
        if ((_capsLeft > 0f) != _capsShown)
        {
            ShowCaps(_capsLeft > 0f);
        }

        // A binding may have opened or closed a panel.
        captured = MouseLook && !CursorWanted();
        if (Input.CursorLocked != captured)
        {
            Input.CursorLocked = captured;
            Input.CursorVisible = !captured;
        }

        // The stick leaves the view alone whenever the mouse does: a panel, an ad, the death panel.
        if (CameraController is null || Character is not { IsDead: false } || CursorWanted())
        {
            return;
        }

        var slow = Weapon is { IsAiming: true } ? input.Options.AimSpeed : 1f;
        var look = captured ? input.MouseLook : Vector2.Zero;

        // The stick turns at a rate; the camera takes pixels at its drag sensitivity.
        look += input.PadLook * (DesktopBindings.PadDegreesPerSecond * Time.DeltaTime * CameraController.Sensitivity);
        if (look.X != 0f || look.Y != 0f)
        {
            CameraController.Look(look.X * slow, look.Y * slow);
        }
    }

    protected override void OnDisable() => Input.CursorLocked = false;

    /// <summary>The keys a panel over the game still hears: back, the gun window's own, and the mouse-look switch.</summary>
    private static bool PanelKey(DesktopAction action) =>
        action is DesktopAction.Back or DesktopAction.Guns or DesktopAction.MouseLook or (>= DesktopAction.Gun1 and <= DesktopAction.Gun7);

    /// <summary>While the jetpack is granted, holding its key or the jump key flies it, as holding the FLY button does.</summary>
    private void FlyJetpack(InputState input, bool blocked)
    {
        if (Character is not { } character || character._jetpackButton is not { ActiveInHierarchy: true })
        {
            _flying = false;
            return;
        }

        var held = !blocked && (Held(input, DesktopAction.Jetpack) || Held(input, DesktopAction.Jump));
        if (held != _flying)
        {
            _flying = held;
            if (held)
            {
                character.JetpackUp();
            }
            else
            {
                character.JetpackUpOff();
            }
        }
    }

    private bool Held(InputState input, DesktopAction action)
    {
        var b = DesktopBindings.For(Bindings, action);
        return b.Key != Key.None && input.GetKey(b.Key);
    }

    private bool WinPanelShows() => Character?.RacingMode?._winPanel is { ActiveInHierarchy: true };

    private void Pressed(DesktopAction action, bool fires)
    {
        switch (action)
        {
            // Without mouse look the left button is the finger that presses the controls.
            case DesktopAction.Fire when fires:
                Hud?.ShootButton?.Click();
                break;
            case DesktopAction.Aim:
                Press(Hud?.AimButtonObject);
                break;
            case DesktopAction.Reload:
                Hud?.ReloadButton?.Click();
                break;
            case DesktopAction.Guns:
                if (Hud?.GunsPanel is { ActiveSelf: true })
                {
                    Hud.GunsCloseButton?.Click();
                }
                else if (!PanelOpen())
                {
                    Hud?.WeaponChooseButton?.Click();
                }

                break;
            case DesktopAction.Spell:
                Press(Hud?.SpellPanel);
                break;
            case DesktopAction.Jetpack:
                Press(Character?._jetpackButtonActivate);
                break;
            case DesktopAction.Jump:
                Character?.Jump();
                break;
            case DesktopAction.Ladder:
                foreach (var ladder in Ladders)
                {
                    if (ladder._button is { ActiveInHierarchy: true })
                    {
                        ladder.UseLadder();
                        break;
                    }
                }

                break;
            case DesktopAction.MouseLook:
                SetMouseLook(!MouseLook);
                break;
            case DesktopAction.Back:
                Back();
                break;
            case >= DesktopAction.Gun1 and <= DesktopAction.Gun7:
                TakeGun(action - DesktopAction.Gun1);
                break;
        }
    }

    /// <summary>
    /// Esc presses the topmost panel's close or back button once it can be pressed; with no panel
    /// open it opens the settings. The death panel and the race's win panel have no such button:
    /// there it does nothing.
    /// </summary>
    private void Back()
    {
        if (Hud is null)
        {
            return;
        }

        // Topmost first: the rating dialog over everything, the options screen over the settings;
        // the gun window and the advertisement panel open over the HUD, and neither leaves the
        // settings reachable behind it.
        if (RatingDialog.Open is { } rating)
        {
            rating.Close();
        }
        else if (Hud.Options is { IsOpen: true } options)
        {
            options.Back();
        }
        else if (Hud.GunsPanel is { ActiveSelf: true })
        {
            Hud.GunsCloseButton?.Click();
        }
        else if (Hud._noAdPanel is { ActiveSelf: true })
        {
            Hud.NoAdCloseButton?.Click();
        }
        else if (Hud.SettingsMenu is { ActiveSelf: true })
        {
            Hud.SettingsCloseButton?.Click();
        }
        else if (Hud.ReviewPanel is { ActiveSelf: true })
        {
            if (Hud.ReviewPanelContinueButton is { Interactable: true } next && Hud.ReviewPanelContinueTimer <= 0f)
            {
                next.Click();
            }
        }
        else if (Character is not { IsDead: true } && !WinPanelShows())
        {
            Hud.SettingsButton?.Click();
        }
    }

    /// <summary>A number key: the gun's take button in the open window, or the gun itself while no panel shows.</summary>
    private void TakeGun(int index)
    {
        if (Hud is null || index >= Hud.GunTakeButtons.Count)
        {
            return;
        }

        var take = Hud.GunTakeButtons[index];
        if (Hud.GunsPanel is { ActiveSelf: true })
        {
            take.Click();
        }
        else if (!PanelOpen() && Hud.WeaponChooseButton is { IsActiveAndEnabled: true, Interactable: true }
            && take.Interactable && index < Guns.Count && Character is { IsDead: false })
        {
            // A gun offered for a video is never handed out by a key: the window shows its offer.
            if (Hud.GunVideoButtons.Contains(take))
            {
                Hud.WeaponChooseButton.Click();
            }
            else
            {
                Weapon?.SelectWeapon(Guns[index]);
            }
        }
    }

    private static void Press(GameObject? control)
    {
        if (control is { ActiveInHierarchy: true } && control.TryGetComponent<Button>(out var button))
        {
            button.Click();
        }
    }

    private bool PanelOpen() => (Hud is not null && (Hud.StoppingPanelShows() || Hud.Options is { IsOpen: true })) || RatingDialog.Open is not null;

    private void RemakeCaps()
    {
        foreach (var cap in _caps)
        {
            Destroy(cap);
        }

        _caps.Clear();
        _fireCap = null;
        MakeCaps();
        ShowCaps(_capsShown);
    }

    /// <summary>
    /// Something waits for a click: a HUD panel, the death panel's Continue, the race's win panel,
    /// an advertisement or the consent question. The cursor is free and the mouse leaves the view alone.
    /// </summary>
    private bool CursorWanted() =>
        PanelOpen() || Character is { IsDead: true } || WinPanelShows() || AdCovers();

    private bool AdCovers() =>
        Character?._ads is { ShowingAd: true } || HouseAdService.CardOrQuestionShows;

    private void MakeCaps()
    {
        if (Hud is null)
        {
            return;
        }

        var input = Engine.Current.Input;
        foreach (var table in Bindings)
        {
            var b = table with { Cap = DesktopBindings.CapOf(input, table) };
            switch (b.Action)
            {
                case DesktopAction.Fire:
                    _fireCap = Cap(Hud.ShootButton?.GameObject, b.Cap);
                    break;
                case DesktopAction.Aim:
                    Cap(Hud.AimButtonObject, b.Cap);
                    Cap(Hud.AimButtonOffObject, b.Cap);
                    break;
                case DesktopAction.Reload:
                    Cap(Hud.ReloadButton?.GameObject, b.Cap);
                    break;
                case DesktopAction.Guns:
                    Cap(Hud.WeaponChooseButton?.GameObject, b.Cap);
                    break;
                case DesktopAction.Spell:
                    Cap(Hud.SpellPanel, b.Cap);
                    break;
                case DesktopAction.Jetpack:
                    Cap(Character?._jetpackButtonActivate, b.Cap);
                    break;
                case DesktopAction.Jump:
                    Cap(Hud.JumpButton?.GameObject, b.Cap);
                    break;
                case DesktopAction.Ladder:
                    foreach (var ladder in Ladders)
                    {
                        Cap(ladder._button, b.Cap);
                    }

                    break;
                case DesktopAction.Back:
                    Cap(Hud.SettingsButton?.GameObject, b.Cap);
                    break;
                case >= DesktopAction.Gun1 and <= DesktopAction.Gun7:
                    var i = b.Action - DesktopAction.Gun1;
                    if (i < Hud.GunTakeButtons.Count)
                    {
                        Cap(Hud.GunTakeButtons[i].GameObject, b.Cap);
                    }

                    break;
            }
        }
    }

    /// <summary>
    /// A small key cap where it covers none of the control's label nor a neighbour: inside the
    /// lower edge of a tall control (the HUD's big buttons stand close together, and the monster
    /// bar and the race's gun banner hang under the pause button); beside a low one, on the right
    /// at the screen's left edge, else on the left.
    /// </summary>
    private GameObject? Cap(GameObject? control, string key)
    {
        if (control is null || key.Length == 0)
        {
            return null;
        }

        var size = new Vector2(22f + (17f * key.Length), 40f);
        var rect = control.GetComponent<RectTransform>();
        var height = rect?.SizeDelta.Y ?? 0f;
        if (height >= 100f)
        {
            size *= 0.6f;
        }

        var (anchor, pivot, offset) = rect switch
        {
            _ when height >= 100f => (new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, height * 0.05f)),
            { AnchorMax.X: < 0.01f } => (new Vector2(1f, 0.5f), new Vector2(0f, 0.5f), new Vector2(6f, 0f)),
            _ => (new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-6f, 0f)),
        };
        var cap = UiFactory.Image(control.Transform, "Key cap", anchor, pivot, size, offset,
            new Color(0.95f, 0.95f, 0.92f, 0.95f));
        cap.RaycastTarget = false;
        UiFactory.Label(cap.Transform, "Key", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), size, Vector2.Zero, key, size.Y * 0.65f,
            color: new Color(0.1f, 0.12f, 0.16f));
        _caps.Add(cap.GameObject);
        return cap.GameObject;
    }

    private void ShowCaps(bool on)
    {
        _capsShown = on;
        foreach (var cap in _caps)
        {
            cap.SetActive(on);
        }

        // The left button fires only while it is not the finger.
        _fireCap?.SetActive(on && MouseLook);
    }

    /// <summary>Turns mouse look on or off, stores the choice and captures or frees the cursor.</summary>
    public void SetMouseLook(bool on)
    {
        MouseLook = on;
        Prefs.SetInt(SettingsKeys.MouseLook, on ? 1 : 0);
        if (on)
        {
            // The mouse turns the view: a hint about dragging would only mislead.
            Hud?.LookHintDone();
        }

        _fireCap?.SetActive(_capsShown && on);
        Input.CursorLocked = on;
        Input.CursorVisible = !on;
        if (Caption is not null)
        {
            Caption.Value = Translations.InCurrentLanguage(on ? "Mouse look: on (Tab)" : "Mouse look: off (Tab)");
        }
    }
}
