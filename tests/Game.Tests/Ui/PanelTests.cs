/*
 * Checks the HUD's panels and the feedback for a hit, through a HudFixture that holds the
 * interface, the character and a stepped world. A test calls a method, clicks or taps a key, then
 * steps the world when the result needs a frame. The review, settings and advertisement panels
 * stop the monsters while open, so EnemyIsStopped is read beside the panel's own state. Frames of
 * 0.25 s are used where exact countdown frames or fades are asserted.
 */
using FeralArena.Platform;

namespace FeralArena.Game.Tests.Ui;

public class PanelTests
{
    [Fact]
    public void The_hundredth_kill_opens_the_review_panel_whose_continue_unlocks_after_counting_five_down_to_zero()
    {
        using var f = new HudFixture(0.25);
        for (var i = 0; i < 99; i++)
        {
            f.Character.DeadEnemyPlus();
        }

        Assert.False(f.Ui.ReviewPanel!.ActiveSelf);
        f.Character.DeadEnemyPlus();
        Assert.True(f.Ui.ReviewPanel.ActiveSelf);
        Assert.True(f.Character.EnemyIsStopped);
        Assert.Equal("100", f.Ui.ReviewPanelDeadEnemyCounterText!.Value);

        // Locked from the moment it opens: a tap later in the same frame must not skip the lock.
        var continueButton = f.Ui.ReviewPanelContinueButton!;
        Assert.False(continueButton.Interactable);

        var shown = new List<string>();
        for (var frame = 0; frame < 30; frame++)
        {
            f.World.Step();
            var text = f.Ui.ReviewPanelContinueTimerText!.Value;
            shown.Add(text);
            // Text and lock must change in the same frame: the button answers exactly when the
            // text is empty.
            Assert.Equal(text.Length == 0, continueButton.Interactable);
        }

        // One frame of 5, four of each later second, then unlocked with no text.
        Assert.Equal(["5", "4", "4", "4", "4", "3"], shown[..6]);
        Assert.Equal(["5", "4", "3", "2", "1", "0", ""], shown.Distinct().ToList());
        // The texts fit 5 - 0.25k rounded down at index k: 4 at indexes 1 to 4, 1 at 13 to 16, 0
        // at 17 to 19, and nothing at index 20, when the five seconds are used up.
        Assert.Equal(20, shown.IndexOf(""));
    }

    [Fact]
    public void Continue_does_nothing_while_locked_then_closes_the_review_and_lets_the_monsters_move()
    {
        using var f = new HudFixture();
        for (var i = 0; i < 100; i++)
        {
            f.Character.DeadEnemyPlus();
        }

        f.World.Step();
        f.Ui.ReviewPanelContinueButton!.Click();
        Assert.True(f.Ui.ReviewPanel!.ActiveSelf);

        f.World.StepSeconds(5.05);
        f.Tap(f.Ui.ReviewPanelContinueButton);
        Assert.False(f.Ui.ReviewPanel.ActiveSelf);
        Assert.False(f.Character.EnemyIsStopped);
    }

    [Fact]
    public void A_hit_turns_the_health_number_red_for_one_second()
    {
        using var f = new HudFixture();
        f.Character.GetDamage();
        f.World.Step();
        Assert.Equal(Color.Red, f.Ui.HpValueText!.Color);
        Assert.Equal("99", f.Ui.HpValueText.Value);
        // 0.95 s and then 0.1 s lie on either side of the one-second mark.
        f.World.StepSeconds(0.95);
        Assert.Equal(Color.Red, f.Ui.HpValueText.Color);
        f.World.StepSeconds(0.1);
        Assert.Equal(Color.White, f.Ui.HpValueText.Color);
    }

    [Fact]
    public void Two_hits_in_one_frame_raise_the_overlay_past_one_and_it_fades_at_its_speed()
    {
        using var f = new HudFixture(0.25);
        f.Ui._hpChangeEffectImageAlphaDelta = 0.6f;
        f.Ui._hpChangeEffectImageAlphaSpeed = 0.7f;
        f.Character.GetDamage();
        f.Character.GetDamage();
        // 0.6 + 0.6: the first hit leaves the alpha below 1, so the second is added in full and
        // nothing caps the sum.
        Assert.Equal(1.2f, f.Ui.DamageOverlayAlpha, 5);

        // Written before it fades, with colour channels of 255 that draw as full white.
        f.World.Step();
        var image = f.Ui._hpChangeEffectImage!;
        Assert.Equal(new Color(255f, 255f, 255f, 1.2f), image.Color);
        // One fade takes 0.7 * 0.25 = 0.175 from 1.2.
        Assert.Equal(1.025f, f.Ui.DamageOverlayAlpha, 5);

        // At 1 or more a further hit adds nothing.
        f.Character.GetDamage();
        Assert.Equal(1.025f, f.Ui.DamageOverlayAlpha, 5);

        f.World.Step(6);
        Assert.True(f.Ui.DamageOverlayAlpha <= 0f);
        var last = image.Color.A;
        // Six fades of 0.175 take 1.025 to -0.025. The image was last written before the sixth, at
        // 1.025 - 5 * 0.175 = 0.15, and is not written again once the alpha is at or below zero.
        Assert.Equal(0.15f, last, 4);
        f.World.Step(3);
        Assert.Equal(last, image.Color.A);
    }

