using System.Globalization;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>What a rewarded video grants; its name is the reward key the program reports.</summary>
public enum RewardKey
{
    None,
    Continue,
    Spell,
    Gun,
    Jetpack,
    Vote0,
    Vote1,
    Vote2,
}

/// <summary>
/// Advertisement placements and rewards, one in each scene: sets the service up, runs each
/// placement, turns the service's callbacks into rewards and follow-ups, counts and reports them,
/// and locks the reward buttons for five seconds when a video is missing or fails.
/// </summary>
public sealed class Ads : Component
{
    /// <summary>Seconds the reward buttons stay locked after a failure notice.</summary>
    public const float LockSeconds = 5f;

    /// <summary>Placement key of the interstitial in progress; empty when none (the engine's session keeps it across scenes).</summary>
    public static string WhatButtonInter
    {
        get => ArenaSession.Current.InterstitialPlacement;
        set => ArenaSession.Current.InterstitialPlacement = value;
    }

    /// <summary>Reward key of the rewarded video in progress (the engine's session keeps it across scenes).</summary>
    private static RewardKey _whatButton
    {
        get => ArenaSession.Current.RewardPlacement;
        set => ArenaSession.Current.RewardPlacement = value;
    }

    /// <summary>The mediation service's manager; the player's respawn asks it too.</summary>
    public IAdManager manager { get; set; } = new EmptyAdService();

    /// <summary>The current interstitial has been handled.</summary>
    public bool InterWas { get; set; } = true;

    /// <summary>The current rewarded video has been handled.</summary>
    public bool RewardWas { get; set; } = true;

    public Character? _character;
    public Weapon? _weapon;
    public List<Button> _rewardButtons = [];
    public List<Text> _rewardErrorTexts = [];
    public List<Button> _rewardButtonsMenu = [];
    public List<Text> _rewardErrorTextsMenu = [];
    public AudioSource? _failedText;
    public UserInterface? _ui;
    public IAdBanner? adViewAdaptive;

    /// <summary>
    /// The poll's grant of a vote (its <c>ChangeProcent</c>); the scene that builds the poll sets
    /// it. Without a poll a vote video is still counted.
    /// </summary>
    public Action<int>? _voteContoller;

    private float _adButtonTimer;
    private Gun? _currentGun;
    private IAdService? _service;
    private int _shownLock = -1;

    /// <summary>An interstitial or a video asked for here has not ended yet: it covers the game.</summary>
    public bool ShowingAd => !InterWas || !RewardWas;

    /// <summary>Seconds of reward-button lock left.</summary>
    public float AdButtonTimer => _adButtonTimer;

    /// <summary>The reward key of the video in progress (shared by the whole program).</summary>
    public static string WhatButton => s_rewardNames[(int)_whatButton];

    // The reported keys, by the enum's order: "" for none.
    private static readonly string[] s_rewardNames = ["", "Continue", "Spell", "Gun", "Jetpack", "Vote0", "Vote1", "Vote2"];

    /// <summary>The service the running engine has; an engine without one is given one with nothing ever ready, its own.</summary>
    public static IAdService Service
    {
        get
        {
            var services = Engine.Current.Services;
            if (services.Get<IAdService>() is { } service)
            {
                return service;
            }

            var none = new EmptyAdService();
            services.Set<IAdService>(none);
            return none;
        }
    }

    public bool IsInterstitialReady() => manager.IsReady(AdType.Interstitial);

    public void ShowInterstitial() => manager.Show(AdType.Interstitial);

    /// <summary>The death panel's "continue" video.</summary>
    public void Continue() => Rewarded(RewardKey.Continue);

    /// <summary>The flight spell's video; the monsters wait while it plays.</summary>
    public void Spell()
    {
        if (Rewarded(RewardKey.Spell) && _character is not null)
        {
            _character.EnemyIsStopped = true;
        }
    }

