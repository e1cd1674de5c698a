using System.Runtime.CompilerServices;
using FeralArena.TestKit;

namespace FeralArena.Game.Tests;

internal static class TestSetup
{
    // Every world of these tests, whichever fixture makes it, starts with the arena's published values fresh.
    [ModuleInitializer]
    internal static void HookTheReset() => TestWorld.Creating += PublishedStatics.Reset;
}
