/*
 * Checks that the static AudioListener and Log work on the current engine: the first world's
 * volume and log lines do not reach the second, and the volume reads 1 again once the first world
 * is disposed.
 */
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Platform.Tests.Core;

public class PerEngineStateTests
{
    [Fact]
    public void The_master_volume_and_the_log_sinks_stay_with_their_engine()
    {
        MemoryLogSink first;
        using (var a = new TestWorld())
        {
            AudioListener.Volume = 0.2f;
            Assert.Equal(0.2f, a.Engine.MasterVolume);
            first = a.LogSink;
            Log.Error("first");
        }

        Assert.Equal(1f, AudioListener.Volume);
        using var b = new TestWorld();
        Assert.Equal(1f, AudioListener.Volume);
        Log.Error("second");
        Assert.Equal(["first"], first.Lines.Select(l => l.Message));
        Assert.Equal(["second"], b.Errors);
    }
}
