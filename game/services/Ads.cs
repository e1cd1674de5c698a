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

    public bool IsInterstitialReady() => manager.IsReady(AdType.Interstitial);

    public void ShowInterstitial() => manager.Show(AdType.Interstitial);
}
