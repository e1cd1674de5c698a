/*
 * Shows that state reached through static members belongs to the engine that is current, not to
 * the process. One test runs two engines one after the other and looks for leftovers of the first.
 * The other runs two at once on separate threads, kept in step by a barrier, and compares what
 * each thread's sinks heard.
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
            // The static property writes through to the current engine, as the next line reads
            // back.
            AudioListener.Volume = 0.2f;
            Assert.Equal(0.2f, a.Engine.MasterVolume);
            // Kept beyond the engine's life, to show later that the second engine's error did not
            // land in it.
            first = a.LogSink;
            Log.Error("first");
        }

        // With the engine gone, the volume reads full again rather than the 0.2 it was left at.
        Assert.Equal(1f, AudioListener.Volume);
        using var b = new TestWorld();
        Assert.Equal(1f, AudioListener.Volume);
        Log.Error("second");
        Assert.Equal(["first"], first.Lines.Select(l => l.Message));
        Assert.Equal(["second"], b.Errors);
    }

    [Fact]
    public void Engines_on_two_threads_each_see_their_own_current_engine_and_log_only_to_their_own_sinks()
    {
        // Each step waits for the other thread, so the two runs interleave as parallel tests do.
        using var step = new Barrier(2);
        // Each thread writes its own slot, and the slots are read after both joins, so no lock is
        // needed.
        var seen = new string[2][];

        void Run(int i)
        {
            try
            {
                Steps(i);
            }
            catch (Exception e)
            {
                seen[i] = [e.ToString()];
                // A run that failed leaves the barrier, or the other thread would wait for it
                // forever. Its exception text then shows up in the final comparison.
                step.RemoveParticipant();
            }
        }

        void Steps(int i)
        {
            var processSink = new MemoryLogSink();
            // Added before this thread has an engine, yet it must hear nothing of the other run.
            Log.AddSink(processSink);
            using var w = new TestWorld();
            // Past this point both engines exist, so a shared current engine would be wrong for at
            // least one thread.
            step.SignalAndWait();
            var mine = Engine.Current == w.Engine;
            Log.Warn($"run {i}");
            step.SignalAndWait();
            w.Step(2);
            // A task started from the run hears its engine and its sinks, as the services' worker threads do.
            Task.Run(() => Log.Warn($"task of run {i}, engine {(Engine.CurrentOrNull == w.Engine ? "mine" : "other")}")).Wait();
            // Both runs have logged everything before either takes its sink away, so a line that
            // strayed across would be caught.
            step.SignalAndWait();
            Log.RemoveSink(processSink);
            seen[i] = [$"current {mine}", .. processSink.Lines.Select(l => l.Message), .. w.LogSink.Lines.Select(l => "engine: " + l.Message)];
        }

        var threads = new[] { new Thread(() => Run(0)), new Thread(() => Run(1)) };
        foreach (var t in threads)
        {
            t.Start();
        }

        foreach (var t in threads)
        {
            t.Join();
        }

        for (var i = 0; i < 2; i++)
        {
            // The order follows how the slot was filled: the sink added by hand first, then the
            // engine's own with its prefix.
            Assert.Equal([
                "current True", $"run {i}", $"task of run {i}, engine mine",
                $"engine: run {i}", $"engine: task of run {i}, engine mine",
            ], seen[i]);
        }
    }
}
