namespace FeralArena.Game;

/// <summary>
/// Every key the game keeps in the settings store. Absent keys read 0, 0.0 or "" unless the
/// reader names another fallback below; no key is ever deleted.
/// </summary>
public static class SettingsKeys
{
    /// <summary>Integer: the <see cref="Modes"/> value chosen in the menu; absent reads 0 (<see cref="Modes.DeathMode"/>).</summary>
    public const string Mode = "Mode";

    /// <summary>Integer: 0 low, any other value high; absent counts as high.</summary>
    public const string Graphics = "Graphics";

    /// <summary>Float: master volume; absent leaves the slider at its scene value.</summary>
    public const string Volume = "Volume";

    /// <summary>Float: look sensitivity (drag pixels per degree); absent reads <see cref="DefaultSens"/>.</summary>
    public const string Sens = "Sens";

    /// <summary>String: "ru", "tr", "es", "pt", "fr" or "en"; absent is derived from the device language.</summary>
    public const string Language = "Language";

    /// <summary>Integer: reset to 0 on every menu visit, read by nothing.</summary>
    public const string Spell = "Spell";

    /// <summary>Integer flag, tested for presence only: the menu has been opened before.</summary>
    public const string DoubleStart = "DoubleStart";

    /// <summary>Integer: interstitials shown on this installation; the counter starts at 1.</summary>
    public const string Interstitial = "Interstitial";

    /// <summary>Integer: rewarded videos watched on this installation; the counter starts at 1.</summary>
    public const string Rewarded = "Rewarded";

    /// <summary>Integer: the sum of both counters; starts at 1.</summary>
    public const string InterstitialAndRewarded = "InterstitialAndRewarded";

    /// <summary>Integer: written 1 by the review panel button, read by nothing.</summary>
    public const string Review = "Review";

    /// <summary>Integer flag (desktop): mouse look on (1) or off (absent or 0).</summary>
    public const string MouseLook = "MouseLook";

    /// <summary>String (desktop): the advertisement consent state: "granted", "denied" or "undefined"/absent.</summary>
    public const string AdConsent = "AdConsent";

    public const float DefaultSens = 6f;
}
