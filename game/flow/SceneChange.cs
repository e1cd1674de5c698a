using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// The menu's controller: restores volume and graphics, starts the app-services check, reports
/// the launch, opens the other-games window from the second visit on, and launches a mode.
/// </summary>
public sealed class SceneChange : Component
{
    public GameObject? _highSettings;
    public GameObject? _lowSettings;
    public Slider? _volumeSlider;
    public GameObject? _anotherGame;
    public GameObject? _anotherGameWindow;

    /// <summary>The options screen, opened from the settings column and shown over the menu.</summary>
    public OptionsScreen? Options;

    /// <summary>The dependency check of the app services; the scene sets one up, none means no check.</summary>
    public IAppServices? AppServices;

    protected override void Start()
    {
        AnalyticsEventManager.OnEvent("Launch");
        Prefs.SetInt(SettingsKeys.Spell, 0);
        if (Prefs.HasKey(SettingsKeys.Graphics) && Prefs.GetInt(SettingsKeys.Graphics) == 0)
        {
            _highSettings?.SetActive(false);
            _lowSettings?.SetActive(true);
        }

        if (Prefs.HasKey(SettingsKeys.Volume) && _volumeSlider is not null)
        {
            _volumeSlider.Value = Prefs.GetFloat(SettingsKeys.Volume);
        }

        AppServices?.BeginDependencyCheck();
        if (!Prefs.HasKey(SettingsKeys.DoubleStart))
        {
            Prefs.SetInt(SettingsKeys.DoubleStart, 1);
            return;
        }

        _anotherGame?.SetActive(false);
        _anotherGameWindow?.SetActive(true);
    }

    protected override void Update()
    {
        ArenaOptions.StoreVolume(_volumeSlider, Options);
        AudioListener.Volume = Prefs.GetFloat(SettingsKeys.Volume);
    }

    /// <summary>A mode button: reports "Start_pressed", asks for "Play" and stores the mode.</summary>
    public void SceneLoad(int mode)
    {
        AnalyticsEventManager.OnEvent("Start_pressed");
        Scenes.Load(GameScenes.Play);
        Prefs.SetInt(SettingsKeys.Mode, mode);
    }

    /// <summary>A graphics button: stores the choice and nothing else.</summary>
    public void Graphics(int value) => Prefs.SetInt(SettingsKeys.Graphics, value);

    /// <summary>The quit button.</summary>
    public void RestartApplication() => Engine.Current.Quit();

    /// <summary>Sets the advertisement consent back to undefined so the consent flow asks again.</summary>
    public void ResetUserConsent()
    {
        Prefs.SetString(SettingsKeys.AdConsent, "undefined");
        Ads.Service.UserConsent = ConsentStatus.Undefined;
        // Asked again at once: a reset that waits for the next launch looks like a dead button.
        if (Ads.Service is HouseAdService house)
        {
            house.AskConsent(SettingsKeys.Link(SettingsKeys.PrivacyPolicyLink));
        }
    }
}
