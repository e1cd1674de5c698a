using System.Globalization;

namespace FeralArena.Bench;

/// <summary>
/// A harness's command line: switches that stand alone, and options that take the next word
/// (a number or a text). A name the harness does not read is refused, as a typo would go unseen.
/// </summary>
internal sealed class BenchOptions
{
    private readonly HashSet<string> _switches = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    private BenchOptions()
    {
    }

    /// <summary>Reads <paramref name="args"/>; <paramref name="switches"/> take no value, <paramref name="options"/> one.</summary>
    public static BenchOptions Parse(string[] args, string[] switches, string[] options)
    {
        var read = new BenchOptions();
        for (var i = 0; i < args.Length; i++)
        {
            if (Array.IndexOf(switches, args[i]) >= 0)
            {
                read._switches.Add(args[i]);
            }
            else if (Array.IndexOf(options, args[i]) >= 0 && i + 1 < args.Length)
            {
                read._values[args[i]] = args[++i];
            }
            else
            {
                throw new ArgumentException($"unknown option {args[i]}");
            }
        }

        return read;
    }

    public bool Has(string name) => _switches.Contains(name);

    public string? Text(string name) => _values.GetValueOrDefault(name);

    public int? Number(string name) => _values.TryGetValue(name, out var v) ? int.Parse(v, CultureInfo.InvariantCulture) : null;

    public int Number(string name, int fallback) => Number(name) ?? fallback;
}
