using System.Globalization;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// The in-game HUD and settings panel: the widgets the player and the weapon write into, and the
/// HUD's own frame work: the targeted monster's health bar, the red flash and damage overlay, the
/// review panel's 5-second lock, the stored volume, and the minute and half-minute reports.
/// </summary>
public sealed class UserInterface : Component
{
    private const float _minute = 60f;
    private const float _halfMinute = 30f;

    // Whole numbers the HUD shows every frame, made once so steady frames allocate nothing.
    private static readonly string[] _numbers = MakeNumbers(101);

    private const float _grantNoticeSeconds = 6f;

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

    private float _hpChangeTimer;

    /// <summary>The damage overlay; its sprite carries the red, its colour only the opacity.</summary>
    public Image? _hpChangeEffectImage;

    /// <summary>Opacity added per hit.</summary>
    public float _hpChangeEffectImageAlphaDelta = 0.3f;

    /// <summary>Opacity taken away per second.</summary>
    public float _hpChangeEffectImageAlphaSpeed = 1f;

    private float _hpChangeEffectImageAlpha;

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

    private float _sliderSetFalseTimer;
    private RaycastHit _hit;
    private Enemy? _findedEnemy;
    private int _whatMinute;
    private float _minuteCounter;
    private int _shownEnemyHp = int.MinValue;
    private bool _lookHintDone;
    private int _shownReviewSeconds = int.MinValue;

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

    private float _grantNoticeLeft;

    /// <summary>Half-minutes played with the current gun.</summary>
    public int WhatHalfMinuteWithGun { get; set; }

    /// <summary>Seconds into the current half-minute with the current gun.</summary>
    public float WhatHalfMinuteWithGunCounter { get; set; }

    /// <summary>Index of the player's spawn point; set to 0 by the camera.</summary>
    public int WhatSpawn { get; set; }

    /// <summary>Opacity of the damage overlay now; may be above 1 after hits in quick succession.</summary>
    public float DamageOverlayAlpha => _hpChangeEffectImageAlpha;

    /// <summary>The monster the health bar last found; never cleared.</summary>
    public Enemy? TargetedEnemy => _findedEnemy;

    protected override void Start()
    {
        AnalyticsEventManager.OnEvent("Start_loaded");
        AnalyticsEventManager.OnEvent("Minute", "whatMinute", _whatMinute);
        var lowGraphics = Prefs.HasKey(SettingsKeys.Graphics) && Prefs.GetInt(SettingsKeys.Graphics) == 0;
        if (lowGraphics)
        {
            _volumeGameObject?.SetActive(false);
        }

        if (Prefs.HasKey(SettingsKeys.Volume))
        {
            var volume = Prefs.GetFloat(SettingsKeys.Volume);
            if (_volumeSlider is not null)
            {
                _volumeSlider.Value = volume;
            }

            AudioListener.Volume = volume;
        }

        if (lowGraphics)
        {
            _highSettings?.SetActive(false);
            _lowSettings?.SetActive(true);
        }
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

        if (_grantNoticeLeft > 0f)
        {
            _grantNoticeLeft -= dt;
            if (_grantNoticeLeft <= 0f)
            {
                GrantNotice?.GameObject.SetActive(false);
            }
        }

        CountMinutes(dt);
        CountHalfMinutes(dt);
        LockReviewContinue(dt);
        if (SettingsMenu is { ActiveSelf: true })
        {
            ArenaOptions.StoreVolume(_volumeSlider, Options);
        }

        FindEnemy(dt);
        ShowEnemyHp();
        if (HpValueText is not null)
        {
            HpValueText.Color = _hpChangeTimer > 0f ? Color.Red : Color.White;
        }

        if (_hpChangeTimer > 0f)
        {
            _hpChangeTimer -= dt;
        }

        if (_hpChangeEffectImageAlpha > 0f)
        {
            if (_hpChangeEffectImage is not null)
            {
                // Above 1 on purpose: the sprite's own colour shows at full strength.
                _hpChangeEffectImage.Color = new Color(255f, 255f, 255f, _hpChangeEffectImageAlpha);
            }

            _hpChangeEffectImageAlpha -= dt * _hpChangeEffectImageAlphaSpeed;
        }
    }

