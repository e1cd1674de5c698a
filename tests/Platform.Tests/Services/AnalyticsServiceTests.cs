/*
 * Checks the analytics service that appends events to a file as JSON lines, and the log file sink
 * that shares a path in the same way. Events are queued by LogEvent and written by a separate
 * writer, so tests dispose the service, or flush it, before they look at the results. A memory
 * sink attached to the log catches the warnings the service gives when it drops events or cannot
 * write. The cases cover line format, draining, overflow, two writers on one file, a torn last
 * line and paths that cannot be opened.
 */
using System.Text.Json;
using FeralArena.Platform;

namespace FeralArena.Platform.Tests.Services;

/// <summary>
/// xUnit builds a new instance for each test, so each gets its own folder and its own log sink.
/// </summary>
public sealed class AnalyticsServiceTests : IDisposable
{
    /// <summary>
    /// The 250 ms part makes the expected text show that times are written with milliseconds.
    /// </summary>
    private static readonly DateTime s_fixedTime = new(2026, 12, 22, 10, 30, 0, 250, DateTimeKind.Utc);
    private readonly string _dir = Directory.CreateTempSubdirectory("feral-analytics-").FullName;
    private readonly MemoryLogSink _log = new();

    public AnalyticsServiceTests() => Log.AddSink(_log);

    private string FilePath => Path.Combine(_dir, "analytics.jsonl");

    public void Dispose()
    {
        // The log is shared by the whole process, so the sink has to be taken off again or it
        // would go on collecting from later tests.
        Log.RemoveSink(_log);
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Each_event_is_one_json_line_with_time_name_and_parameters_only_when_it_has_some()
    {
        // The block ends before the file is read because disposal is what guarantees the queued
        // lines are on disk.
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
        // Quotes may be escaped in more than one valid way in JSON, so this line is parsed and its
        // value compared, not its text.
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
        // 2000 from the first run plus one from the second, which must be added after them: index
        // 1999 is the last of the old lines and 2000 the new one.
        Assert.Equal(2001, lines.Length);
        Assert.Contains("\"whatMinute\":1999", lines[1999]);
        Assert.Contains("\"Launch\"", lines[2000]);
    }

    [Fact]
    public void A_full_queue_drops_the_oldest_with_one_warning()
    {
        // Holding the writer back keeps the queue of 3 from draining, so which events are dropped
        // does not depend on timing.
        using (var service = new JsonLinesAnalyticsService(FilePath, 3, null, startWriter: false))
        {
            for (var i = 0; i < 6; i++)
            {
                service.LogEvent($"e{i}");
            }

            // Six events into three places: e0, e1 and e2 are pushed out by e3, e4 and e5.
            Assert.Equal(3, service.Dropped);
            // Has to run before the block ends, so that there is a writer to drain the three
            // events left.
            service.StartWriter();
        }

        var names = File.ReadAllLines(FilePath).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString());
        Assert.Equal(["e3", "e4", "e5"], names);
        // Three drops, yet one warning: a flood of events must not become a flood of log lines.
        Assert.Single(_log.Lines, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void Two_services_on_one_file_interleave_whole_lines_without_tearing_them()
    {
        // Two games on one data folder: each line must arrive whole, none overwritten.
        File.WriteAllText(FilePath, "");
        using (var first = new JsonLinesAnalyticsService(FilePath))
        using (var second = new JsonLinesAnalyticsService(FilePath))
        {
            for (var i = 0; i < 3000; i++)
            {
                first.LogEvent("First", new Dictionary<string, object> { ["i"] = i });
                second.LogEvent("Second", new Dictionary<string, object> { ["i"] = i });
                if (i % 100 == 0)
                {
                    // Flushing one of the two at intervals forces its writes in among the other's.
                    first.Flush();
                }
            }
        }

        var lines = File.ReadAllLines(FilePath);
        Assert.Equal(6000, lines.Length);
        // Parsing fails on a torn line. Grouping keeps file order inside each group, so the
        // comparisons below prove that nothing was lost, doubled or reordered within a service,
        // while leaving the mix of the two free.
        var seen = lines.Select(l => JsonDocument.Parse(l).RootElement)
            .GroupBy(e => e.GetProperty("event").GetString())
            .ToDictionary(g => g.Key!, g => g.Select(e => e.GetProperty("params").GetProperty("i").GetInt32()).ToList());
        Assert.Equal(Enumerable.Range(0, 3000), seen["First"]);
        Assert.Equal(Enumerable.Range(0, 3000), seen["Second"]);
    }

    [Fact]
    public void Two_log_files_on_one_path_interleave_whole_lines()
    {
        var path = Path.Combine(_dir, "feral-arena.log");
        using (var a = new FileLogSink(path))
        using (var b = new FileLogSink(path))
        {
            for (var i = 0; i < 500; i++)
            {
                a.Write(LogLevel.Info, $"first {i}");
                b.Write(LogLevel.Warning, $"second {i}");
            }
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal(1000, lines.Length);
        // The pattern spans the whole line and ties each level to its own text, so a line joined
        // from pieces of both sinks does not match.
        Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\dT[\d:.]+Z \[(info\] first|warn\] second) \d+$", l));
    }

    [Fact]
    public void A_line_torn_by_an_earlier_crash_is_left_alone_and_the_next_event_starts_a_fresh_line()
    {
        // The second line breaks off inside its timestamp and has no newline, so a plain append
        // would glue the next event onto it.
        File.WriteAllText(FilePath, "{\"time\":\"2026-12-22T10:30:00.250Z\",\"event\":\"Launch\"}\n{\"time\":\"2026-12-2");
        using (var service = new JsonLinesAnalyticsService(FilePath, clock: () => s_fixedTime))
        {
            service.LogEvent("Launch");
        }

        var lines = File.ReadAllLines(FilePath);
        // The whole line, the untouched fragment and the new event, which means that a newline was
        // put in before writing.
        Assert.Equal(3, lines.Length);
        Assert.Equal("{\"time\":\"2026-12-2", lines[1]);
        Assert.Equal("{\"time\":\"2026-12-22T10:30:00.250Z\",\"event\":\"Launch\"}", lines[2]);
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("link")]
    [InlineData("under a file")]
    public void A_file_that_cannot_be_opened_turns_the_service_off_with_one_warning(string what)
    {
        // The path that the service gets; only the last case changes it, to a name beneath an
        // ordinary file.
        var path = FilePath;
        var elsewhere = Path.Combine(_dir, "elsewhere");
        switch (what)
        {
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "link":
                File.WriteAllText(elsewhere, "not ours\n");
                // Opening this path normally would succeed and write into the target, so the
                // service has to refuse the link itself.
                File.CreateSymbolicLink(path, elsewhere);
                break;
            default:
                File.WriteAllText(elsewhere, "a file");
                path = Path.Combine(elsewhere, "analytics.jsonl");
                break;
        }

        using (var service = new JsonLinesAnalyticsService(path))
        {
            // Many events and repeated flushes give the service many chances to warn again or to
            // hang, and it must do neither.
            for (var i = 0; i < 200; i++)
            {
                service.LogEvent("Minute", new Dictionary<string, object> { ["whatMinute"] = i });
                if (i % 20 == 0)
                {
                    service.Flush();
                }
            }

            service.Flush();
            Assert.Equal(0, service.Written);
        }

        // Counts log lines of all levels, so the failure may not leave any other message either.
        var warning = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.StartsWith($"Analytics are off for this run: cannot write '{path}'", warning.Message);
        if (what == "link")
        {
            // The link's target must still hold just what the test put there.
            Assert.Equal("not ours\n", File.ReadAllText(elsewhere));
        }
    }
}
