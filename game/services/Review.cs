using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// The store-rating prompt at the hundredth kill: asks the review service for a flow and, if it
/// gets one, launches it. A second ask within five seconds of the first is ignored.
/// </summary>
public sealed class Review : Component
{
    /// <summary>Seconds a request keeps later ones out.</summary>
    public const float Guard = 5f;

    /// <summary>The HUD's hundredth-kill panel: the store's own prompt waits until it is closed, one prompt at a time.</summary>
    public GameObject? _reviewPanel;

    private IReviewService? _reviewManager;
    private ReviewInfo? _playReviewInfo;
    private float _timer;

    /// <summary>The flow info between a successful request and the end of its launch.</summary>
    public ReviewInfo? PlayReviewInfo => _playReviewInfo;

    /// <summary>The routine of the latest accepted request, for tests.</summary>
    public RoutineHandle? Running { get; private set; }

    public void OnReview()
    {
        if (_timer > 0f)
        {
            return;
        }

        Running = StartRoutine(RequestReview());
        _timer = Guard;
    }

    /// <summary>The review panel's rate control.</summary>
    public void OnReviewPanelButtonClick() => Prefs.SetInt(SettingsKeys.Review, 1);

    protected override void Awake() => _reviewManager = Engine.CurrentOrNull?.Services.Get<IReviewService>();

    protected override void Update()
    {
        if (_timer > 0f)
        {
            _timer -= Time.DeltaTime;
        }
    }

    private IEnumerator<Wait> RequestReview()
    {
        if (_reviewManager is not { } service)
        {
            // No review flow on this machine: nothing to ask.
            yield break;
        }

        var request = service.RequestReviewFlow();
        while (!request.IsDone)
        {
            yield return Wait.NextFrame;
        }

        if (request.Error is not null || request.Result is not { } info)
        {
            yield break;
        }

        _playReviewInfo = info;

        // The hundredth kill opens its panel right after asking; a flow granted at once waits a frame to see it.
        yield return Wait.NextFrame;
        while (_reviewPanel is { ActiveInHierarchy: true })
        {
            yield return Wait.NextFrame;
        }

        var launch = service.LaunchReviewFlow(info);
        while (!launch.IsDone)
        {
            yield return Wait.NextFrame;
        }

        _playReviewInfo = null;
    }
}