    /// <summary>The graphics buttons: 0 low, 1 high. Stores the choice and shows or hides the high-quality extras.</summary>
    public void Graphics(int value)
    {
        Prefs.SetInt(SettingsKeys.Graphics, value);
        _volumeGameObject?.SetActive(Prefs.GetInt(SettingsKeys.Graphics) != 0);
    }

    /// <summary>The settings panel opened (true) or closed (false): the monsters pause while it is open.</summary>
    public void Settings(bool IsOpen)
    {
        // The house service caps interstitials itself; it must know that a pause began.
        if (IsOpen && Ads.Service is HouseAdService house)
        {
            house.Paused();
        }

        if (_character is not null)
        {
            _character.EnemyIsStopped = IsOpen || StoppingPanelShows();
        }
    }

    /// <summary>Shows or hides the advertisement panel; the monsters pause while it shows.</summary>
    public void AdPanel(bool active)
    {
        _noAdPanel?.SetActive(active);
        if (_character is not null)
        {
            _character.EnemyIsStopped = active || StoppingPanelShows();
        }
    }

    /// <summary>
    /// A panel that paused the monsters still shows: closing another one on top of it must not
    /// let them loose behind it.
    /// </summary>
    public bool StoppingPanelShows() =>
        SettingsMenu is { ActiveSelf: true } || _noAdPanel is { ActiveSelf: true } || GunsPanel is { ActiveSelf: true } || ReviewPanel is { ActiveSelf: true };

    /// <summary>Opens the review panel at the hundredth kill, its continue button locked for 5 seconds.</summary>
    public void ReviewPanelOpen()
    {
        ReviewPanel?.SetActive(true);
        if (ReviewPanelDeadEnemyCounterText is not null && _character is not null)
        {
            ReviewPanelDeadEnemyCounterText.Value = _character.DeadEnemyCounter.ToString(CultureInfo.InvariantCulture);
        }

        ReviewPanelContinueTimer = 5f;

        // The countdown locks the button on the next update; until then a tap in this very frame
        // would skip the lock.
        if (ReviewPanelContinueButton is not null)
        {
            ReviewPanelContinueButton.Interactable = false;
        }
    }

    /// <summary>Shows <paramref name="text"/> (already in the player's language) as the grant notice for a few seconds.</summary>
    public void ShowGrant(string text)
    {
        if (GrantNotice is null)
        {
            return;
        }

        GrantNotice.Value = text;
        GrantNotice.GameObject.SetActive(true);
        _grantNoticeLeft = _grantNoticeSeconds;
    }

    /// <summary>"{0} s" in the current language for 0 to 120, each made once.</summary>
    public static string Seconds(int value)
    {
        // Made on first use per language, kept by the engine's session.
        var seconds = ArenaSession.Current.Made("seconds texts", static () => new Dictionary<string, string[]>());
        var code = Language.CurrentCode();
        if (!seconds.TryGetValue(code, out var texts))
        {
            var format = Translations.InCurrentLanguage("{0} s");
            texts = new string[121];
            for (var i = 0; i < texts.Length; i++)
            {
                texts[i] = string.Format(CultureInfo.InvariantCulture, format, i);
            }

            seconds[code] = texts;
        }

        return value >= 0 && value < texts.Length ? texts[value] : string.Format(CultureInfo.InvariantCulture, Translations.InCurrentLanguage("{0} s"), value);
    }

    /// <summary>The player lost hit points: the number turns red for a second and the overlay gains opacity.</summary>
    public void HpValueChange()
    {
        _hpChangeTimer = 1f;
        if (_hpChangeEffectImageAlpha < 1f)
        {
            _hpChangeEffectImageAlpha += _hpChangeEffectImageAlphaDelta;
        }
    }

