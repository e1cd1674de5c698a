using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace FeralArena.Bench.Physics;

/// <summary>
/// Short in-process runs: the bench assembly's name differs from its project's, which the
/// out-of-process toolchain cannot build, and these levels take a while to set up anyway.
/// </summary>
internal sealed class BenchConfig : ManualConfig
{
    public BenchConfig()
    {
        AddJob(Job.Default
            .WithToolchain(InProcessEmitToolchain.Instance)
            .WithLaunchCount(1)
            .WithWarmupCount(3)
            .WithIterationCount(12));
        AddDiagnoser(MemoryDiagnoser.Default);
    }
}
