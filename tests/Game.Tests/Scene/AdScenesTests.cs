/*
 * Checks what the ad placements do to the scenes around them: scene changes, locked buttons, the
 * cursor and the keys. Open sets the services and stored settings, then loads the named scene,
 * with mouse look on throughout. Most tests use the scripted ad service, where the test itself
 * decides when an ad is ready and how it ends; those about the house card use the house service
 * and wait for its real delays. Buttons are found by object name and tapped as a player would.
 */
using System.Numerics;
using FeralArena.Game;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Game.Tests.Scene;

/// <summary>
/// The placements in the real scenes, pressed through scripted input: the race's way back to the
/// menu, the menu's vote buttons, and the cursor with mouse look on while something waits for a click.
/// </summary>
public sealed class AdScenesTests : IDisposable
{
    private readonly TestWorld _w = new(emptyScene: false) { FrameTime = 1.0 / 60.0 };
    private readonly MemoryAnalyticsService _analytics = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Services and settings go in before the load so that the scene's components find them when
    /// they start; the two steps let them settle before anything is pressed.
    /// </summary>
    private void Open(string scene, IAdService ads, Modes mode = Modes.DeathMode)
    {
        _w.Engine.Services.Set<IAnalyticsService>(_analytics);
        _w.Engine.Services.Set<IAdService>(ads);
        _w.Settings.SetInt(SettingsKeys.Mode, (int)mode);
        _w.Settings.SetInt(SettingsKeys.MouseLook, 1);
        GameScenes.Register(_w.Engine.Scenes);
        _w.Engine.Scenes.LoadNow(scene);
        _w.Step(2);
    }

    private T One<T>()
        where T : Component
    {
        var found = new List<T>();
        _w.Scene.FindComponents(found, includeInactive: true);
        return found[0];
    }

    /// <summary>
    /// Finds inactive objects too, so a button in a closed panel can be fetched; a wrong name fails
    /// here with a null reference.
    /// </summary>
    private Button Button(string name) => _w.Scene.FindIncludingInactive(name)!.GetComponent<Button>()!;

    private void Tap(Button control) => _w.Tap(control);

    /// <summary>
    /// Works only in racing mode, where the scene has a RacingMode. Check is repeated until the
    /// panel shows, then one step lets the rest of the scene respond to it.
    /// </summary>
    private void Win()
    {
        var race = One<RacingMode>();
        while (race._winPanel is not { ActiveSelf: true })
        {
            race.Check();
        }

        _w.Step();
    }

    [Theory]
    [InlineData("none")]
    [InlineData("close")]
    [InlineData("fail")]
    public void The_win_panel_s_menu_goes_through_the_menu_placement(string ad)
    {
        var ads = new ScriptedAdService();
        Open(GameScenes.Play, ads, Modes.RacingMode);
        Win();
        // Set only after the win, so no earlier placement can use up the ad. With "none" the tap
        // must lead to the menu without any ad.
        ads.SetReady(AdType.Interstitial, ad != "none");
        Tap(Button("Race menu"));

        if (ad != "none")
        {
            Assert.Equal([AdType.Interstitial], ads.Shows);
            // The scene must wait for the ad: the menu loads only after it has closed or failed.
            Assert.Equal(GameScenes.Play, _w.Scene.Name);
            Assert.Equal("Menu", Ads.WhatButtonInter);
            if (ad == "close")
            {
                ads.CloseInterstitial();
            }
            else
            {
                ads.FailInterstitial("no fill");
            }

        }

        _w.Step(2);
        Assert.Equal(GameScenes.Main, _w.Scene.Name);
        // A failed interstitial is reported just like a closed one; only the case with no ad ready
        // reports nothing.
        Assert.Equal(ad == "none" ? [] : ["whatCount=1"], _analytics.Reports("Interstitial"));
    }

    [Fact]
    public void A_vote_with_no_video_locks_the_menu_s_vote_buttons_and_counts_down_and_a_video_moves_the_poll()
    {
        var ads = new ScriptedAdService();
        Open(GameScenes.Main, ads);
        var menuAds = One<Ads>();
        Assert.Equal(3, menuAds._rewardButtonsMenu.Count);
        var countdown = Assert.Single(menuAds._rewardErrorTextsMenu);
        var poll = One<VoteContoller>();
        // Kept before any vote, as the check at the end looks for a rise of exactly one on the
        // entry that "Vote 1" belongs to.
        var before = poll._itemProcents[1];

        Tap(Button("Vote 1"));
        Assert.All(menuAds._rewardButtonsMenu, b => Assert.False(b.Interactable));
        Assert.Equal("Wait 4 s", countdown.Value);
        Assert.NotNull(menuAds._failedText);
        // The lock reads "Wait 4 s" right after the tap and must be gone, with its text emptied,
        // 5.1 s later.
        _w.StepSeconds(5.1);
        Assert.All(menuAds._rewardButtonsMenu, b => Assert.True(b.Interactable));
        Assert.Equal("", countdown.Value);

        // The unlocked button is used again with a video ready; the vote is expected once the
        // video has been completed.
        ads.SetReady(AdType.Rewarded);
        Tap(Button("Vote 1"));
        ads.CompleteRewarded();
        _w.Step();
        Assert.Equal(before + 1, poll._itemProcents[1]);
        Assert.Equal(["whatCount=1"], _analytics.Reports("Rewarded"));
    }

    public static TheoryData<string> Waits => ["dead", "video", "interstitial", "house card", "win panel", "gun window"];

