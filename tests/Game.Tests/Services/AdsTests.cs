/*
 * Plays rewarded and interstitial videos through a scripted ad service and checks what the ad
 * placements grant, count and report. A test builds an Arena, marks a video ready, calls a
 * placement on a.Ads, and then has a.AdService complete, fail or close the video. Results are read
 * from the player, the stored counters and the reported events, usually after a world step.
 * SetReady has to come before the placement, or the placement finds no video. WhatButton and
 * WhatButtonInter are static on Ads and name the placement last used.
 */
using FeralArena.Platform;

namespace FeralArena.Game.Tests;

public class AdsTests
{
    /// <summary>
    /// The player dies in a world that has already run one frame, and no frame follows the death
    /// here, so a test's own steps are the first the death sees. The caller owns the arena and
    /// disposes it.
    /// </summary>
    private static Arena Dead()
    {
        var a = new Arena();
        a.World.Step();
        a.Player.Dead();
        return a;
    }

    /// <summary>A reward button and its countdown text, as the play scene wires them.</summary>
    private static (Button Button, Text Text) RewardButton(Arena a)
    {
        var button = new GameObject("Reward button", a.Ui.Transform).AddComponent(new Button());
        AdControls.Reward(a.Ads, button);
        // Reward adds the button's countdown text to the end of the list, so the last entry
        // belongs to the button just wired.
        return (button, a.Ads._rewardErrorTexts[^1]);
    }

    [Fact]
    public void A_continue_video_completed_twice_respawns_once_and_counts_once()
    {
        using var a = Dead();
        a.AdService.SetReady(AdType.Rewarded);

        a.Ads.Continue();
        Assert.False(a.Ads.RewardWas);
        Assert.Equal("Continue", Ads.WhatButton);
        a.AdService.CompleteRewarded();
        // The second completion finds the reward already spent: one respawn, and both counters
        // stay at 1.
        a.AdService.CompleteRewarded();
        a.World.Step();

        Assert.False(a.Player.IsDead);
        Assert.True(a.Ads.RewardWas);
        Assert.Single(a.Reports("Respawn"));
        Assert.Equal(["whatCount=1"], a.Reports("Rewarded"));
        Assert.Equal(["whatCount=1"], a.Reports("InterstitialAndRewarded"));
        Assert.Equal(1, a.World.Settings.GetInt(SettingsKeys.Rewarded));
    }

    [Fact]
    public void A_counter_stored_at_its_ceiling_stays_there()
    {
        using var a = Dead();
        // One more than int.MaxValue would wrap to a negative count. The counter has to stay at
        // 2147483647 and still be reported, while the combined counter, stored separately, goes
        // from nothing to 1.
        a.World.Settings.SetInt(SettingsKeys.Rewarded, int.MaxValue);
        a.AdService.SetReady(AdType.Rewarded);

        a.Ads.Continue();
        a.AdService.CompleteRewarded();
        a.World.Step();

        Assert.Equal(int.MaxValue, a.World.Settings.GetInt(SettingsKeys.Rewarded));
        Assert.Equal([$"whatCount={int.MaxValue}"], a.Reports("Rewarded"));
        Assert.Equal(["whatCount=1"], a.Reports("InterstitialAndRewarded"));
    }

    [Fact]
    public void The_death_countdown_waits_while_a_continue_video_plays()
    {
        using var a = Dead();
        a.AdService.SetReady(AdType.Rewarded);
        a.Ads.Continue();
        // Eight seconds is well past the death countdown, which SurvivalTests holds between 4.9
        // and 5.5 s, so a countdown that kept running would have respawned the player by now.
        a.World.StepSeconds(8.0);
        Assert.True(a.Player.IsDead);
        Assert.Empty(a.Reports("Respawn"));

        a.AdService.CompleteRewarded();
        a.World.Step();
        Assert.False(a.Player.IsDead);
        Assert.Single(a.Reports("Respawn"));
    }

