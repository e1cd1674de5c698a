/*
 * Follows the player's health through damage, death, countdown, respawn, food, kills, the spell
 * and the jetpack. Tests call the Character's methods directly and then read its state, the HUD
 * texts and the analytics reports, with World.Step moving time where a delay counts. Death starts
 * a five-second countdown that ends in a respawn, and Respawn can also be called early. An
 * interstitial that is ready keeps the player dead until it closes or fails, so IsDead and not Hp
 * tells whether the player is back.
 */
using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game.Tests.Player;

public class HealthAndLifeTests
{
    /// <summary>
    /// Each GetDamage call takes one health point, so times is also the health lost. No frame
    /// passes between the calls, and hits after death still count, which lets a test push the
    /// health below zero.
    /// </summary>
    private static void Hurt(Character player, int times)
    {
        for (var i = 0; i < times; i++)
        {
            player.GetDamage();
        }
    }

    [Fact]
    public void The_shot_at_one_health_kills_opens_the_panel_and_sends_four_dead_reports_in_order()
    {
        using var a = new Arena();
        var weapon = a.AddWeapon(gun: "Shotgun");
        a.World.Step();
        // 99 hits leave one point, so the next single shot is the deadly one.
        Hurt(a.Player, 99);
        Assert.False(a.Player.IsDead);

        a.Player.GetDamage();
        Assert.True(a.Player.IsDead);
        Assert.Equal("0", a.Ui.HpValueText!.Value);

        // Another shot while dead goes below 0 but is no second death.
        a.Player.GetDamage();
        Assert.Equal("-1", a.Ui.HpValueText.Value);
        Assert.True(a.Ui.DeadPanel!.ActiveSelf);
        Assert.Equal(
            ["whatCount=1", "whatDidKills=0", "whatGun=Shotgun", "whatSpawn=Spawn:0, Dead:1"],
            a.Reports("Dead"));
        Assert.Equal("Shotgun", weapon.CurrentGun!.Name);
    }

    [Fact]
    public void A_second_cause_in_the_same_frame_counts_one_death()
    {
        using var a = new Arena();
        a.World.Step();
        Hurt(a.Player, 100);
        // The player is already dead from the hundredth hit. A second death would show as eight
        // reports instead of four and a counter of 2.
        a.Player.Dead();
        Assert.Equal(4, a.Reports("Dead").Count);
        Assert.Equal(1, a.Player.DeadCounter);
    }

    [Fact]
    public void The_countdown_shows_whole_seconds_and_respawns_at_the_spawn_point_after_five_seconds()
    {
        using var a = new Arena();
        a.SpawnPoint.Position = new Vector3(3f, PlayerRig.EyeHeight, -4f);
        a.World.Step();
        a.Player.GameObject.Transform.Position = new Vector3(10f, PlayerRig.EyeHeight, 10f);
        // Five hits more than needed leave the health at -5, which matters for the value after the
        // respawn.
        Hurt(a.Player, 105);

        // Whole seconds still to wait, never "0".
        Assert.Equal("5", a.Ui.RespawnText!.Value);
        // 3.9 seconds are left and the display rounds up to 4. After 3.8 more, 0.1 is left and
        // still shows as 1.
        a.World.StepSeconds(1.1);
        Assert.Equal("4", a.Ui.RespawnText.Value);
        a.World.StepSeconds(3.8);
        Assert.True(a.Player.IsDead);
        Assert.Equal("1", a.Ui.RespawnText.Value);

        a.World.StepSeconds(0.3);
        Assert.False(a.Player.IsDead);
        Assert.False(a.Ui.DeadPanel!.ActiveSelf);
        // A respawn adds 100 to the health instead of setting it: -5 + 100 = 95.
        Assert.Equal(95, a.Player.Hp);
        Assert.Equal("95", a.Ui.HpValueText!.Value);
        Assert.Equal(["whatCount=1"], a.Reports("Respawn"));
        // Only x and z are compared, as the height is left to the body's own movement.
        a.World.Step(3);
        Assert.Equal(3f, a.PlayerPosition.X, 0.01f);
        Assert.Equal(-4f, a.PlayerPosition.Z, 0.01f);
    }

