using BenchmarkDotNet.Running;

namespace FeralArena.Bench;

/// <summary>
/// Micro benchmarks run through BenchmarkDotNet (<c>dotnet run -c Release --project bench -- --filter '*'</c>);
/// whole-scene harnesses are named commands that take over the command line.
/// </summary>
public static class Program
{
    private static readonly Dictionary<string, Func<string[], int>> s_commands = new(StringComparer.Ordinal);

    static Program()
    {
        RenderFrameBench.Register();
        PlayFrameBench.Register();
        PlayRenderBench.Register();
        PlayAbBench.Register();
        ShadowCostBench.Register();
        KitFrameBench.Register();
        KitCansBench.Register();
        ReplayCostBench.Register();
        KitRenderBench.Register();
        SwitchBench.Register();
        ResultsPage.Register();
    }

    public static int Main(string[] args)
    {
        if (args.Length > 0 && s_commands.TryGetValue(args[0], out var command))
        {
            // --load: the command runs beside busy threads on half the cores (as the results' loaded runs do).
            var rest = args[1..];
            if (Array.IndexOf(rest, "--load") is var at and >= 0)
            {
                using var load = new BusyLoad(BusyLoad.HalfTheCores);
                return command([.. rest[..at], .. rest[(at + 1)..]]);
            }

            return command(rest);
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    /// <summary>Adds a named whole-scene harness; each harness registers itself from the static constructor.</summary>
    internal static void AddCommand(string name, Func<string[], int> run) => s_commands[name] = run;

    /// <summary>Runs a harness and returns what it printed (the results page quotes harnesses that only print).</summary>
    internal static string RunCaptured(string name, params string[] args)
    {
        var previous = Console.Out;
        using var text = new StringWriter();
        Console.SetOut(text);
        try
        {
            var code = s_commands[name](args);
            return code == 0 ? text.ToString().TrimEnd() : $"`{name}` ended with code {code}: {text.ToString().TrimEnd()}";
        }
        finally
        {
            Console.SetOut(previous);
        }
    }
}