    /// <summary>A gun of the gun window for a video.</summary>
    public void GunSelect(Gun gun)
    {
        if (!manager.IsReady(AdType.Rewarded))
        {
            FailureNotice();
            return;
        }

        _currentGun = gun;
        Request(RewardKey.Gun);
    }

    /// <summary>The jetpack's video.</summary>
    public void JetpackOn() => Rewarded(RewardKey.Jetpack);

    /// <summary>A vote in the poll for a video.</summary>
    public void Vote(int item) => Rewarded(item is >= 0 and <= 2 ? RewardKey.Vote0 + item : RewardKey.None);

    /// <summary>Back to the menu, through an interstitial when one is ready.</summary>
    public void GoToMenu() => Interstitial("Menu");

    /// <summary>Closes the settings, through an interstitial when one is ready.</summary>
    public void SettingsClose() => Interstitial("Settings");

    /// <summary>A plain interstitial placement.</summary>
    public void Without() => Interstitial("Without");

    /// <summary>Opens the studio's channel, not the store page, and reports nothing.</summary>
    public void ReviewButton() => Links.OpenSetting(SettingsKeys.TelegramLink);

    /// <summary>Opens the game's own store page; reports nothing.</summary>
    public void AnotherGameButton() => Links.OpenSetting(SettingsKeys.ReviewLink);

    public void PrivacyPolicy() => Links.OpenSetting(SettingsKeys.PrivacyPolicyLink);

    public void SocialMedia_Telegram()
    {
        if (Links.OpenSetting(SettingsKeys.TelegramLink))
        {
            AnalyticsEventManager.OnEvent("SocialMedia", "whereTo", "Telegram");
        }
    }

    public void SocialMedia_Discord()
    {
        if (Links.OpenSetting(SettingsKeys.DiscordSocialLink))
        {
            AnalyticsEventManager.OnEvent("SocialMedia", "whereTo", "Discord");
        }
    }

    protected override void Awake()
    {
        _service = Service;
        manager = _service.Initialise(new AdManagerOptions
        {
            ConsentFlow = true,
            PrivacyPolicyUrl = SettingsKeys.Link(SettingsKeys.PrivacyPolicyLink),
            ManagerIndex = 0,
            MediationExtras = new Dictionary<string, string> { ["facebook_data_processing_options"] = "LDU" },
        });
        var callbacks = manager.Callbacks;
        callbacks.InterstitialClosed += InterstitialEnded;
        callbacks.InterstitialFailed += InterstitialFailed;
        callbacks.RewardedCompleted += Reward;
        callbacks.RewardedFailed += RewardFailed;
        callbacks.RewardedClosed += RewardClosed;
        _service.InterstitialInsteadOfRewarded = true;
        _service.CallbacksOnMainThread = true;
        manager.AppReturnAds = true;
        adViewAdaptive = manager.GetBanner();
        adViewAdaptive.Show();
        adViewAdaptive.SetPosition(Scenes.ActiveName == GameScenes.Main ? BannerPosition.TopCenter : BannerPosition.BottomCenter);
    }

    protected override void OnDestroy()
    {
        var callbacks = manager.Callbacks;
        callbacks.InterstitialClosed -= InterstitialEnded;
        callbacks.InterstitialFailed -= InterstitialFailed;
        callbacks.RewardedCompleted -= Reward;
        callbacks.RewardedFailed -= RewardFailed;
        callbacks.RewardedClosed -= RewardClosed;
    }

    protected override void Update()
    {
        // The service's callbacks land here, between frames, on the main thread.
        manager.Callbacks.Deliver();
        var menu = Scenes.ActiveName == GameScenes.Main;
        if (_adButtonTimer > 0f)
        {
            _adButtonTimer -= Time.DeltaTime;
        }

        Lock(menu ? _rewardButtonsMenu : _rewardButtons, menu ? _rewardErrorTextsMenu : _rewardErrorTexts);
    }