    [Fact]
    public void Continue_during_the_countdown_respawns_once_and_the_countdown_does_not_again()
    {
        using var a = new Arena();
        a.World.Step();
        Hurt(a.Player, 100);
        a.World.StepSeconds(2.0);

        a.Player.Respawn();
        Assert.False(a.Player.IsDead);
        // Six seconds in total, past the point where the countdown would have respawned the
        // player. A second respawn would add another report and another 100 health.
        a.World.StepSeconds(4.0);

        Assert.Single(a.Reports("Respawn"));
        Assert.Equal(100, a.Player.Hp);
    }

    [Fact]
    public void With_an_interstitial_ready_the_player_stays_dead_behind_it_and_respawn_is_reported_twice()
    {
        using var a = new Arena();
        a.AdService.SetReady(AdType.Interstitial);
        a.World.Step();
        Hurt(a.Player, 100);

        a.Player.Respawn();

        Assert.True(a.Player.IsDead);
        Assert.Equal([AdType.Interstitial], a.AdService.Shows);
        Assert.Equal("Respawn", Ads.WhatButtonInter);
        // The advertisement has been shown but not yet finished, so the flag is still down.
        Assert.False(a.Ads.InterWas);
        Assert.Equal(["whatCount=1", "whatCount=1"], a.Reports("Respawn"));
        // The health is already restored while the player is still dead behind the advertisement.
        Assert.Equal(100, a.Player.Hp);

        // The countdown runs out behind the advertisement without a second respawn.
        a.World.StepSeconds(5.5);
        Assert.Equal(2, a.Reports("Respawn").Count);
        Assert.Single(a.AdService.Shows);
        Assert.True(a.Player.IsDead);
    }

    /// <summary>
    /// Closing and failing must lead to the same end, or an advertisement that cannot be shown
    /// would leave the player dead for good.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_respawn_behind_an_interstitial_ends_when_it_closes_or_fails(bool fails)
    {
        using var a = new Arena();
        a.AdService.SetReady(AdType.Interstitial);
        a.World.Step();
        Hurt(a.Player, 100);
        a.Player.Respawn();
        a.World.Step();
        Assert.True(a.Player.IsDead);

        if (fails)
        {
            a.AdService.FailInterstitial("no fill");
        }
        else
        {
            a.AdService.CloseInterstitial();
        }

        // The callback waits for the main thread's next frame.
        Assert.True(a.Player.IsDead);
        a.World.Step();

        Assert.False(a.Player.IsDead);
        Assert.True(a.Ads.InterWas);
        Assert.Equal("", Ads.WhatButtonInter);
        Assert.Equal(1, a.World.Settings.GetInt(SettingsKeys.Interstitial));
    }

    [Fact]
    public void Respawning_runs_every_respawn_callback_first()
    {
        using var a = new Arena();
        a.World.Step();
        var calls = new List<bool>();
        // The callback records whether the dead panel is still open. A single true means that it
        // ran once and before the respawn closed the panel.
        a.Player.OnRespawn.Add(() => calls.Add(a.Ui.DeadPanel!.ActiveSelf));
        Hurt(a.Player, 100);

        a.Player.Respawn();

        Assert.Equal([true], calls);
    }

    [Fact]
    public void Food_restores_three_health_up_to_100_and_never_kills()
    {
        using var a = new Arena();
        a.World.Step();
        a.Player.EatChicken();
        Assert.Equal(100, a.Player.Hp);
        // Five hits leave 95, so a meal gives 98; at full health the same meal above was cut off
        // at 100.
        Hurt(a.Player, 5);
        a.Player.EatChicken();
        Assert.Equal(98, a.Player.Hp);
        Assert.Equal("98", a.Ui.HpValueText!.Value);
        Assert.Equal(98f, a.Ui.HpSlider!.Value);
    }

