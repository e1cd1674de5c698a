using System.Diagnostics;

namespace FeralArena.Platform;

/// <summary>A source of real time in seconds; the host reads it to measure frame times.</summary>
public interface IClock
{
    /// <summary>Seconds since an arbitrary origin, never decreasing.</summary>
    double Seconds { get; }
}

/// <summary>The wall clock of a real run.</summary>
public sealed class StopwatchClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public double Seconds => _watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that moves only when told to; tests and replays use it.</summary>
public sealed class ManualClock : IClock
{
    public double Seconds { get; private set; }

    public void Advance(double seconds) => Seconds += seconds;
}

/// <summary>The time of the running engine, in seconds of game time.</summary>
public sealed class EngineTime
{
    /// <summary>The largest frame time the engine accepts; longer frames are clamped (seconds).</summary>
    public const float MaximumDeltaTime = 0.333f;

    /// <summary>The fixed step (seconds).</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>Most fixed steps run in one frame; a longer backlog is dropped.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    /// <summary>Frame time of the current frame after clamping; inside a fixed step, the fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Frame time of the current frame after clamping, also inside fixed steps.</summary>
    public float FrameDeltaTime { get; internal set; }

    /// <summary>Game time since the engine started, at the start of this frame (seconds).</summary>
    public double ElapsedPrecise { get; internal set; }

    public float Elapsed => (float)ElapsedPrecise;

    /// <summary>Frames begun since the engine started; the first frame is 1.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>Fixed steps run since the engine started.</summary>
    public long FixedStepCount { get; internal set; }

    /// <summary>True while the engine runs the fixed-step phase.</summary>
    public bool InFixedStep { get; internal set; }

    internal double Accumulator { get; set; }
}

/// <summary>Shortcuts to the running engine's time, for components.</summary>
public static class Time
{
    public static float DeltaTime => Engine.Current.Time.DeltaTime;

    public static float FixedDeltaTime => EngineTime.FixedDeltaTime;

    public static float MaximumDeltaTime => EngineTime.MaximumDeltaTime;

    /// <summary>Game time since start (seconds).</summary>
    public static float Elapsed => Engine.Current.Time.Elapsed;

    public static long FrameCount => Engine.Current.Time.FrameCount;
}