    [Theory]
    [InlineData("fail")]
    [InlineData("close")]
    public void A_completion_after_a_failure_or_a_close_grants_nothing(string first)
    {
        using var a = Dead();
        a.AdService.SetReady(AdType.Rewarded);
        a.Ads.Continue();
        if (first == "fail")
        {
            a.AdService.FailRewarded("no fill");
        }
        else
        {
            a.AdService.CloseRewarded();
        }

        // The failure or close has already dropped the pending reward, so this late completion has
        // nothing left to grant.
        a.AdService.CompleteRewarded();
        a.World.Step();

        Assert.True(a.Player.IsDead);
        Assert.Empty(a.Reports("Rewarded"));
        // A failure starts the button lock; a close by the player does not, so the timer is above
        // zero in the "fail" case alone.
        Assert.Equal(first == "fail", a.Ads.AdButtonTimer > 0f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_missing_or_failing_video_locks_the_reward_buttons_for_five_seconds(bool pending)
    {
        using var a = Dead();
        var (button, text) = RewardButton(a);
        // Two ways into the same lock: a video that starts and then fails, or a Continue that
        // finds none ready.
        if (pending)
        {
            a.AdService.SetReady(AdType.Rewarded);
            a.Ads.Continue();
            a.AdService.FailRewarded("timeout");
        }
        else
        {
            a.Ads.Continue();
        }

        a.World.Step();
        Assert.False(button.Interactable);
        // After one frame slightly less than 5 s remain and the text drops the fraction, so it
        // starts at 4. "Wait 0 s" covers the last second, and the text is empty once the lock
        // ends.
        Assert.Equal("Wait 4 s", text.Value);
        var seen = new List<string> { text.Value };
        // The limit of 300 frames ends the loop if the button never unlocks; the assertions below
        // then fail instead of the test hanging.
        for (var i = 0; i < 300 && !button.Interactable; i++)
        {
            a.World.Step();
            if (seen[^1] != text.Value)
            {
                seen.Add(text.Value);
            }
        }

        Assert.Equal(["Wait 4 s", "Wait 3 s", "Wait 2 s", "Wait 1 s", "Wait 0 s", ""], seen);
        Assert.True(button.Interactable);
        Assert.InRange(a.World.Engine.Time.ElapsedPrecise, 5.0, 5.2);
    }

    [Fact]
    public void A_spell_video_stops_the_monsters_until_granted_and_a_gun_video_equips_its_gun()
    {
        using var a = new Arena();
        var weapon = a.AddWeapon();
        a.Ads._weapon = weapon;
        a.World.Step();
        a.AdService.SetReady(AdType.Rewarded);

        a.Ads.Spell();
        Assert.True(a.Player.EnemyIsStopped);
        a.AdService.CompleteRewarded();
        a.World.Step();
        // The stop lasts as long as the video, not as long as the spell: completion frees the
        // monsters and leaves GravityValue at 0.
        Assert.False(a.Player.EnemyIsStopped);
        Assert.Equal(0f, a.Player.GravityValue);

        var gun = a.Guns!.Guns[^1];
        a.AdService.SetReady(AdType.Rewarded);
        // Set by hand so that the check below shows the gun's completion clearing the stop,
        // whatever GunSelect does with it.
        a.Player.EnemyIsStopped = true;
        a.Ads.GunSelect(gun);
        a.AdService.CompleteRewarded();
        a.World.Step();
        Assert.Same(gun, weapon.CurrentGun);
        Assert.False(a.Player.EnemyIsStopped);
        // The counters are shared by the placements, so the gun video reports 2 after the spell's
        // 1.
        Assert.Equal(["whatCount=1", "whatCount=2"], a.Reports("Rewarded"));
        Assert.Equal(["whatCount=1", "whatCount=2"], a.Reports("InterstitialAndRewarded"));
    }

    [Fact]
    public void A_vote_video_grants_its_item_to_the_poll_and_a_jetpack_video_the_jetpack()
    {
        using var a = new Arena();
        var votes = new List<int>();
        // The callback receives the item's index, so the list records both which votes were
        // granted and in what order.
        a.Ads._voteContoller = votes.Add;
        a.World.Step();
        for (var item = 0; item < 3; item++)
        {
            a.AdService.SetReady(AdType.Rewarded);
            a.Ads.Vote(item);
            Assert.Equal($"Vote{item}", Ads.WhatButton);
            a.AdService.CompleteRewarded();
            a.World.Step();
        }

        a.AdService.SetReady(AdType.Rewarded);
        a.Ads.JetpackOn();
        a.AdService.CompleteRewarded();
        a.World.Step();

        Assert.Equal([0, 1, 2], votes);
        Assert.True(a.Player._jetpackButton!.ActiveSelf);
        // Three votes and one jetpack make four rewarded videos.
        Assert.Equal(4, a.World.Settings.GetInt(SettingsKeys.Rewarded));
    }

    [Theory]
    [InlineData("none")]
    [InlineData("fail")]
    [InlineData("close")]
    public void The_menu_placement_loads_the_menu_whatever_the_interstitial_does(string ad)
    {
        using var a = new Arena();
        // An empty scene under the menu's name gives GoToMenu something to load without building
        // the real menu.
        a.World.Engine.Scenes.Register(GameScenes.Main, _ => { });
        a.World.Step();
        a.AdService.SetReady(AdType.Interstitial, ad != "none");

        a.Ads.GoToMenu();
        if (ad == "fail")
        {
            a.AdService.FailInterstitial("no fill");
        }
        else if (ad == "close")
        {
            a.AdService.CloseInterstitial();
        }

        a.World.Step(2);

        Assert.Equal(GameScenes.Main, a.World.Engine.Scenes.ActiveName);
        // An interstitial counts once it is started, so a failed one still gives 1; with none
        // ready nothing is counted or reported.
        Assert.Equal(ad == "none" ? 0 : 1, a.World.Settings.GetInt(SettingsKeys.Interstitial));
        Assert.Equal(ad == "none" ? [] : ["whatCount=1"], a.Reports("Interstitial"));
    }

    [Fact]
    public void Closing_the_settings_behind_an_interstitial_resumes_the_monsters_when_it_closes()
    {
        using var a = new Arena();
        a.World.Step();
        a.Ui.Settings(true);
        a.AdService.SetReady(AdType.Interstitial);

        a.Ads.SettingsClose();
        a.World.Step();
        Assert.True(a.Player.EnemyIsStopped);
        Assert.Equal("Settings", Ads.WhatButtonInter);
        a.AdService.CloseInterstitial();
        // A repeated close must not count the interstitial again.
        a.AdService.CloseInterstitial();
        a.World.Step();

        Assert.False(a.Player.EnemyIsStopped);
        Assert.Equal(1, a.World.Settings.GetInt(SettingsKeys.Interstitial));
        Assert.Equal(1, a.World.Settings.GetInt(SettingsKeys.InterstitialAndRewarded));
    }

    [Fact]
    public void Set_up_turns_the_service_on_and_puts_the_banner_at_the_bottom_of_the_arena()
    {
        using var a = new Arena();
        var s = a.AdService;
        Assert.True(s.InterstitialInsteadOfRewarded);
        Assert.True(s.CallbacksOnMainThread);
        Assert.True(s.AppReturnAds);
        Assert.True(s.Banner.Visible);
        Assert.Equal(BannerPosition.BottomCenter, s.Banner.Position);
        Assert.True(s.Options!.ConsentFlow);
        Assert.StartsWith("https://", s.Options.PrivacyPolicyUrl);
        Assert.Equal("LDU", s.Options.MediationExtras["facebook_data_processing_options"]);
    }
}