    [Theory]
    [MemberData(nameof(Waits))]
    public void With_mouse_look_on_anything_that_waits_for_a_click_frees_the_cursor_and_the_mouse_leaves_the_view_alone(string what)
    {
        // The house card needs the real service, with its opening limit at zero so that it can
        // show seconds into the session. The other cases use the scripted one, which the casts
        // below rely on.
        IAdService service = what == "house card" ? new HouseAdService { Unattended = true, FirstInterstitialAfter = 0 } : new ScriptedAdService();
        Open(GameScenes.Play, service, what == "win panel" ? Modes.RacingMode : Modes.DeathMode);
        var look = One<CameraController>();
        var character = One<Character>();
        var ads = character._ads!;
        Assert.True(Input.CursorLocked);

        // Each case brings up its own waiting state and leaves in this action the way out of it,
        // so the checks after the switch are shared by them all.
        Action end;
        switch (what)
        {
            case "dead":
                character.Dead();
                // Nothing is pressed: the death countdown brings the player back within these 6 s.
                end = () => _w.StepSeconds(6.0);
                break;
            case "video":
                ((ScriptedAdService)service).SetReady(AdType.Rewarded);
                ads.JetpackOn();
                end = ((ScriptedAdService)service).CompleteRewarded;
                break;
            case "interstitial":
                ((ScriptedAdService)service).SetReady(AdType.Interstitial);
                ads.Without();
                end = ((ScriptedAdService)service).CloseInterstitial;
                break;
            case "house card":
                // Ready a few seconds after set-up; the unattended card closes itself once it may.
                _w.StepSeconds(HouseAdService.LoadSeconds + 0.1);
                ads.Without();
                end = () => _w.StepSeconds(HouseAdService.CloseDelay + 0.1);
                break;
            case "win panel":
                Win();
                end = () => One<RacingMode>()._winPanel!.SetActive(false);
                break;
            default:
                Tap(Button("Guns button"));
                end = () => Tap(Button("Guns close"));
                break;
        }

        _w.Step();
        Assert.False(Input.CursorLocked);
        Assert.True(Input.CursorVisible);
        // The same 200-unit mouse move is made twice: while something waits it must leave this
        // value as it is, and after the end it must change it. The second move shows that the
        // first would have turned the view had the cursor been locked.
        var yaw = look.MoveX;
        _w.Input.MoveMouse(new Vector2(200f, 0f));
        _w.Step();
        Assert.Equal(yaw, look.MoveX);

        end();
        _w.Step(2);
        Assert.True(Input.CursorLocked);
        Assert.False(Input.CursorVisible);
        _w.Input.MoveMouse(new Vector2(200f, 0f));
        _w.Step();
        Assert.NotEqual(yaw, look.MoveX);
    }

    [Fact]
    public void Keys_do_not_reach_the_controls_behind_a_video()
    {
        var ads = new ScriptedAdService();
        Open(GameScenes.Play, ads);
        var character = One<Character>();
        ads.SetReady(AdType.Rewarded);
        _w.Input.Tap(Key.J);
        _w.Step();
        Assert.Equal([AdType.Rewarded], ads.Shows);

        // The spell key under the jetpack's video would ask for a second one and lock the buttons.
        _w.Input.Tap(Key.F);
        // G would open the guns panel. It is tapped in the same frame as F, so one step checks
        // both keys against the open video.
        _w.Input.Tap(Key.G);
        _w.Step();
        Assert.Equal([AdType.Rewarded], ads.Shows);
        // A refused request would start this timer, so zero shows that F asked for nothing.
        Assert.Equal(0f, character._ads!.AdButtonTimer);
        Assert.False(character._userInterface!.GunsPanel!.ActiveSelf);

        ads.CompleteRewarded();
        _w.Step();
        Assert.True(character._jetpackButton!.ActiveSelf);
        // With the video over, the same key opens the panel, so it was the video that blocked it
        // before.
        _w.Input.Tap(Key.G);
        _w.Step();
        Assert.True(character._userInterface.GunsPanel.ActiveSelf);
    }

    [Fact]
    public void Esc_closes_a_house_card_once_its_close_button_shows_and_leaves_the_panel_under_it()
    {
        _w.Settings.SetString(SettingsKeys.AdConsent, "accepted");
        // Both limits are zero so that the card can come up within seconds and over a panel that
        // has only just been opened.
        var service = new HouseAdService { FirstInterstitialAfter = 0, PauseIsNoBreak = 0 };
        Open(GameScenes.Play, service);
        var ui = One<UserInterface>();
        _w.StepSeconds(HouseAdService.LoadSeconds + 0.1);
        // The guns panel goes up first and the card over it, giving Esc two things it could close.
        _w.Input.Tap(Key.G);
        _w.Step();
        One<Character>()._ads!.Without();
        _w.Step();
        var card = service.Open!;

        _w.Input.Tap(Key.Escape);
        _w.Step();
        // The close button is not out yet, so Esc must neither close the card nor fall through to
        // the panel below.
        Assert.Same(card, service.Open);
        Assert.True(ui.GunsPanel!.ActiveSelf);

        _w.StepSeconds(HouseAdService.CloseDelay);
        Assert.True(card.CanClose);
        _w.Input.Tap(Key.Escape);
        _w.Step(2);
        Assert.Null(service.Open);
        // One press closes one thing: the card is gone, the panel under it stays.
        Assert.True(ui.GunsPanel.ActiveSelf);
        Assert.Equal(["whatCount=1"], _analytics.Reports("Interstitial"));
    }
}
