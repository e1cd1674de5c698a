using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// The in-game HUD and settings panel: the widgets the player and the weapon write into, and the
/// HUD's own frame work, each job in a class of its own: the targeted monster's health bar
/// (<see cref="EnemyHealthBar"/>), the red flash and damage overlay (<see cref="DamageFlash"/>),
/// the review panel's 5-second lock (<see cref="ReviewPanelLock"/>), the stored graphics and
/// volume (<see cref="HudSettings"/>), the monsters' pause under panels (<see cref="PanelPause"/>),
/// the grant notice (<see cref="GrantNoticeTimer"/>) and the minute and half-minute reports
/// (<see cref="PlayTimeReports"/>).
/// </summary>
public sealed class UserInterface : Component
{
    [NoCopy]
    private readonly EnemyHealthBar _enemyHealthBar;
    [NoCopy]
    private readonly DamageFlash _damageFlash;
    [NoCopy]
    private readonly ReviewPanelLock _reviewLock;
    [NoCopy]
    private readonly HudSettings _settings;
    [NoCopy]
    private readonly PanelPause _panelPause;
    [NoCopy]
    private readonly GrantNoticeTimer _grantNotice;
    [NoCopy]
    private readonly PlayTimeReports _playTime;

    public UserInterface()
    {
        _enemyHealthBar = new EnemyHealthBar(this);
        _damageFlash = new DamageFlash(this);
        _reviewLock = new ReviewPanelLock(this);
        _settings = new HudSettings(this);
        _panelPause = new PanelPause(this);
        _grantNotice = new GrantNoticeTimer(this);
        _playTime = new PlayTimeReports(this);
    }

    [Required]
    public Character? _character;
    [Required]
    public Weapon? _weapon;
    public GameObject? SpellPanel;

    /// <summary>Look sensitivity (drag pixels per degree); the camera reads and stores it.</summary>
    public Slider? SensitivityBar;

    /// <summary>The settings panel; while it shows, the volume and the sensitivity are stored every frame.</summary>
    public GameObject? SettingsMenu;

    /// <summary>Opens the settings panel; Esc presses it on the desktop.</summary>
    public Button? SettingsButton;

    /// <summary>Closes the settings panel; Esc presses it while the panel shows.</summary>
    public Button? SettingsCloseButton;

    /// <summary>Cross-promotion buttons, index 0 to 5, shown and hidden by the aiming ray.</summary>
    public List<GameObject> AnotherGameButton = [];

    /// <summary>The player's hit points; red for 1 s after damage.</summary>
    [Required]
    public Text? HpValueText;

    [Required]
    public Slider? HpSlider;

    /// <summary>The damage overlay; its sprite carries the red, its colour only the opacity.</summary>
    public Image? _hpChangeEffectImage;

    /// <summary>Opacity added per hit.</summary>
    public float _hpChangeEffectImageAlphaDelta = 0.3f;

    /// <summary>Opacity taken away per second.</summary>
    public float _hpChangeEffectImageAlphaSpeed = 1f;

    /// <summary>Whole seconds left before the review panel's continue button unlocks.</summary>
    public Text? ReviewPanelContinueTimerText;

    public Button? ReviewPanelContinueButton;

    /// <summary>The panel opened at the hundredth kill.</summary>
    public GameObject? ReviewPanel;

    /// <summary>The kill count shown on the review panel.</summary>
    public Text? ReviewPanelDeadEnemyCounterText;

    /// <summary>Seconds before the review panel's continue button unlocks.</summary>
    public float ReviewPanelContinueTimer;

    /// <summary>What is drawn only at high graphics quality.</summary>
    public GameObject? _volumeGameObject;

    /// <summary>Master volume, 0..1.</summary>
    public Slider? _volumeSlider;

    /// <summary>Marks the high choice in the settings panel.</summary>
    public GameObject? _highSettings;

    /// <summary>Marks the low choice in the settings panel.</summary>
    public GameObject? _lowSettings;

    public GameObject? _noAdPanel;

    /// <summary>The options screen, opened from the settings panel and shown over it.</summary>
    public OptionsScreen? Options;

    /// <summary>The monster-health ray starts here and runs along its forward axis.</summary>
    public GameObject? _raycastTarget;

    /// <summary>Length of the monster-health ray (metres).</summary>
    public int _maxDistanceForEnemyHp = 40;

    public Slider? _enemyHpSlider;
    public Text? _enemyHpSliderText;

    /// <summary>Kills in this scene, written by the player.</summary>
    [Required]
    public Text? CountOfKills;

    /// <summary>The look hint, hidden at the first drag.</summary>
    public GameObject? CameraControllerTutorialWindow;

    /// <summary>Told when the player has looked around for the first time.</summary>
    public Tutorial? _tutorial;

    [Required]
    public GameObject? DeadPanel;

    /// <summary>Whole seconds left before the automatic respawn, written by the player.</summary>
    public Text? RespawnText;

    private bool _lookHintDone;

    // The weapon's controls and read-outs; the weapon is wired to these.

    /// <summary>The fire control; its image fills up during a reload.</summary>
    public Button? ShootButton;

    public Button? ReloadButton;

    /// <summary>Seconds of reload left.</summary>
    public Text? ShootButtonReloadTimerText;

