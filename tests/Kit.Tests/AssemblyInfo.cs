namespace FeralArena.Kit.Tests;

/// <summary>
/// Engines, their sessions and the log's sinks flow with each test, so tests run side by side;
/// those in this collection need the process to themselves and run after the rest, one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class Alone
{
    public const string Name = "alone";
}
