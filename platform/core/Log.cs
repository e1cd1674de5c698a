using System.Text;

namespace FeralArena.Platform;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Receives log lines; sinks are added by the host (console, file) and by tests (memory).</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The engine's log. Game logic logs nothing; the engine logs exceptions it isolates, damaged
/// files it sets aside and services that are off. Lines go to the sinks added by the code that
/// logs or by whoever started it (the host's console and file: <see cref="AddSink"/>) and to those
/// of the running engine (<see cref="Engine.AddLogSink"/>). Both flow with the code like
/// <see cref="Engine.Current"/>, so a test's sink hears its own run only, whatever runs beside
/// it; a thread started before a sink was added does not hear it. Messages quote text from files and the command line,
/// so every control character in them is escaped (<see cref="Escape"/>): a line break or a
/// terminal's escape sequence in a settings key cannot forge a log line or reach the terminal.
/// </summary>
public static class Log
{
    // Each flow holds its own array, replaced (never changed) on an add or a remove.
    private static readonly AsyncLocal<ILogSink[]?> s_sinks = new();

    /// <summary>Adds a sink for the lines logged from here on by this code and what it starts later (its tasks and threads).</summary>
    public static void AddSink(ILogSink sink) => s_sinks.Value = [.. s_sinks.Value ?? [], sink];

    public static void RemoveSink(ILogSink sink)
    {
        if (s_sinks.Value is { } sinks)
        {
            s_sinks.Value = Array.FindAll(sinks, s => !ReferenceEquals(s, sink));
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warn(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>An error with the exception that caused it: its stack follows on indented lines of their own.</summary>
    public static void Error(string message, Exception e)
    {
        var text = new StringBuilder(Escape($"{message}: {e.GetType().FullName}: {e.Message}"));
        for (var inner = e.InnerException; inner is not null; inner = inner.InnerException)
        {
            text.Append(Escape($" ---> {inner.GetType().FullName}: {inner.Message}"));
        }

        foreach (var line in (e.StackTrace ?? "").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            text.Append("\n    ").Append(Escape(line));
        }

        Deliver(LogLevel.Error, text.ToString());
    }

    public static void Write(LogLevel level, string message) => Deliver(level, Escape(message));

    /// <summary>
    /// <paramref name="text"/> with every control character written as an escape: line breaks,
    /// tabs and NUL as <c>\n</c>, <c>\r</c>, <c>\t</c>, <c>\0</c>, every other control, format
    /// (bidirectional overrides such as U+202E, zero-width marks), line- or paragraph-separator
    /// character and every half of a surrogate pair as <c>\uXXXX</c>. Text without them comes
    /// back as it is.
    /// </summary>
    public static string Escape(string text)
    {
        var first = 0;
        while (first < text.Length && !NeedsEscape(text, first))
        {
            first++;
        }

        if (first == text.Length)
        {
            return text;
        }

        var sb = new StringBuilder(text.Length + 16).Append(text, 0, first);
        for (var i = first; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(c).Append(text[++i]);
                continue;
            }

            if (!NeedsEscape(text, i))
            {
                sb.Append(c);
                continue;
            }

            _ = c switch
            {
                '\n' => sb.Append("\\n"),
                '\r' => sb.Append("\\r"),
                '\t' => sb.Append("\\t"),
                '\0' => sb.Append("\\0"),
                _ => sb.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture)),
            };
        }

        return sb.ToString();
    }

    private static bool NeedsEscape(string text, int i)
    {
        var c = text[i];
        if (c < 0x7F)
        {
            return c < 0x20;
        }

        if (char.IsSurrogate(c))
        {
            // A whole pair is a character (an emoji); a half is not one.
            return char.IsHighSurrogate(c) ? i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1]) : i == 0 || !char.IsHighSurrogate(text[i - 1]);
        }

        return char.GetUnicodeCategory(c) is System.Globalization.UnicodeCategory.Control or System.Globalization.UnicodeCategory.Format
            or System.Globalization.UnicodeCategory.LineSeparator or System.Globalization.UnicodeCategory.ParagraphSeparator;
    }

    private static void Deliver(LogLevel level, string message)
    {
        if (s_sinks.Value is { } sinks)
        {
            Deliver(sinks, level, message);
        }

        if (Engine.CurrentOrNull is { } engine)
        {
            Deliver(engine.LogSinks, level, message);
        }
    }

    private static void Deliver(ILogSink[] sinks, LogLevel level, string message)
    {
        foreach (var sink in sinks)
        {
            try
            {
                sink.Write(level, message);
            }
            catch (Exception)
            {
                // A full disk or a closed file must not take the game (or a writer thread) down with it.
            }
        }
    }
}

/// <summary>Keeps lines in memory; tests read them back.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = [];

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (_lines)
            {
                return [.. _lines];
            }
        }
    }

    public int Count(LogLevel level)
    {
        lock (_lines)
        {
            var n = 0;
            foreach (var line in _lines)
            {
                if (line.Level == level)
                {
                    n++;
                }
            }

            return n;
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (_lines)
        {
            _lines.Add((level, message));
        }
    }
}

/// <summary>Writes lines to standard error, warnings and errors always, information when asked.</summary>
public sealed class ConsoleLogSink(bool verbose) : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Info && !verbose)
        {
            return;
        }

        Console.Error.WriteLine($"[{Tag(level)}] {message}");
    }

    internal static string Tag(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warn",
        _ => "error",
    };
}

/// <summary>
/// Appends lines with a time stamp to a file, each line in one append so that two games on one
/// folder never tear each other's lines; the file is opened once and kept open.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly AppendFile _file;
    private bool _disposed;

    /// <summary>Throws IOException (with a reason) when the file cannot be opened for appending.</summary>
    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _file = DataFiles.OpenAppend(path);
        if (_file.EndsMidLine)
        {
            _file.Append("\n"u8);
        }
    }

    public void Write(LogLevel level, string message)
    {
        var line = Encoding.UTF8.GetBytes($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} [{ConsoleLogSink.Tag(level)}] {message}\n");
        lock (_file)
        {
            if (!_disposed)
            {
                _file.Append(line);
            }
        }
    }

    public void Dispose()
    {
        lock (_file)
        {
            _disposed = true;
            _file.Dispose();
        }
    }
}
