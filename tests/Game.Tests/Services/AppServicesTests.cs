/*
 * Runs the dependency check of DesktopAppServices against a folder that cannot be created, a name
 * the file system refuses and a writable folder. Each test calls BeginDependencyCheck, awaits the
 * Check task, then reads the status and the captured log. Log sinks are static, so Dispose must
 * remove the one the constructor added.
 */
using FeralArena.Game;
using FeralArena.Platform;

namespace FeralArena.Game.Tests.Services;

public sealed class AppServicesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("feral-appservices-").FullName;
    private readonly MemoryLogSink _log = new();

    public AppServicesTests() => Log.AddSink(_log);

    public void Dispose()
    {
        Log.RemoveSink(_log);
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public async Task An_unavailable_result_is_logged_once_and_the_check_never_faults()
    {
        var blocker = Path.Combine(_dir, "a-file");
        File.WriteAllText(blocker, "not a folder");
        // A regular file stands where a parent folder is needed, so the data folder cannot be
        // created.
        var services = new DesktopAppServices(Path.Combine(blocker, "data"));
        services.BeginDependencyCheck();
        // Awaiting would rethrow a fault, so reaching the status also proves that the failure
        // became a result.
        Assert.Equal(DependencyStatus.Unavailable, await services.Check!);
        Assert.False(services.IsInitialized);
        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("App services are unavailable", line.Message);
    }

    [Fact]
    public async Task A_check_that_throws_something_unexpected_still_ends_unavailable_and_logged()
    {
        // A folder name the file system refuses outright.
        var services = new DesktopAppServices("bad\0name");
        services.BeginDependencyCheck();
        Assert.Equal(DependencyStatus.Unavailable, await services.Check!);
        Assert.Contains("App services are unavailable", Assert.Single(_log.Lines).Message);
    }

    [Fact]
    public async Task A_writable_folder_is_available_and_says_nothing()
    {
        var services = new DesktopAppServices(_dir);
        services.BeginDependencyCheck();
        Assert.Equal(DependencyStatus.Available, await services.Check!);
        Assert.True(services.IsInitialized);
        Assert.Empty(_log.Lines);
        // The check must leave nothing behind in the folder it tested.
        Assert.Empty(Directory.GetFileSystemEntries(_dir));
    }
}
