using System.Collections.Concurrent;

namespace FeralArena.Platform;

/// <summary>The kinds of advertisement the mediation service serves.</summary>
public enum AdType
{
    Interstitial,
    Rewarded,
    Banner,
}

/// <summary>Where the banner strip sits.</summary>
public enum BannerPosition
{
    TopCenter,
    BottomCenter,
}

/// <summary>The user's answer to the consent question; undefined asks again.</summary>
public enum ConsentStatus
{
    Undefined,
    Accepted,
    Declined,
}

/// <summary>What a manager is built with.</summary>
public sealed record AdManagerOptions
{
    public bool ConsentFlow { get; init; } = true;

    /// <summary>The address the consent dialog links to.</summary>
    public string PrivacyPolicyUrl { get; init; } = "";

    /// <summary>Index into the service's own configured list of managers.</summary>
    public int ManagerIndex { get; init; }

    public IReadOnlyDictionary<string, string> MediationExtras { get; init; } = new Dictionary<string, string>();
}

/// <summary>The banner view of a manager.</summary>
public interface IAdBanner
{
    bool Visible { get; }

    BannerPosition Position { get; }

    void Show();

    void Hide();

    void SetPosition(BannerPosition position);
}

/// <summary>
/// One mediation manager: readiness, show requests, and the five callbacks. Callbacks arrive on
/// the engine's main thread (between frames) when the service says so; an implementation raises
/// them through <see cref="AdCallbacks"/>.
/// </summary>
public interface IAdManager
{
    AdCallbacks Callbacks { get; }

    bool IsReady(AdType type);

    void Show(AdType type);

    /// <summary>Advertisements shown when the player comes back to the application.</summary>
    bool AppReturnAds { get; set; }

    IAdBanner GetBanner();
}

/// <summary>
/// The advertisement mediation service: builds managers and holds the service-wide settings,
/// among them the consent status that the menu's reset puts back to undefined.
/// </summary>
public interface IAdService
{
    IAdManager Initialise(AdManagerOptions options);

    /// <summary>Allow an interstitial in place of a rewarded video when the video would pay less.</summary>
    bool InterstitialInsteadOfRewarded { get; set; }

    bool CallbacksOnMainThread { get; set; }

    ConsentStatus UserConsent { get; set; }
}

/// <summary>The five callbacks a manager raises.</summary>
public enum AdCallbackKind
{
    InterstitialClosed,
    InterstitialFailed,
    RewardedCompleted,
    RewardedFailed,
    RewardedClosed,
}

/// <summary>
/// The five callbacks of a manager. Raised from any thread, they are queued and delivered by
/// <see cref="Deliver"/> on the main thread while <see cref="OnMainThread"/> is set; otherwise
/// they run where they are raised.
/// </summary>
public sealed class AdCallbacks
{
    private readonly ConcurrentQueue<(AdCallbackKind Kind, string Reason)> _pending = new();

    public event Action? InterstitialClosed;

    public event Action<string>? InterstitialFailed;

    public event Action? RewardedCompleted;

    public event Action<string>? RewardedFailed;

    public event Action? RewardedClosed;

    public bool OnMainThread { get; set; } = true;

    public void RaiseInterstitialClosed() => Raise(AdCallbackKind.InterstitialClosed, "");

    public void RaiseInterstitialFailed(string reason) => Raise(AdCallbackKind.InterstitialFailed, reason);

    public void RaiseRewardedCompleted() => Raise(AdCallbackKind.RewardedCompleted, "");

    public void RaiseRewardedFailed(string reason) => Raise(AdCallbackKind.RewardedFailed, reason);

    public void RaiseRewardedClosed() => Raise(AdCallbackKind.RewardedClosed, "");

    /// <summary>Runs the queued callbacks in the order they were raised; the engine's main thread calls it once per frame.</summary>
    public void Deliver()
    {
        while (_pending.TryDequeue(out var c))
        {
            Invoke(c.Kind, c.Reason);
        }
    }

