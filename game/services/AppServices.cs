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

    public void BeginDependencyCheck() =>
        Check = Task.Run(() =>
        {
            Volatile.Write(ref _checkThread, Environment.CurrentManagedThreadId);
            var status = CheckDependencies();
            if (status == DependencyStatus.Available)
            {
                Interlocked.Exchange(ref _initialized, 1);
            }

            return status;
        });

    private DependencyStatus CheckDependencies()
    {
        try
        {
            Directory.CreateDirectory(dataDir);
            var probe = Path.Combine(dataDir, $".probe-{Environment.ProcessId}");
            File.WriteAllText(probe, "ok");
            File.Delete(probe);
            return DependencyStatus.Available;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return DependencyStatus.Unavailable;
        }
    }
}
