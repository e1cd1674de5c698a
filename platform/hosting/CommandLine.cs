/*
 * Turns command-line arguments into calls on handlers that the program registers. Flag and Value
 * add options to one list and return the parser, so declarations chain; Parse then walks the
 * arguments from left to right and runs the matching handler at once. Options must therefore be
 * declared before Parse, and handlers for arguments ahead of a bad one have already run when it
 * throws. The static parse helpers suit Value handlers: they report bad input as a
 * FormatException, which Parse turns into a UsageException naming the option.
 */
using System.Globalization;
using System.Text;

namespace FeralArena.Platform;

/// <summary>A command-line mistake: its message is the one line the user sees.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>
/// A small command-line parser: options are declared with their help text and a handler that
/// takes the value (or nothing, for flags). Unknown options and bad values are usage errors.
/// </summary>
public sealed class CommandLine
{
    private readonly List<Option> _options = [];

    public CommandLine(string program, string summary)
    {
        Program = program;
        Summary = summary;
    }

    public string Program { get; }

    public string Summary { get; }

    public CommandLine Flag(string name, string help, Action set)
    {
        _options.Add(new Option(name, null, help, _ => set()));
        return this;
    }

    public CommandLine Value(string name, string valueName, string help, Action<string> set)
    {
        _options.Add(new Option(name, valueName, help, set));
        return this;
    }

    /// <summary>Applies every argument; false when --help was asked for (the help is then printed).</summary>
    public bool Parse(IReadOnlyList<string> args, TextWriter helpOut)
    {
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Checked in turn: options before it are already applied, those after it are not
            // looked at.
            if (arg is "--help" or "-h")
            {
                helpOut.Write(Help());
                return false;
            }

            string? inline = null;
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            // Splits at the first equals sign, so --a=b=c gives the name --a and the value b=c,
            // and --a= gives an empty value rather than none.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            var opt = _options.Find(o => o.Name == arg)
                ?? throw new UsageException($"unknown option '{arg}' (see --help)");
            if (opt.ValueName is null)
            {
                if (inline is not null)
                {
                    throw new UsageException($"option '{arg}' takes no value");
                }

                opt.Apply("");
                continue;
            }

            // The next argument is consumed as it stands, even if it begins with dashes; ++i keeps
            // the loop from reading it again as an option.
            var value = inline ?? (i + 1 < args.Count ? args[++i] : throw new UsageException($"option '{arg}' needs a value {opt.ValueName}"));
            try
            {
                opt.Apply(value);
            }
            catch (FormatException e)
            {
                throw new UsageException($"bad value '{value}' for {arg}: {e.Message}");
            }
        }

        return true;
    }

    public string Help()
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"{Program}: {Summary}\n\nUsage: {Program} [options]\n\nOptions:\n");
        // A first pass finds the longest label, so that the second can pad each one and start the
        // help texts in one column.
        var width = 0;
        foreach (var o in _options)
        {
            width = Math.Max(width, Label(o).Length);
        }

        foreach (var o in _options)
        {
            sb.Append("  ").Append(Label(o).PadRight(width + 2)).Append(o.Help).Append('\n');
        }

        sb.Append("  ").Append("--help".PadRight(width + 2)).Append("show this help and exit\n");
        return sb.ToString();
    }

    public static int ParseInt(string s, int min, int max)
    {
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
        {
            throw new FormatException("expected a whole number");
        }

        return v < min || v > max ? throw new FormatException($"expected a number from {min} to {max}") : v;
    }

    public static long ParseLong(string s, long min)
    {
        if (!long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
        {
            throw new FormatException("expected a whole number");
        }

        return v < min ? throw new FormatException($"expected a number of at least {min}") : v;
    }

    public static double ParsePositiveDouble(string s, double max)
    {
        // NaN has to be refused here: it compares false with both bounds below and would pass
        // them.
        if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v))
        {
            throw new FormatException("expected a number of seconds");
        }

        return v <= 0 || v > max ? throw new FormatException($"expected more than 0 and at most {max}") : v;
    }

    public static (int Width, int Height) ParseSize(string s)
    {
        var parts = s.Split('x', 'X');
        // 1280x720 splits into two parts; 1280 gives one and 1x2x3 gives three, and both are
        // refused.
        if (parts.Length != 2)
        {
            throw new FormatException("expected WIDTHxHEIGHT, for example 1280x720");
        }

        return (ParseInt(parts[0], 320, 16384), ParseInt(parts[1], 240, 16384));
    }

    private static string Label(Option o) => o.ValueName is null ? o.Name : $"{o.Name} {o.ValueName}";

    /// <summary>
    /// A null ValueName marks a flag: Parse then refuses an inline value and passes Apply an empty
    /// string, which the wrapper made in Flag drops.
    /// </summary>
    private sealed record Option(string Name, string? ValueName, string Help, Action<string> Apply);
}