    private void CountMinutes(float dt)
    {
        if (_minuteCounter < _minute)
        {
            _minuteCounter += dt;
            return;
        }

        _whatMinute++;
        AnalyticsEventManager.OnEvent("Minute", "whatMinute", _whatMinute);
        AnalyticsEventManager.OnEvent("Minute", "whatSpawn", "Spawn:{0}, Min:{1}", WhatSpawn, _whatMinute);
        _minuteCounter = 0f;
    }

    private void CountHalfMinutes(float dt)
    {
        if (WhatHalfMinuteWithGunCounter < _halfMinute)
        {
            WhatHalfMinuteWithGunCounter += dt;
            return;
        }

        WhatHalfMinuteWithGun++;
        AnalyticsEventManager.OnEvent("HalfMinute", "whatGun", "{0}, {1}", _weapon?.CurrentGun?.Name ?? "", WhatHalfMinuteWithGun);
        WhatHalfMinuteWithGunCounter = 0f;
    }

    private void LockReviewContinue(float dt)
    {
        if (ReviewPanelContinueTimer > 0f)
        {
            var seconds = (int)ReviewPanelContinueTimer;
            if (ReviewPanelContinueTimerText is not null && seconds != _shownReviewSeconds)
            {
                ReviewPanelContinueTimerText.Value = Number(seconds);
                _shownReviewSeconds = seconds;
            }

            if (ReviewPanelContinueButton is not null)
            {
                ReviewPanelContinueButton.Interactable = false;
            }

            ReviewPanelContinueTimer -= dt;
            return;
        }

        if (ReviewPanelContinueButton is not null)
        {
            ReviewPanelContinueButton.Interactable = true;
        }

        if (ReviewPanelContinueTimerText is not null)
        {
            ReviewPanelContinueTimerText.Value = "";
        }

        _shownReviewSeconds = int.MinValue;
    }

    private void FindEnemy(float dt)
    {
        var slider = _enemyHpSlider?.GameObject;
        if (_character is { IsDead: true })
        {
            // Nothing to aim at while the death panel counts down.
            _sliderSetFalseTimer = 0f;
            slider?.SetActive(false);
            return;
        }

        if (CastEnemyRay() && _hit.Collider!.GameObject.TryGetComponent<Enemy>(out var enemy))
        {
            slider?.SetActive(true);
            _findedEnemy = enemy;
            _sliderSetFalseTimer = 1f;
            return;
        }

        if (_sliderSetFalseTimer > 0f)
        {
            _sliderSetFalseTimer -= dt;
        }
        else
        {
            slider?.SetActive(false);
        }
    }

    private bool CastEnemyRay()
    {
        if (_raycastTarget is null)
        {
            _hit = default;
            return false;
        }

        var from = _raycastTarget.Transform;
        // The ray starts inside the player's own capsule, which must not catch it.
        return Physics.Raycast(from.Position, from.Forward, out _hit, _maxDistanceForEnemyHp, Physics.AllLayers,
            QueryTriggerInteraction.Ignore, _character?.CharController) && _hit.Collider is not null;
    }

    private void ShowEnemyHp()
    {
        if (_findedEnemy is null)
        {
            return;
        }

        var hp = _findedEnemy.IsDead ? 0 : _findedEnemy.HP;
        if (_enemyHpSlider is not null)
        {
            _enemyHpSlider.Value = hp;
        }

        if (_enemyHpSliderText is not null && hp != _shownEnemyHp)
        {
            _enemyHpSliderText.Value = Number(hp);
            _shownEnemyHp = hp;
        }
    }

    private static string Number(int value) =>
        value >= 0 && value < _numbers.Length ? _numbers[value] : value.ToString(CultureInfo.InvariantCulture);

    private static string[] MakeNumbers(int count)
    {
        var texts = new string[count];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        return texts;
    }
}