    // Texts change only when the whole second does, so a locked frame allocates nothing new.
    private void Lock(List<Button> buttons, List<Text> texts)
    {
        var locked = _adButtonTimer > 0f;
        var shown = locked ? Math.Max(0, (int)_adButtonTimer) : -1;
        for (var i = 0; i < buttons.Count; i++)
        {
            buttons[i].Interactable = !locked;
        }

        if (shown == _shownLock)
        {
            return;
        }

        _shownLock = shown;
        // Words with the number: a lone digit beside a button says nothing.
        var text = locked ? string.Format(CultureInfo.InvariantCulture, Translations.InCurrentLanguage("Wait {0} s"), shown) : "";
        for (var i = 0; i < texts.Count; i++)
        {
            texts[i].Value = text;
        }
    }

    private bool Rewarded(RewardKey key)
    {
        if (!manager.IsReady(AdType.Rewarded))
        {
            FailureNotice();
            return false;
        }

        Request(key);
        return true;
    }

    private void Request(RewardKey key)
    {
        _whatButton = key;
        manager.Show(AdType.Rewarded);
        RewardWas = false;
    }

    private void Reward()
    {
        if (RewardWas)
        {
            return;
        }

        // Claim the video first: a grant that loads a scene or calls back in must not grant twice.
        RewardWas = true;
        switch (_whatButton)
        {
            case RewardKey.Continue:
                // A death that ended some other way while the video played is not ended twice.
                if (_character is { IsDead: true })
                {
                    _character.Respawn();
                }

                break;
            case RewardKey.Spell:
                _character?.SpellActive();
                break;
            case RewardKey.Gun:
                if (_currentGun is not null)
                {
                    _weapon?.SelectWeapon(_currentGun);
                }

                _ui?.Settings(false);
                break;
            case RewardKey.Jetpack:
                _character?.JetpackActivation(true);
                break;
            case RewardKey.Vote0:
            case RewardKey.Vote1:
            case RewardKey.Vote2:
                _voteContoller?.Invoke(_whatButton - RewardKey.Vote0);
                break;
        }

        Count(SettingsKeys.Rewarded);
    }

    private void RewardFailed(string reason)
    {
        if (RewardWas)
        {
            return;
        }

        RewardWas = true;
        FailureNotice();
    }

    private void RewardClosed() => RewardWas = true;

    private void InterstitialFailed(string reason) => InterstitialEnded();

    private void InterstitialEnded()
    {
        if (InterWas)
        {
            return;
        }

        InterWas = true;
        var key = WhatButtonInter;
        WhatButtonInter = "";
        FollowUp(key);
        Count(SettingsKeys.Interstitial);
    }

    private void Interstitial(string key)
    {
        if (!manager.IsReady(AdType.Interstitial))
        {
            FollowUp(key);
            return;
        }

        manager.Show(AdType.Interstitial);
        WhatButtonInter = key;
        InterWas = false;
    }

    private void FollowUp(string key)
    {
        switch (key)
        {
            case "Menu":
                Scenes.Load(GameScenes.Main);
                break;
            case "Settings":
                _ui?.Settings(false);
                break;
            case "Respawn":
                if (_character is not null)
                {
                    _character.IsDead = false;
                }

                break;
        }
    }

    private void FailureNotice()
    {
        _adButtonTimer = LockSeconds;
        _failedText?.Play();
    }

    private static void Count(string key)
    {
        Bump(key);
        Bump(SettingsKeys.InterstitialAndRewarded);
    }

    private static void Bump(string key)
    {
        // A count at its ceiling stays there rather than wrapping negative.
        var count = Prefs.HasKey(key) ? Prefs.GetInt(key) : 0;
        Prefs.SetInt(key, count == int.MaxValue ? count : count + 1);
        AnalyticsEventManager.OnEvent(key, "whatCount", Prefs.GetInt(key));
    }
}
