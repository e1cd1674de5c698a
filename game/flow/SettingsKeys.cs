using FeralArena.Platform;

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

    /// <summary>Integer flag (desktop): mouse look on (1, and absent: the first start stores 1) or off (0).</summary>
    public const string MouseLook = "MouseLook";

    /// <summary>String (desktop): the advertisement consent state: "granted", "denied" or "undefined"/absent.</summary>
    public const string AdConsent = "AdConsent";

    /// <summary>Integer (desktop): the stars (1 to 5) sent from the rating dialog; absent until a rating is sent.</summary>
    public const string RatingStars = "RatingStars";

    // Every address the game opens is a string setting; absent (or empty) reads the default of
    // LinkDefault. Only absolute http and https addresses are ever opened.

    /// <summary>String: the game's own store page, where a review is written.</summary>
    public const string ReviewLink = "Link.Review";

    /// <summary>String: the store page of the sibling game Tesmer.</summary>
    public const string TesmerLink = "Link.Tesmer";

    /// <summary>String: the store page of the sibling game Veldane.</summary>
    public const string VeldaneLink = "Link.Veldane";

    /// <summary>String: the store page of the sibling game Wendrup.</summary>
    public const string WendrupLink = "Link.Wendrup";

    /// <summary>String: the store page of the sibling game Pimlow.</summary>
    public const string PimlowLink = "Link.Pimlow";

    /// <summary>String: the store page of the sibling game Drossel.</summary>
    public const string DrosselLink = "Link.Drossel";

    /// <summary>String: the store page of the sibling game Quarrow.</summary>
    public const string QuarrowLink = "Link.Quarrow";

    /// <summary>String: the store page of the sibling game Halbrin.</summary>
    public const string HalbrinLink = "Link.Halbrin";

    /// <summary>String: the store page of the sibling game Ludmere.</summary>
    public const string LudmereLink = "Link.Ludmere";

    /// <summary>String: the studio's developer page in the store (all its games).</summary>
    public const string AllGamesLink = "Link.AllGames";

    /// <summary>String: the studio's Telegram channel.</summary>
    public const string TelegramLink = "Link.Telegram";

    /// <summary>String: the first Discord invitation, opened from the social buttons.</summary>
    public const string DiscordSocialLink = "Link.DiscordSocial";

    /// <summary>String: the second Discord invitation, opened from the play scene; a different invitation from the first.</summary>
    public const string DiscordLink = "Link.Discord";

    /// <summary>String: the privacy policy, also given to the advertisement consent flow.</summary>
    public const string PrivacyPolicyLink = "Link.PrivacyPolicy";

    public const float DefaultSens = 6f;

    /// <summary>The address a link setting holds until one is stored.</summary>
    public static string LinkDefault(string key) => key switch
    {
        ReviewLink => "https://store.feralarena.example/app/feral-arena",
        TesmerLink => "https://store.feralarena.example/app/tesmer",
        VeldaneLink => "https://store.feralarena.example/app/veldane",
        WendrupLink => "https://store.feralarena.example/app/wendrup",
        PimlowLink => "https://store.feralarena.example/app/pimlow",
        DrosselLink => "https://store.feralarena.example/app/drossel",
        QuarrowLink => "https://store.feralarena.example/app/quarrow",
        HalbrinLink => "https://store.feralarena.example/app/halbrin",
        LudmereLink => "https://store.feralarena.example/app/ludmere",
        AllGamesLink => "https://store.feralarena.example/developer/feral-studio",
        TelegramLink => "https://t.feralarena.example/feralstudio",
        DiscordSocialLink => "https://chat.feralarena.example/invite/feral-community",
        DiscordLink => "https://chat.feralarena.example/invite/feral-arena-players",
        PrivacyPolicyLink => "https://feralarena.example/privacy",
        _ => "",
    };

    /// <summary>The address stored under link setting <paramref name="key"/>, or its default.</summary>
    public static string Link(string key)
    {
        var stored = Prefs.GetString(key);
        return stored.Length > 0 ? stored : LinkDefault(key);
    }
}
