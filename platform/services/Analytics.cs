using System.Globalization;
using System.Text;
using System.Text.Json;

namespace FeralArena.Platform;

/// <summary>
/// An analytics service: named events with or without parameters. Reports never block the
/// caller, and the parameter map may be reused by the caller as soon as the call returns.
/// </summary>
public interface IAnalyticsService
{
    void LogEvent(string name);

    void LogEvent(string name, IReadOnlyDictionary<string, object> parameters);
}

/// <summary>The shared analytics instance: the one registered with the running engine, else none.</summary>
public static class AnalyticsService
{
    public static IAnalyticsService? Shared => Engine.CurrentOrNull?.Services.Get<IAnalyticsService>();
}

/// <summary>One reported event as a test double keeps it.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyDictionary<string, object> Parameters);

/// <summary>Keeps every event in memory, parameters copied; tests read them back.</summary>
public sealed class MemoryAnalyticsService : IAnalyticsService
{
    private readonly List<AnalyticsEvent> _events = [];

    public IReadOnlyList<AnalyticsEvent> Events => _events;

    public void LogEvent(string name) => _events.Add(new AnalyticsEvent(name, new Dictionary<string, object>()));

    public void LogEvent(string name, IReadOnlyDictionary<string, object> parameters) =>
        _events.Add(new AnalyticsEvent(name, new Dictionary<string, object>(parameters)));

    public void Clear() => _events.Clear();
}

/// <summary>
/// The desktop analytics service: each event becomes one JSON line
/// (<c>{"time":…,"event":…,"params":{…}}</c>, no "params" key when it has none) appended to a file
/// by a background writer, whole lines per append. The queue is bounded: when it is full the
/// oldest line is dropped (with one warning). <see cref="Dispose"/> drains the queue, so nothing
/// is lost on a normal exit. When the file cannot be written the service turns itself off with
/// one warning and the game goes on.
/// </summary>
public sealed class JsonLinesAnalyticsService : IAnalyticsService, IDisposable
{
    private readonly Queue<string> _queue = new();
    private readonly object _gate = new();
    private readonly Thread _writer;
    private readonly string _path;
    private readonly int _capacity;
    private readonly Func<DateTime> _now;
    private bool _stopping;
    private bool _warnedFull;
    private bool _failed;

    public JsonLinesAnalyticsService(string path, int capacity = 4096, Func<DateTime>? clock = null)
        : this(path, capacity, clock, startWriter: true)
    {
    }

    /// <summary>With <paramref name="startWriter"/> false, lines queue up until <see cref="StartWriter"/> (tests of a full queue).</summary>
    internal JsonLinesAnalyticsService(string path, int capacity, Func<DateTime>? clock, bool startWriter)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _path = Path.GetFullPath(path);
        _capacity = capacity;
        _now = clock ?? (() => DateTime.UtcNow);
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "analytics writer" };
        if (startWriter)
        {
            _writer.Start();
        }
    }

    internal void StartWriter() => _writer.Start();

    /// <summary>Lines dropped because the queue was full.</summary>
    public long Dropped { get; private set; }

    /// <summary>Lines written to the file so far.</summary>
    public long Written { get; private set; }

    public void LogEvent(string name) => Enqueue(Format(name, null));

    public void LogEvent(string name, IReadOnlyDictionary<string, object> parameters) => Enqueue(Format(name, parameters));

    /// <summary>Waits until every line queued so far is on disk.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            while (_queue.Count > 0 && _writer.IsAlive)
            {
                Monitor.Wait(_gate, 100);
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_stopping)
            {
                return;
            }

            _stopping = true;
            Monitor.PulseAll(_gate);
        }

        if (_writer.ThreadState != ThreadState.Unstarted)
        {
            _writer.Join();
        }
    }

    internal string Format(string name, IReadOnlyDictionary<string, object>? parameters)
    {
        using var ms = new MemoryStream(128);
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("time", _now().ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            w.WriteString("event", name);
            if (parameters is { Count: > 0 })
            {
                w.WriteStartObject("params");
                foreach (var (key, value) in parameters)
                {
                    switch (value)
                    {
                        case int i:
                            w.WriteNumber(key, i);
                            break;
                        case long l:
                            w.WriteNumber(key, l);
                            break;
                        case double d when double.IsFinite(d):
                            w.WriteNumber(key, d);
                            break;
                        default:
                            w.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture));
                            break;
                    }
                }

                w.WriteEndObject();
            }

            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(ms.GetBuffer(), 0, (int)ms.Length);
    }

    private void Enqueue(string line)
    {
        var warn = false;
        lock (_gate)
        {
            if (_stopping || _failed)
            {
                return;
            }

            if (_queue.Count >= _capacity)
            {
                _queue.Dequeue();
                Dropped++;
                warn = !_warnedFull;
                _warnedFull = true;
            }

            _queue.Enqueue(line);
            Monitor.PulseAll(_gate);
        }

        if (warn)
        {
            Log.Warn($"Analytics queue is full ({_capacity} events); dropping the oldest events.");
        }
    }

    private void WriteLoop()
    {
        var batch = new List<string>();
        var bytes = new MemoryStream();
        AppendFile? file = null;
        try
        {
            while (true)
            {
                lock (_gate)
                {
                    while (_queue.Count == 0 && !_stopping)
                    {
                        Monitor.Wait(_gate);
                    }

                    if (_queue.Count == 0 && _stopping)
                    {
                        return;
                    }

                    while (_queue.Count > 0)
                    {
                        batch.Add(_queue.Dequeue());
                    }
                }

                try
                {
                    if (file is null)
                    {
                        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
                        file = DataFiles.OpenAppend(_path);
                        if (file.EndsMidLine)
                        {
                            // An earlier run died mid-line: start on a line of our own.
                            bytes.WriteByte((byte)'\n');
                        }
                    }

                    foreach (var line in batch)
                    {
                        bytes.Write(Encoding.UTF8.GetBytes(line));
                        bytes.WriteByte((byte)'\n');
                    }

                    // Whole lines in one append, so another game on the same folder cannot tear them.
                    file.Append(bytes.GetBuffer().AsSpan(0, (int)bytes.Length));
                    bytes.SetLength(0);
                    lock (_gate)
                    {
                        Written += batch.Count;
                        Monitor.PulseAll(_gate);
                    }
                }
                catch (Exception e)
                {
                    Fail($"{e.Message}; {batch.Count} events lost");
                    return;
                }
                finally
                {
                    batch.Clear();
                }
            }
        }
        catch (Exception e)
        {
            Fail(e.Message);
        }
        finally
        {
            try
            {
                file?.Dispose();
            }
            catch (Exception e)
            {
                Fail(e.Message);
            }

            lock (_gate)
            {
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>Turns the service off for the rest of the run, with one warning; events after it are dropped.</summary>
    private void Fail(string reason)
    {
        lock (_gate)
        {
            if (_failed)
            {
                return;
            }

            _failed = true;
            _queue.Clear();
            Monitor.PulseAll(_gate);
        }

        Log.Warn($"Analytics are off for this run: cannot write '{_path}': {reason}.");
    }
}