    [Theory]
    [InlineData(99, false)]
    [InlineData(100, true)]
    [InlineData(101, true)]
    public void The_hundredth_kill_freezes_the_monsters_and_opens_the_review_panel_once(int kills, bool reviewed)
    {
        using var a = new Arena();
        a.World.Step();

        // The HUD's label starts with a caption of its own; blank, it shows whether it was written.
        a.Ui.ReviewPanelDeadEnemyCounterText!.Value = "";
        for (var i = 0; i < kills; i++)
        {
            a.Player.DeadEnemyPlus();
            // i counts from zero, so 99 is the hundredth kill. Only the 101 case goes in here,
            // with one more kill to follow.
            if (i == 99 && kills > 100)
            {
                // Released again: the kills after the hundredth must not freeze them anew.
                a.Player.EnemyIsStopped = false;
                a.Ui.ReviewPanel!.SetActive(false);
            }
        }

        // At 101 both were released after the hundredth kill and must stay so, hence true for
        // exactly 100.
        Assert.Equal(kills == 100, a.Player.EnemyIsStopped);
        Assert.Equal(kills == 100, a.Ui.ReviewPanel!.ActiveSelf);
        // The label is written once, at the hundredth kill, so it still reads 100 after 101 kills
        // and stays blank after 99.
        Assert.Equal(reviewed ? "100" : "", a.Ui.ReviewPanelDeadEnemyCounterText!.Value);
        Assert.Equal(kills.ToString(System.Globalization.CultureInfo.InvariantCulture), a.Ui.CountOfKills!.Value);
        // Each kill sends two report entries, so 100 kills make 200.
        Assert.Equal(kills * 2, a.Reports("EnemyKill").Count);
    }

    [Fact]
    public void The_spell_during_a_jump_keeps_the_rising_speed_and_the_player_drifts_up()
    {
        using var a = new Arena();

        // The spell's offer is one of the weapon's HUD pieces.
        a.AddWeapon();
        // The player has to be on the ground first, since the jump starts from there.
        a.World.Step(10);
        Assert.True(a.Body.IsGrounded);
        a.Player.Jump();
        a.World.Step(3);
        var rising = a.Player.PlayerVelocity.Y;
        Assert.True(rising > 5f);

        a.Player.SpellActive();
        Assert.Equal(0f, a.Player.GravityValue);
        Assert.False(a.Ui.SpellPanel!.ActiveSelf);
        var height = a.PlayerPosition.Y;
        a.World.StepSeconds(2.0);

        // With gravity at 0 nothing slows the climb, so the speed from the moment of the spell is
        // unchanged two seconds later.
        Assert.Equal(rising, a.Player.PlayerVelocity.Y, 1e-3f);
        // Two seconds at a steady speed cover rising * 2; the factor 1.9 leaves a small margin.
        Assert.True(a.PlayerPosition.Y > height + (rising * 1.9f));
    }

    [Fact]
    public void The_spell_releases_frozen_monsters()
    {
        using var a = new Arena();
        a.World.Step();
        // Set by hand here, so the release does not depend on having made a hundred kills.
        a.Player.EnemyIsStopped = true;
        a.Player.SpellActive();
        Assert.False(a.Player.EnemyIsStopped);
    }

    [Fact]
    public void A_jetpack_lasts_120_seconds_and_releasing_the_button_stops_the_push_at_once()
    {
        using var a = new Arena();
        a.World.Step();
        var fly = a.Player._jetpackButton!;
        var offer = a.Player._jetpackButtonActivate!;
        Assert.False(fly.ActiveSelf);
        Assert.True(offer.ActiveSelf);

        // Activation swaps the two buttons, the offer for the fly button, and starts the 120
        // seconds. The end of that time swaps them back.
        a.Player.JetpackActivation(true);
        Assert.True(fly.ActiveSelf);
        Assert.False(offer.ActiveSelf);

        a.Player.JetpackUp();
        a.World.Step(5);
        var climbing = a.Player.PlayerVelocity.Y;
        Assert.True(climbing > 0f);
        a.Player.JetpackUpOff();
        a.World.Step();
        // A single frame after the release the climb must already be slowing, so no push is left
        // over.
        Assert.True(a.Player.PlayerVelocity.Y < climbing);

        a.World.StepSeconds(119.0);
        Assert.True(fly.ActiveSelf);
        // The button is pressed again and never released, so the time runs out in the middle of a
        // push.
        a.Player.JetpackUp();
        // Together with the 119 seconds and the few frames before, this goes just past 120.
        a.World.StepSeconds(1.1);
        Assert.False(fly.ActiveSelf);
        Assert.True(offer.ActiveSelf);

        // Taken away with the button still held: the push stops too.
        var before = a.Player.PlayerVelocity.Y;
        a.World.Step();
        Assert.True(a.Player.PlayerVelocity.Y <= before);
    }
}
