/*
 * Drives the panels of the arena's HUD with scripted key presses and checks which object reacts.
 * Each test calls Open first, which fills the world and character fields that Tap, Hud and Dispose
 * rely on, then brings up a panel or grants a power and steps the world so that the input is read.
 * What must not happen is read from side effects: ad requests, button clicks, timers and the
 * settings menu staying shut. The jetpack and grant notice tests use the same set-up but measure
 * height, speed and the notice's text.
 */
using FeralArena.Game;
using FeralArena.Game.Tests.Scene;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Game.Tests.Player;

/// <summary>
/// One input rule for the arena's panels, pressed through the scripted keyboard: the topmost
/// panel alone hears keys, Esc presses its close or back button once that can be pressed, and
/// over the death and win panels, which have none, Esc does nothing. Also the keyboard's jetpack.
/// </summary>
public sealed class PanelInputTests : IDisposable
{
    private readonly ScriptedAdService _ads = new();
    private TestWorld _world = null!;
    private Character _character = null!;

    public void Dispose() => _world.Dispose();

    private UserInterface Hud => _character._userInterface!;

    /// <summary>
    /// The scene is loaded a second time because the ad service is set only after PlayWorld.Open
    /// has returned. That load replaces the scene, so the character is looked up again; the one
    /// handed out by PlayWorld.Open belongs to the earlier load. A null mouseLook is passed on for
    /// the first-start case.
    /// </summary>
    private void Open(Modes mode = Modes.DeathMode, bool? mouseLook = false)
    {
        _world = PlayWorld.Open(out _character, mode, mouseLook: mouseLook);
        _world.Engine.Services.Set<IAdService>(_ads);
        _world.Engine.Scenes.LoadNow(GameScenes.Play);
        _character = PlayWorld.Find<Character>(_world);
        _world.Step(2);
    }

    /// <summary>
    /// A tap is only queued input; the step after it gives the game one frame to act on it, so
    /// callers can assert straight away.
    /// </summary>
    private void Tap(Key key)
    {
        _world.Input.Tap(key);
        _world.Step();
    }

    [Fact]
    public void A_first_start_stores_mouse_look_on_and_a_stored_choice_wins_later()
    {
        Open(mouseLook: null);
        Assert.True(PlayWorld.Find<DesktopControls>(_world).MouseLook);
        Assert.Equal(1, _world.Settings.GetInt(SettingsKeys.MouseLook));
        Assert.True(_world.Engine.Input.CursorLocked);

        // The stored choice is changed behind the running controls, so the scene is loaded anew to
        // make them read it.
        _world.Settings.SetInt(SettingsKeys.MouseLook, 0);
        _world.Engine.Scenes.LoadNow(GameScenes.Play);
        _world.Step(2);
        Assert.False(PlayWorld.Find<DesktopControls>(_world).MouseLook);
    }

    public static TheoryData<string> Panels => ["settings", "guns", "no ads", "options", "review"];

    [Theory]
    [MemberData(nameof(Panels))]
    public void Keys_for_the_game_do_not_reach_the_controls_behind_a_panel(string panel)
    {
        Open();
        // With a video ready, an ad key that got through the panel would leave an entry in Shows,
        // so the empty list checked below means something.
        _ads.SetReady(AdType.Rewarded);
        switch (panel)
        {
            case "settings":
                Hud.SettingsButton!.Click();
                break;
            case "guns":
                Hud.WeaponChooseButton!.Click();
                break;
            case "no ads":
                Hud.AdPanel(true);
                break;
            case "options":
                Hud.SettingsButton!.Click();
                Hud.Options!.Open();
                break;
            default:
                Hud.ReviewPanelOpen();
                break;
        }

        _world.Step();
        var reloads = 0;
        // The counter hangs on the reload button's own click, which shows a reload key that
        // slipped through even if the gun had nothing to reload.
        Hud.ReloadButton!.OnClick.Add(() => reloads++);
        foreach (var key in new[] { Key.F, Key.J, Key.R, Key.E })
        {
            Tap(key);
        }

        Assert.Empty(_ads.Shows);
        Assert.Equal(0, reloads);
        Assert.Equal(0f, _character._ads!.AdButtonTimer);
    }