    [Fact]
    public void The_settings_pause_the_monsters_from_the_button_and_from_esc_and_store_the_volume_only_while_open()
    {
        using var f = new HudFixture();
        var volume = f.Ui._volumeSlider!;
        volume.Value = 0.4f;
        f.World.Step();
        // A slider moved while the panel is closed stores nothing, so the key does not exist yet.
        Assert.False(f.World.Settings.HasKey(SettingsKeys.Volume));

        f.Tap(f.Ui.SettingsButton!);
        Assert.True(f.Ui.SettingsMenu!.ActiveSelf);
        Assert.True(f.Character.EnemyIsStopped);
        Assert.Equal(0.4f, f.World.Settings.GetFloat(SettingsKeys.Volume));
        Assert.Equal(0.4f, AudioListener.Volume);

        volume.Value = 0.7f;
        // The slider move and Esc fall in one frame, so the frame that closes the panel must still
        // store 0.7.
        f.World.Input.Tap(Key.Escape);
        f.World.Step();
        Assert.False(f.Ui.SettingsMenu.ActiveSelf);
        Assert.False(f.Character.EnemyIsStopped);
        Assert.Equal(0.7f, f.World.Settings.GetFloat(SettingsKeys.Volume));

        f.World.Input.Tap(Key.Escape);
        f.World.Step();
        Assert.True(f.Ui.SettingsMenu.ActiveSelf);
        Assert.True(f.Character.EnemyIsStopped);
        f.Tap(f.Ui.SettingsCloseButton!);
        Assert.False(f.Ui.SettingsMenu.ActiveSelf);
        Assert.False(f.Character.EnemyIsStopped);
    }

    [Fact]
    public void With_mouse_look_on_a_waiting_panel_frees_the_cursor_and_the_mouse_stops_turning_the_view()
    {
        using var f = new HudFixture(prefs: s => s.SetInt(SettingsKeys.MouseLook, 1));
        f.World.Step();
        Assert.True(Input.CursorLocked);

        f.World.Input.Tap(Key.Escape);
        f.World.Step();
        Assert.True(f.Ui.SettingsMenu!.ActiveSelf);
        Assert.False(Input.CursorLocked);
        Assert.True(Input.CursorVisible);
        var yaw = f.Player.Hud.CameraController.MoveX;
        f.World.Input.MoveMouse(new System.Numerics.Vector2(200f, 0f));
        f.World.Step();
        Assert.Equal(yaw, f.Player.Hud.CameraController.MoveX);

        f.World.Input.Tap(Key.Escape);
        f.World.Step();
        Assert.True(Input.CursorLocked);
        f.World.Input.MoveMouse(new System.Numerics.Vector2(200f, 0f));
        f.World.Step();
        // The same mouse movement that changed nothing under the panel now turns the view, so the
        // earlier equality was not for want of input.
        Assert.NotEqual(yaw, f.Player.Hud.CameraController.MoveX);
    }

    [Fact]
    public void The_advertisement_panel_pauses_the_monsters_while_it_shows()
    {
        using var f = new HudFixture();
        // The panel and the pause take effect within the call, with no frame in between.
        f.Ui.AdPanel(true);
        Assert.True(f.Ui._noAdPanel!.ActiveSelf);
        Assert.True(f.Character.EnemyIsStopped);
        f.Ui.AdPanel(false);
        Assert.False(f.Ui._noAdPanel.ActiveSelf);
        Assert.False(f.Character.EnemyIsStopped);
    }

    [Fact]
    public void A_stored_volume_sets_the_slider_and_the_listener_at_scene_start()
    {
        using var f = new HudFixture(prefs: s => s.SetFloat(SettingsKeys.Volume, 0.25f));
        // Read without a step: the stored volume is already applied when the fixture is ready.
        Assert.Equal(0.25f, f.Ui._volumeSlider!.Value);
        Assert.Equal(0.25f, AudioListener.Volume);
    }
}
