using System.Text.Json;
using FeralArena.Platform;

namespace FeralArena.Platform.Tests.Services;

public sealed class AnalyticsServiceTests : IDisposable
{
    private static readonly DateTime s_fixedTime = new(2026, 12, 22, 10, 30, 0, 250, DateTimeKind.Utc);
    private readonly string _dir = Directory.CreateTempSubdirectory("feral-analytics-").FullName;
    private readonly MemoryLogSink _log = new();

    public AnalyticsServiceTests() => Log.AddSink(_log);

    private string FilePath => Path.Combine(_dir, "analytics.jsonl");

    public void Dispose()
    {
        Log.RemoveSink(_log);
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Each_event_is_one_json_line_with_time_name_and_parameters_only_when_it_has_some()
    {
        using (var service = new JsonLinesAnalyticsService(FilePath, clock: () => s_fixedTime))
        {
            service.LogEvent("Launch");
            service.LogEvent("EnemyKill", new Dictionary<string, object> { ["whatCount"] = 3 });
            service.LogEvent("Dead", new Dictionary<string, object> { ["whatSpawn"] = "Spawn:0, Dead:3 \"q\"" });
        }

        var lines = File.ReadAllLines(FilePath);
        Assert.Equal(
            [
                "{\"time\":\"2026-12-22T10:30:00.250Z\",\"event\":\"Launch\"}",
                "{\"time\":\"2026-12-22T10:30:00.250Z\",\"event\":\"EnemyKill\",\"params\":{\"whatCount\":3}}",
            ],
            lines[..2]);
        using var doc = JsonDocument.Parse(lines[2]);
        Assert.Equal("Spawn:0, Dead:3 \"q\"", doc.RootElement.GetProperty("params").GetProperty("whatSpawn").GetString());
    }

    [Fact]
    public void Dispose_drains_every_queued_event_and_later_runs_append()
    {
        using (var service = new JsonLinesAnalyticsService(FilePath))
        {
            for (var i = 0; i < 2000; i++)
            {
                service.LogEvent("Minute", new Dictionary<string, object> { ["whatMinute"] = i });
            }
        }

        using (var again = new JsonLinesAnalyticsService(FilePath))
        {
            again.LogEvent("Launch");
        }

        var lines = File.ReadAllLines(FilePath);
        Assert.Equal(2001, lines.Length);
        Assert.Contains("\"whatMinute\":1999", lines[1999]);
        Assert.Contains("\"Launch\"", lines[2000]);
    }

    [Fact]
    public void A_full_queue_drops_the_oldest_with_one_warning()
    {
        using (var service = new JsonLinesAnalyticsService(FilePath, 3, null, startWriter: false))
        {
            for (var i = 0; i < 6; i++)
            {
                service.LogEvent($"e{i}");
            }

            Assert.Equal(3, service.Dropped);
            service.StartWriter();
        }

        var names = File.ReadAllLines(FilePath).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString());
        Assert.Equal(["e3", "e4", "e5"], names);
        Assert.Single(_log.Lines, l => l.Level == LogLevel.Warning);
    }
}
