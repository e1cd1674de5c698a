using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// One label's six translations. When the label is created it writes the one for the stored
/// language into <see cref="_current"/>; on the very first run the device language picks the code
/// and stores it, so the device is never asked again.
/// </summary>
public sealed class Language : Component
{
    public string _ru = "";
    public string _en = "";
    public string _tr = "";
    public string _es = "";
    public string _pt = "";
    public string _fr = "";
    public Text? _current;

    /// <summary>The code stored under "Language"; on the first run the device's, stored at once.</summary>
    public static string CurrentCode()
    {
        if (Prefs.HasKey(SettingsKeys.Language))
        {
            return Prefs.GetString(SettingsKeys.Language);
        }

        var code = DeviceCode(Engine.Current.Screen.SystemLanguage);
        Prefs.SetString(SettingsKeys.Language, code);
        return code;
    }

    /// <summary>The code for a device language: one of the five translated ones, else "en".</summary>
    public static string DeviceCode(string? systemLanguage) => systemLanguage?.Trim().ToLowerInvariant() switch
    {
        "ru" => "ru",
        "tr" => "tr",
        "es" => "es",
        "pt" => "pt",
        "fr" => "fr",
        _ => "en",
    };

    /// <summary>The text for a stored code; the comparison is exact, so "RU" reads as English.</summary>
    public string For(string code) => code switch
    {
        "ru" => _ru,
        "tr" => _tr,
        "es" => _es,
        "pt" => _pt,
        "fr" => _fr,
        _ => _en,
    };

    // Awake runs before the label's first draw, also for labels in panels that open later.
    protected override void Awake()
    {
        var text = For(CurrentCode());
        if (_current is not null)
        {
            _current.Value = text;
        }
    }

    /// <summary>A language button: stores the code as given and rebuilds the scene in it.</summary>
    public void SetLanguage(string language)
    {
        Prefs.SetString(SettingsKeys.Language, language);
        Scenes.Load(Scenes.ActiveName);
    }
}