    private void Raise(AdCallbackKind kind, string reason)
    {
        if (OnMainThread)
        {
            _pending.Enqueue((kind, reason));
        }
        else
        {
            Invoke(kind, reason);
        }
    }

    private void Invoke(AdCallbackKind kind, string reason)
    {
        switch (kind)
        {
            case AdCallbackKind.InterstitialClosed: InterstitialClosed?.Invoke(); break;
            case AdCallbackKind.InterstitialFailed: InterstitialFailed?.Invoke(reason); break;
            case AdCallbackKind.RewardedCompleted: RewardedCompleted?.Invoke(); break;
            case AdCallbackKind.RewardedFailed: RewardedFailed?.Invoke(reason); break;
            case AdCallbackKind.RewardedClosed: RewardedClosed?.Invoke(); break;
        }
    }
}

/// <summary>A banner that only remembers what it was told.</summary>
public sealed class PlainBanner : IAdBanner
{
    public bool Visible { get; private set; }

    public BannerPosition Position { get; private set; } = BannerPosition.BottomCenter;

    public void Show() => Visible = true;

    public void Hide() => Visible = false;

    public void SetPosition(BannerPosition position) => Position = position;
}

/// <summary>
/// A service that is its own one manager with a plain banner, keeping the settings it is told:
/// the shape of the fallbacks and of the tests' services, which say what is ready and what a show does.
/// </summary>
public abstract class SingleManagerAdService : IAdService, IAdManager
{
    private readonly PlainBanner _banner = new();

    public AdCallbacks Callbacks { get; } = new();

    /// <summary>What the last <see cref="Initialise"/> was given.</summary>
    public AdManagerOptions? Options { get; private set; }

    public bool InterstitialInsteadOfRewarded { get; set; }

    public bool CallbacksOnMainThread
    {
        get => Callbacks.OnMainThread;
        set => Callbacks.OnMainThread = value;
    }

    public ConsentStatus UserConsent { get; set; }

    public bool AppReturnAds { get; set; }

    public IAdManager Initialise(AdManagerOptions options)
    {
        Options = options;
        return this;
    }

    public abstract bool IsReady(AdType type);

    public abstract void Show(AdType type);

    public IAdBanner GetBanner() => _banner;
}

/// <summary>
/// A service with nothing to show, or (with <see cref="FailEveryShow"/>) one that always has an
/// advertisement ready and fails every show: the fallbacks of the game in the real program.
/// </summary>
public sealed class EmptyAdService : SingleManagerAdService
{
    public bool FailEveryShow { get; init; }

    public override bool IsReady(AdType type) => FailEveryShow;

    public override void Show(AdType type)
    {
        if (!FailEveryShow)
        {
            return;
        }

        if (type == AdType.Interstitial)
        {
            Callbacks.RaiseInterstitialFailed("every show fails");
        }
        else if (type == AdType.Rewarded)
        {
            Callbacks.RaiseRewardedFailed("every show fails");
        }
    }
}

/// <summary>
/// An advertisement service for tests: the test makes any type ready, and ends the advertisement
/// on show as it likes. Shows are recorded; showing consumes readiness, as a real service does.
/// </summary>
public sealed class ScriptedAdService : SingleManagerAdService
{
    private readonly bool[] _ready = new bool[3];

    public List<AdType> Shows { get; } = [];

    public IAdBanner Banner => GetBanner();

    public void SetReady(AdType type, bool ready = true) => _ready[(int)type] = ready;

    public override bool IsReady(AdType type) => _ready[(int)type];

    public override void Show(AdType type)
    {
        Shows.Add(type);
        _ready[(int)type] = false;
    }

    public void CloseInterstitial() => Callbacks.RaiseInterstitialClosed();

    public void FailInterstitial(string reason = "scripted") => Callbacks.RaiseInterstitialFailed(reason);

    public void CompleteRewarded() => Callbacks.RaiseRewardedCompleted();

    public void FailRewarded(string reason = "scripted") => Callbacks.RaiseRewardedFailed(reason);

    public void CloseRewarded() => Callbacks.RaiseRewardedClosed();
}
