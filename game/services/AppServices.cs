using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>Result of the app-services dependency check.</summary>
public enum DependencyStatus
{
    Available,
    Unavailable,
}

/// <summary>
/// The app-services component: its dependency check runs off the main thread and completes
/// later; on "available" the default instance is obtained (which initialises the service).
/// </summary>
public interface IAppServices
{
    /// <summary>Starts the check; returns at once.</summary>
    void BeginDependencyCheck();

    /// <summary>True once the default instance has been obtained.</summary>
    bool IsInitialized { get; }
}

/// <summary>
/// The desktop app services: the check verifies that the data folder can be written (what the
/// analytics and settings services depend on), on a worker thread, and initialises on success.
/// </summary>
public sealed class DesktopAppServices(string dataDir) : IAppServices
{
    private int _initialized;
    private int _checkThread;

    public bool IsInitialized => Volatile.Read(ref _initialized) == 1;

    /// <summary>The running check, for tests that wait for it.</summary>
    public Task<DependencyStatus>? Check { get; private set; }

    /// <summary>The managed thread the last check ran on, so a test can tell it left the caller's.</summary>
    public int CheckThread => Volatile.Read(ref _checkThread);

    /// <summary>Starts the check; its result (and any fault in it) is logged once, never left unobserved.</summary>
    public void BeginDependencyCheck() =>
        Check = Task.Run(() =>
        {
            Volatile.Write(ref _checkThread, Environment.CurrentManagedThreadId);
            var status = CheckDependencies(out var reason);
            if (status == DependencyStatus.Available)
            {
                Interlocked.Exchange(ref _initialized, 1);
            }
            else
            {
                Log.Warn($"App services are unavailable ({reason}); the game goes on without them.");
            }

            return status;
        });

    private DependencyStatus CheckDependencies(out string reason)
    {
        reason = "";
        try
        {
            Directory.CreateDirectory(dataDir);
            // Made afresh under a name of its own and gone when closed: never written through a link left there.
            var probe = Path.Combine(dataDir, $".probe-{Environment.ProcessId}-{Guid.NewGuid():N}");
            using (var file = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
                file.WriteByte((byte)'k');
            }
            return DependencyStatus.Available;
        }
        catch (Exception e)
        {
            // Whatever went wrong, the check ends with an answer, not with a fault nobody looks at.
            reason = e is IOException or UnauthorizedAccessException ? $"'{dataDir}' cannot be written: {e.Message}" : $"the check failed: {e.GetType().Name}: {e.Message}";
            return DependencyStatus.Unavailable;
        }
    }
}
