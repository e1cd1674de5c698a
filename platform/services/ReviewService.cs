namespace FeralArena.Platform;

/// <summary>An answer of the review service that arrives later; polled once per frame.</summary>
public sealed class ReviewOperation<T>
    where T : class
{
    private readonly Lock _lock = new();
    private bool _done;
    private T? _result;
    private string? _error;

    public bool IsDone
    {
        get
        {
            lock (_lock)
            {
                return _done;
            }
        }
    }

    /// <summary>The result once done without an error.</summary>
    public T? Result
    {
        get
        {
            lock (_lock)
            {
                return _result;
            }
        }
    }

    /// <summary>Why it failed, once done with an error; null otherwise.</summary>
    public string? Error
    {
        get
        {
            lock (_lock)
            {
                return _error;
            }
        }
    }

    /// <summary>Ends with <paramref name="result"/>; only the first ending counts.</summary>
    public void Succeed(T result) => End(result, null);

    /// <summary>Ends with an error; only the first ending counts.</summary>
    public void Fail(string error) => End(null, error);

    private void End(T? result, string? error)
    {
        lock (_lock)
        {
            if (_done)
            {
                return;
            }

            _done = true;
            _result = result;
            _error = error;
        }
    }
}

/// <summary>What a successful flow request hands to the launch; opaque to the game.</summary>
public sealed class ReviewInfo
{
    public static readonly ReviewInfo Ready = new();
}

/// <summary>Nothing comes back from a launch but its end.</summary>
public sealed class ReviewLaunched
{
    public static readonly ReviewLaunched Done = new();
}

/// <summary>
/// The in-app review service: a flow request that ends with a review info or an error, and a
/// launch with that info that ends when the rating prompt (if any) is gone. Whether and what it
/// shows is the service's own affair.
/// </summary>
public interface IReviewService
{
    ReviewOperation<ReviewInfo> RequestReviewFlow();

    ReviewOperation<ReviewLaunched> LaunchReviewFlow(ReviewInfo info);
}

/// <summary>
/// A review service for tests: requests and launches are recorded and stay open until the test
/// ends them, or end at once as <see cref="AutoComplete"/> and <see cref="RequestError"/> say.
/// </summary>
public sealed class ScriptedReviewService : IReviewService
{
    public List<ReviewOperation<ReviewInfo>> Requests { get; } = [];

    public List<ReviewOperation<ReviewLaunched>> Launches { get; } = [];

    /// <summary>End each request and launch as soon as it is made.</summary>
    public bool AutoComplete { get; set; }

    /// <summary>When set, requests that end at once end with this error.</summary>
    public string? RequestError { get; set; }

    public ReviewOperation<ReviewInfo> RequestReviewFlow()
    {
        var op = new ReviewOperation<ReviewInfo>();
        Requests.Add(op);
        if (AutoComplete)
        {
            if (RequestError is { } error)
            {
                op.Fail(error);
            }
            else
            {
                op.Succeed(ReviewInfo.Ready);
            }
        }

        return op;
    }

    public ReviewOperation<ReviewLaunched> LaunchReviewFlow(ReviewInfo info)
    {
        var op = new ReviewOperation<ReviewLaunched>();
        Launches.Add(op);
        if (AutoComplete)
        {
            op.Succeed(ReviewLaunched.Done);
        }

        return op;
    }
}