    /// <summary>Bullets left / magazine size.</summary>
    public Text? BulletValueText;

    /// <summary>Reload progress, shown only during a reload.</summary>
    public Image? ReloadBar;

    /// <summary>The aim mark at the centre: red while a monster is targeted.</summary>
    public Text? AimText;

    /// <summary>The ticks around the aim mark that widen while firing or walking.</summary>
    public Crosshair? Crosshair;

    /// <summary>The damage-direction arcs and the hit cross.</summary>
    public CombatMarkers? Markers;

    public GameObject? AimButtonObject;
    public GameObject? AimButtonOffObject;

    /// <summary>Field of view (degrees) while aiming.</summary>
    public Slider? AimSlider;

    /// <summary>The black scope overlay, under every control.</summary>
    public GameObject? ScopeOverlay;

    /// <summary>Scope overlay shown while aiming.</summary>
    public List<GameObject> AimUI = [];

    public Button? WeaponChooseButton;

    public Button? JumpButton;

    /// <summary>The gun race's new-gun announcement; it gives way to the death panel.</summary>
    public GameObject? NewGunBanner;

    /// <summary>The gun window's dimmed layer; the monsters wait while it shows.</summary>
    public GameObject? GunsPanel;

    /// <summary>Closes the gun window; Esc presses it.</summary>
    public Button? GunsCloseButton;

    /// <summary>The gun window's take buttons, in the order of the guns.</summary>
    public List<Button> GunTakeButtons = [];

    /// <summary>The take buttons among <see cref="GunTakeButtons"/> that ask for a video.</summary>
    public List<Button> GunVideoButtons = [];

    /// <summary>Closes the advertisement panel; Esc presses it.</summary>
    public Button? NoAdCloseButton;

    /// <summary>What a granted spell or jetpack gives, its key and how long it lasts; shown for a few seconds.</summary>
    public Text? GrantNotice;

    /// <summary>The jetpack's seconds left, on its fly button.</summary>
    public Text? JetpackSecondsText;

    /// <summary>Half-minutes played with the current gun.</summary>
    public int WhatHalfMinuteWithGun
    {
        get => _playTime.HalfMinutesWithGun;
        set => _playTime.HalfMinutesWithGun = value;
    }

    /// <summary>Seconds into the current half-minute with the current gun.</summary>
    public float WhatHalfMinuteWithGunCounter
    {
        get => _playTime.HalfMinuteWithGunCounter;
        set => _playTime.HalfMinuteWithGunCounter = value;
    }

    /// <summary>Index of the player's spawn point; set to 0 by the camera.</summary>
    public int WhatSpawn { get; set; }

    /// <summary>Opacity of the damage overlay now; may be above 1 after hits in quick succession.</summary>
    public float DamageOverlayAlpha => _damageFlash.Alpha;

    /// <summary>The monster the health bar last found; never cleared.</summary>
    public Enemy? TargetedEnemy => _enemyHealthBar.Target;

    protected override void Start()
    {
        _playTime.Start();
        _settings.Load();
    }

    /// <summary>The player has looked around (or uses the mouse to look): the look hint goes for good.</summary>
    public void LookHintDone()
    {
        _lookHintDone = true;
        CameraControllerTutorialWindow?.SetActive(false);
        _tutorial?.DoStep(Steps.MoveTheCamera);
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        // The hint would run through the death countdown.
        if (!_lookHintDone && CameraControllerTutorialWindow is { } hint && _character is not null && hint.ActiveSelf == _character.IsDead)
        {
            hint.SetActive(!_character.IsDead);
        }

        if (_character is { IsDead: true } && NewGunBanner is { ActiveSelf: true })
        {
            NewGunBanner.SetActive(false);
        }

        _grantNotice.Update(dt);
        _playTime.Update(dt);
        _reviewLock.Update(dt);
        _settings.Update();
        _enemyHealthBar.Update(dt);
        _damageFlash.Update(dt);
    }

    /// <summary>The graphics buttons: 0 low, 1 high. Stores the choice and shows or hides the high-quality extras.</summary>
    public void Graphics(int value) => _settings.Graphics(value);

    /// <summary>The settings panel opened (true) or closed (false): the monsters pause while it is open.</summary>
    public void Settings(bool IsOpen) => _panelPause.Settings(IsOpen);

    /// <summary>Shows or hides the advertisement panel; the monsters pause while it shows.</summary>
    public void AdPanel(bool active) => _panelPause.AdPanel(active);

    /// <summary>
    /// A panel that paused the monsters still shows: closing another one on top of it must not
    /// let them loose behind it.
    /// </summary>
    public bool StoppingPanelShows() => _panelPause.StoppingPanelShows();

    /// <summary>Opens the review panel at the hundredth kill, its continue button locked for 5 seconds.</summary>
    public void ReviewPanelOpen() => _reviewLock.Open();

    /// <summary>Shows <paramref name="text"/> (already in the player's language) as the grant notice for a few seconds.</summary>
    public void ShowGrant(string text) => _grantNotice.Show(text);

    /// <summary>"{0} s" in the current language for 0 to 120, each made once.</summary>
    public static string Seconds(int value) => HudTexts.Seconds(value);

    /// <summary>The player lost hit points: the number turns red for a second and the overlay gains opacity.</summary>
    public void HpValueChange() => _damageFlash.Hit();
}
