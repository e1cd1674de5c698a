using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// The play scene's link buttons and its scene restart. Each link opens the address of its setting
/// and reports "OpenLink" with the link's own "WhatLink" value.
/// </summary>
public sealed class Restart : Component
{
    public void RestartScene(string SceneName) => Scenes.Load(SceneName);

    /// <summary>Opens an address given by the control itself; it is checked like any other.</summary>
    public void OpenSite(string url) => Links.Open(url);

    public void ReviewButton() => Open(SettingsKeys.ReviewLink, "ReviewLink");

    public void AnotherGameButton() => Open(SettingsKeys.TesmerLink, "AnotherGameOnPlayScene, Tesmer");

    public void AnotherGameButtonVeldane() => Open(SettingsKeys.VeldaneLink, "AnotherGameInWall, Veldane");

    public void AnotherGameButtonWendrup() => Open(SettingsKeys.WendrupLink, "AnotherGameInWall, Wendrup");

    public void AnotherGameButtonPimlow() => Open(SettingsKeys.PimlowLink, "AnotherGameInWall, Pimlow");

    public void AnotherGameButtonDrossel() => Open(SettingsKeys.DrosselLink, "AnotherGameInWall, Drossel");

    public void AnotherGameButtonQuarrow() => Open(SettingsKeys.QuarrowLink, "AnotherGameInWall, Quarrow");

    public void AnotherGameButtonTesmer() => Open(SettingsKeys.TesmerLink, "AnotherGameInWall, Tesmer");

    public void AnotherGameButtonHalbrin() => Open(SettingsKeys.HalbrinLink, "AnotherGameInWall, Halbrin");

    public void AnotherGameButtonAll() => Open(SettingsKeys.AllGamesLink, "AllGames");

    public void TelegramLink() => Open(SettingsKeys.TelegramLink, "Telegram");

    public void DiscordLink() => Open(SettingsKeys.DiscordLink, "Discord");

    public void AnotherGameLudmere() => Links.OpenSetting(SettingsKeys.LudmereLink);

    /// <summary>The wall board's button for the sibling game <paramref name="name"/> (one of <see cref="Weapon.PromoNames"/>).</summary>
    public void AnotherGameInWall(string name)
    {
        switch (name)
        {
            case "Veldane": AnotherGameButtonVeldane(); break;
            case "Wendrup": AnotherGameButtonWendrup(); break;
            case "Pimlow": AnotherGameButtonPimlow(); break;
            case "Drossel": AnotherGameButtonDrossel(); break;
            case "Quarrow": AnotherGameButtonQuarrow(); break;
            case "Tesmer": AnotherGameButtonTesmer(); break;
            case "Halbrin": AnotherGameButtonHalbrin(); break;
            default: Log.Warn($"No store page is set up for '{name}'."); break;
        }
    }

    // A refused address was never opened, so it is not reported as one.
    private static void Open(string key, string whatLink)
    {
        if (Links.OpenSetting(key))
        {
            AnalyticsEventManager.OnEvent("OpenLink", "WhatLink", whatLink);
        }
    }
}

/// <summary>The way from a link control to the platform's opener.</summary>
public static class Links
{
    /// <summary>Opens the address stored under link setting <paramref name="key"/> (or its default); false when refused.</summary>
    public static bool OpenSetting(string key) => Open(SettingsKeys.Link(key));

    /// <summary>Hands <paramref name="address"/> to the opener; false when it was refused or no opener is set up.</summary>
    public static bool Open(string address)
    {
        if (LinkOpener.Shared is { } opener)
        {
            return opener.Open(address);
        }

        Log.Warn($"No link opener is set up; {address} was not opened.");
        return false;
    }
}
