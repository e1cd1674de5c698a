/*
 * Runs the play scene with the house ad service and checks when that service lets an interstitial
 * through. The constructor stores consent and mode and sets the services before loading the scene;
 * the tests then move the clock with StepSeconds to just before and just after each limit. Limits
 * are taken from the service's own properties and constants, so changing one of them moves the
 * waits with it. Results are read from the card that is open and from the analytics reports.
 */
using FeralArena.Game;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Game.Tests.Scene;

/// <summary>
/// The house service's frequency cap, on the engine's clock, through the arena's own placements:
/// no interstitial early in a session, at most one per stretch of play, none right after a video,
/// and none on closing a short pause.
/// </summary>
public sealed class AdCapTests : IDisposable
{
    /// <summary>
    /// Thirty frames a second halves the steps of a 60-frame run, which matters because these tests
    /// wait out whole ad intervals.
    /// </summary>
    private readonly TestWorld _w = new(emptyScene: false) { FrameTime = 1.0 / 30.0 };
    private readonly MemoryAnalyticsService _analytics = new();
    private readonly HouseAdService _service = new();

    public AdCapTests()
    {
        _w.Settings.SetString(SettingsKeys.AdConsent, "accepted");
        _w.Settings.SetInt(SettingsKeys.Mode, (int)Modes.DeathMode);
        _w.Engine.Services.Set<IAnalyticsService>(_analytics);
        _w.Engine.Services.Set<IAdService>(_service);
        // No monsters: a death would bring its own placement into the count.
        _w.Engine.Services.Set(new GameOptions { Monsters = 0 });
        GameScenes.Register(_w.Engine.Scenes);
        _w.Engine.Scenes.LoadNow(GameScenes.Play);
        _w.Step(2);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Takes the first match, inactive objects included, and throws if the scene holds none.
    /// </summary>
    private T One<T>()
        where T : Component
    {
        var found = new List<T>();
        _w.Scene.FindComponents(found, includeInactive: true);
        return found[0];
    }

    private Ads Ads => One<Character>()._ads!;

    private bool Ready => Ads.IsInterstitialReady();

    /// <summary>
    /// Needs an open card. The wait runs 0.1 s past the close delay before Close is called, and the
    /// two steps let the closing reach the game.
    /// </summary>
    private void CloseCard()
    {
        _w.StepSeconds(HouseAdService.CloseDelay + 0.1);
        _service.Open!.Close();
        _w.Step(2);
        Assert.Null(_service.Open);
    }

    [Fact]
    public void No_interstitial_in_the_first_minutes_then_at_most_one_per_stretch_of_play()
    {
        // Stops 2 s short of the limit; the 2.5 s wait further down then lands about half a second
        // past it.
        _w.StepSeconds(_service.FirstInterstitialAfter - 2.0);
        Assert.False(Ready);
        // Asked for while not ready, the placement must leave no card behind, now or queued for
        // later.
        Ads.Without();
        _w.Step();
        Assert.Null(_service.Open);

        _w.StepSeconds(2.5);
        Assert.True(Ready);
        Ads.Without();
        _w.Step();
        Assert.Equal(AdType.Interstitial, _service.Open?.Type);
        CloseCard();

        // Loaded again after a few seconds, but the cap holds it back.
        _w.StepSeconds(_service.InterstitialEvery - 5.0);
        Assert.False(Ready);
        // Together with the wait before it this makes InterstitialEvery + 0.5 s since the card
        // closed: refused 5 s short, allowed just after.
        _w.StepSeconds(5.5);
        Assert.True(Ready);
        Assert.Equal(["whatCount=1"], _analytics.Reports("Interstitial"));
    }

    [Fact]
    public void A_continue_video_is_not_followed_by_an_interstitial_and_one_comes_only_well_after_it()
    {
        _w.StepSeconds(_service.FirstInterstitialAfter + 1.0);
        var character = One<Character>();
        character.Dead();
        _w.Step();
        Ads.Continue();
        _w.Step();
        Assert.Equal(AdType.Rewarded, _service.Open?.Type);
        // The video is left to run out by itself, with no call to Close, and the player is alive
        // again after it.
        _w.StepSeconds(HouseAdService.VideoSeconds + 0.5);

        Assert.False(character.IsDead);
        Assert.Null(_service.Open);
        Assert.Empty(_analytics.Reports("Interstitial"));
        Assert.False(Ready);
        // The session is already past its opening limit, so it is the video that holds the
        // interstitial back until this wait is over.
        _w.StepSeconds(_service.QuietAfterVideo);
        Assert.True(Ready);
    }

    [Theory]
    [InlineData(1.0, false)]
    [InlineData(HouseAdService.VideoSeconds - 0.5, false)]
    [InlineData(HouseAdService.VideoSeconds + 0.5, true)]
    public void A_house_video_closed_before_its_end_grants_and_counts_nothing(double closedAfter, bool rewarded)
    {
        _w.StepSeconds(_service.FirstInterstitialAfter + 1.0);
        var character = One<Character>();
        character.Dead();
        _w.Step();
        Ads.Continue();
        _w.Step();
        Assert.Equal(AdType.Rewarded, _service.Open?.Type);

        _w.StepSeconds(closedAfter);
        // In the last case the video has already ended and Open is null, so nothing is closed
        // here; in the other two this cuts the video short and the player stays dead with no
        // report.
        _service.Open?.Close();
        _w.Step(2);

        Assert.Null(_service.Open);
        Assert.Equal(!rewarded, character.IsDead);
        Assert.Equal(rewarded ? ["whatCount=1"] : [], _analytics.Reports("Rewarded"));
    }

    [Theory]
    [InlineData(10.0, false)]
    [InlineData(50.0, false)]
    [InlineData(62.0, true)]
    public void Closing_the_settings_shows_an_interstitial_only_after_a_long_pause(double paused, bool card)
    {
        _w.StepSeconds(_service.FirstInterstitialAfter + 1.0);
        var ui = One<UserInterface>();
        _w.Tap(ui.SettingsButton!);
        Assert.True(ui.SettingsMenu!.ActiveSelf);
        // The clock runs on while the menu is open. Pauses of 10 s and 50 s bring no card on
        // closing, 62 s does, and the enemies are stopped exactly when a card is up.
        _w.StepSeconds(paused);
        _w.Tap(ui.SettingsCloseButton!);
        _w.Step();

        Assert.Equal(card, _service.Open is { Type: AdType.Interstitial });
        Assert.Equal(card, One<Character>().EnemyIsStopped);
    }
}
