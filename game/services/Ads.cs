using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// Advertisement placements and rewards. Until the mediation service is wired in, nothing is
/// ever ready: interstitials fall through to their follow-up and rewarded videos lock their buttons.
/// </summary>
public sealed class Ads : Component
{
    /// <summary>Placement key of the interstitial in progress; empty when none.</summary>
    public static string WhatButtonInter = "";

    /// <summary>The mediation service's manager; the player's respawn asks it too.</summary>
    public IAdManager manager { get; set; } = NoAdManager.Instance;

    /// <summary>The current interstitial has been handled.</summary>
    public bool InterWas { get; set; } = true;

    /// <summary>The current rewarded video has been handled.</summary>
    public bool RewardWas { get; set; } = true;

    public Character? _character;

    /// <summary>Reward key of the rewarded video in progress.</summary>
    private static string _whatButton = "";

    /// <summary>Forgets the interstitial and rewarded video in progress (see <see cref="PublishedStatics"/>).</summary>
    internal static void ForgetPlacements()
    {
        WhatButtonInter = "";
        _whatButton = "";
    }

    public bool IsInterstitialReady() => manager.IsReady(AdType.Interstitial);

    /// <summary>The death panel's "continue" video.</summary>
    public void Continue() => Rewarded("Continue");

    /// <summary>The flight spell's video; the monsters wait while it plays.</summary>
    public void Spell()
    {
        if (Rewarded("Spell") && _character is not null)
        {
            _character.EnemyIsStopped = true;
        }
    }

    /// <summary>The jetpack's video.</summary>
    public void JetpackOn() => Rewarded("Jetpack");

    public void ShowInterstitial() => manager.Show(AdType.Interstitial);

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

    // Grants arrive with the service's completion callback; with no video ready nothing is asked.
    private bool Rewarded(string key)
    {
        if (!manager.IsReady(AdType.Rewarded))
        {
            return false;
        }

        _whatButton = key;
        RewardWas = false;
        manager.Show(AdType.Rewarded);
        return true;
    }
}
