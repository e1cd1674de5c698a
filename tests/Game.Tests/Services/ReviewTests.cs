/*
 * Follows a review from request to launched prompt. ScriptedReviewService records requests and
 * launches and lets a test decide how they end; the Review component waits for the request over
 * several frames, keeps the ReviewInfo it got, launches it, and clears it when the launch ends.
 * The rating dialog tests call RatingDialogService directly and look for its dialog in the shared
 * world's scene and its stars in that world's settings. The last class builds its own world and
 * player and reaches the service through kills.
 */
using FeralArena.Game;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Game.Tests.Services;

public sealed class ReviewTests : IDisposable
{
    private readonly TestWorld _w = new();
    private readonly ScriptedReviewService _service = new();
    private readonly Review _review;

    public ReviewTests()
    {
        // Registered before the component is spawned, so the service is in place however early
        // Review looks it up.
        _w.Engine.Services.Set<IReviewService>(_service);
        _review = _w.Spawn("Review", new Review()).GetComponent<Review>()!;
    }

    [Fact]
    public void A_second_request_within_five_seconds_is_ignored_and_one_after_them_is_taken()
    {
        _service.AutoComplete = true;
        _review.OnReview();
        _w.StepSeconds(3);
        _review.OnReview();
        Assert.Single(_service.Requests);

        // This makes 6 s since the accepted request but just 3 s since the ignored one, so the
        // call also shows that an ignored request does not restart the five seconds.
        _w.StepSeconds(3);
        _review.OnReview();

        Assert.Equal(2, _service.Requests.Count);
    }

    [Fact]
    public void A_granted_flow_is_launched_once_and_forgotten_when_the_launch_ends()
    {
        _review.OnReview();
        // The request is still unanswered, so the flow keeps waiting and holds no info, however
        // many frames pass.
        _w.Step(3);
        Assert.Empty(_service.Launches);
        Assert.Null(_review.PlayReviewInfo);

        _service.Requests[0].Succeed(ReviewInfo.Ready);
        _w.Step(2);
        Assert.Single(_service.Launches);
        Assert.Same(ReviewInfo.Ready, _review.PlayReviewInfo);

        _service.Launches[0].Succeed(ReviewLaunched.Done);
        _w.Step(2);
        // The info is dropped with the launch that used it, and the flow ends, so nothing remains
        // to launch a second time.
        Assert.Null(_review.PlayReviewInfo);
        Assert.False(_review.Running!.IsRunning);
        Assert.Single(_service.Launches);
    }

    [Fact]
    public void A_request_that_ends_in_an_error_launches_nothing()
    {
        _review.OnReview();
        _w.Step();
        _service.Requests[0].Fail("no review flow today");
        _w.Step(3);

        Assert.Empty(_service.Launches);
        Assert.Null(_review.PlayReviewInfo);
        Assert.False(_review.Running!.IsRunning);
    }

    [Fact]
    public void The_review_panel_rate_control_stores_review_1()
    {
        _review.OnReviewPanelButtonClick();

        Assert.Equal(1, _w.Settings.GetInt(SettingsKeys.Review));
    }

    [Fact]
    public void The_rating_dialog_keeps_the_stars_sent_and_is_not_shown_again()
    {
        var service = new RatingDialogService();
        var request = service.RequestReviewFlow();
        Assert.Same(ReviewInfo.Ready, request.Result);
        var launch = service.LaunchReviewFlow(request.Result!);
        _w.Step();
        var dialog = _w.Scene.Find("Rating dialog")!.GetComponent<RatingDialog>()!;

        // Send without a chosen star is refused: the dialog stays and the launch remains open.
        dialog.Send();
        Assert.False(launch.IsDone);
        dialog.Choose(4);
        dialog.Send();
        _w.Step();

        Assert.True(launch.IsDone);
        Assert.Equal(4, _w.Settings.GetInt(SettingsKeys.RatingStars));
        Assert.Null(_w.Scene.Find("Rating dialog"));
        // With stars stored, a further launch completes at once and opens no dialog, so the caller
        // is not left waiting.
        Assert.True(service.LaunchReviewFlow(ReviewInfo.Ready).IsDone);
        _w.Step();
        Assert.Null(_w.Scene.Find("Rating dialog"));
    }

    [Fact]
    public void Later_closes_the_rating_dialog_without_a_rating()
    {
        var service = new RatingDialogService();
        var launch = service.LaunchReviewFlow(ReviewInfo.Ready);
        _w.Step();

        _w.Scene.Find("Rating dialog")!.GetComponent<RatingDialog>()!.Close();
        _w.Step();

        Assert.True(launch.IsDone);
        Assert.False(_w.Settings.HasKey(SettingsKeys.RatingStars));
        // Closing stored no stars, so the next launch is pending again, unlike the one after a
        // sent rating.
        Assert.False(service.LaunchReviewFlow(ReviewInfo.Ready).IsDone);
    }

    public void Dispose() => _w.Dispose();
}

/// <summary>The arena's hundredth kill reaches the review service, once.</summary>
public sealed class HundredthKillReviewTests
{
    [Fact]
    public void The_hundredth_kill_asks_for_a_review_and_the_ones_after_it_do_not()
    {
        using var w = new TestWorld();
        var service = new ScriptedReviewService { AutoComplete = true };
        w.Engine.Services.Set<IReviewService>(service);
        w.Engine.Services.Set<IAnalyticsService>(new MemoryAnalyticsService());
        var level = new LevelLayout();
        level.SpawnPoints.Add((new System.Numerics.Vector3(0, PlayerRig.EyeHeight, 0), 0f));
        var built = PlayScene.BuildPlayer(level);
        var character = built.Character;
        w.Step();

        for (var i = 0; i < 99; i++)
        {
            character.DeadEnemyPlus();
        }

        Assert.Empty(service.Requests);
        character.DeadEnemyPlus();
        w.Step(3);
        Assert.Single(service.Requests);

        // One prompt at a time: the store's own waits for the review panel to close.
        Assert.True(built.Ui.ReviewPanel!.ActiveSelf);
        // The request has been answered by now, yet the launch is held back while the review panel
        // is open.
        Assert.Empty(service.Launches);
        w.StepSeconds(5.2);
        built.Ui.ReviewPanelContinueButton!.Click();
        w.Step(2);
        Assert.Single(service.Launches);

        // Six seconds clears the five-second window in which repeated requests are ignored, so the
        // count staying at one comes from the kill number, 101, and not from that window.
        w.StepSeconds(6);
        character.DeadEnemyPlus();
        w.Step(3);
        Assert.Single(service.Requests);
    }
}