    [Fact]
    public void Esc_over_the_death_panel_does_nothing_and_the_countdown_goes_on()
    {
        Open();
        _character.Dead();
        _world.Step();
        Tap(Key.Escape);
        Assert.False(Hud.SettingsMenu!.ActiveSelf);
        _world.StepSeconds(5.5);
        Assert.False(_character.IsDead);
        // The same key opens the settings once the player is alive again, which proves that the
        // earlier press was ignored because of the death panel and not lost.
        Tap(Key.Escape);
        Assert.True(Hud.SettingsMenu.ActiveSelf);
    }

    [Fact]
    public void Esc_over_the_race_s_win_panel_does_nothing()
    {
        Open(Modes.RacingMode);
        var race = PlayWorld.Find<RacingMode>(_world);
        // The number of checks needed to win is not assumed: Check is repeated until the panel is
        // up. If it never came up, this loop would not end.
        while (race._winPanel is not { ActiveSelf: true })
        {
            race.Check();
        }

        _world.Step();
        Tap(Key.Escape);
        Assert.True(race._winPanel.ActiveSelf);
        Assert.False(Hud.SettingsMenu!.ActiveSelf);
    }

    [Fact]
    public void Esc_presses_the_review_panel_s_continue_once_its_lock_ends()
    {
        Open();
        Hud.ReviewPanelOpen();
        // Set by hand so that the false checked at the end can only come from the panel's
        // continue.
        _character.EnemyIsStopped = true;
        _world.Step();
        Tap(Key.Escape);
        Assert.True(Hud.ReviewPanel!.ActiveSelf);
        // The first press came one frame after opening and was refused; 5.2 s later the same key
        // closes the panel, and the settings menu must not open from that same press.
        _world.StepSeconds(5.2);
        Tap(Key.Escape);
        Assert.False(Hud.ReviewPanel.ActiveSelf);
        Assert.False(_character.EnemyIsStopped);
        Assert.False(Hud.SettingsMenu!.ActiveSelf);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.J)]
    public void While_the_jetpack_is_granted_holding_its_key_or_space_flies_and_letting_go_stops(Key key)
    {
        Open();
        _world.StepSeconds(1.0);
        _character.JetpackActivation(true);
        _world.Step();
        var ground = _character.GameObject.Transform.Position.Y;
        Assert.Equal("Jetpack for 120 s: hold Space or J to fly", Hud.GrantNotice!.Value);
        Assert.True(Hud.GrantNotice.GameObject.ActiveSelf);

        _world.Input.Hold(key);
        _world.StepSeconds(1.5);
        var up = _character.GameObject.Transform.Position.Y;
        Assert.True(up > ground + 2f, $"rose from {ground} to {up}");
        // About 1.5 s of the 120 s have run by now, so the timer stands near 118.5; the wide range
        // only asks that it counts down and was not used up by flying.
        Assert.True(_character.JetPackTimer is > 100f and < 120f);

        // Held, each frame's push outweighs gravity; let go, gravity alone slows the climb.
        var rising = _character.PlayerVelocity.Y;
        _world.Step();
        Assert.True(_character.PlayerVelocity.Y > rising);
        _world.Input.Release(key);
        _world.Step();
        // Read one frame after the release, so that the next frame holds no push. At 60 frames a
        // second a pull of 20 takes 20 / 60, about 0.33, off the speed in that frame.
        var v = _character.PlayerVelocity.Y;
        _world.Step();
        Assert.Equal(v - (20f / 60f), _character.PlayerVelocity.Y, 0.01f);
    }

    [Fact]
    public void A_granted_spell_says_what_it_gives_for_a_few_seconds()
    {
        Open();
        _character.SpellActive();
        _world.Step();
        Assert.True(Hud.GrantNotice!.GameObject.ActiveSelf);
        Assert.Contains("until the round ends", Hud.GrantNotice.Value);
        _world.StepSeconds(6.5);
        Assert.False(Hud.GrantNotice.GameObject.ActiveSelf);
    }

    [Fact]
    public void Holding_space_under_a_panel_flies_nothing()
    {
        Open();
        _world.StepSeconds(1.0);
        // The jetpack is granted before the panel opens, so the panel is the only thing left that
        // can keep Space from lifting the player.
        _character.JetpackActivation(true);
        Hud.SettingsButton!.Click();
        _world.Step();
        var ground = _character.GameObject.Transform.Position.Y;
        _world.Input.Hold(Key.Space);
        _world.StepSeconds(1.0);
        Assert.Equal(ground, _character.GameObject.Transform.Position.Y, 0.05f);
    }
}
