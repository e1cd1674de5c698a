namespace FeralArena.Platform;

/// <summary>
/// Holds frames to a cap: after each frame it waits until the next frame's slot on its clock.
/// A frame that took longer than a slot is not made up for: the slots start again from it, so a
/// slow stretch is never followed by a burst of frames.
/// </summary>
public sealed class FramePacer
{
    private readonly IClock _clock;
    private readonly Action<double> _wait;
    private double _next = double.NaN;

    /// <param name="clock">The wall clock.</param>
    /// <param name="wait">Waits the given seconds of that clock.</param>
    public FramePacer(IClock clock, Action<double> wait)
    {
        _clock = clock;
        _wait = wait;
    }

    /// <summary>Waits out the rest of this frame's slot for a cap of <paramref name="framesPerSecond"/> (0 or less: no cap, no wait).</summary>
    public void EndFrame(int framesPerSecond)
    {
        var now = _clock.Seconds;
        if (framesPerSecond <= 0)
        {
            _next = double.NaN;
            return;
        }

        var slot = 1.0 / framesPerSecond;
        if (double.IsNaN(_next) || now > _next + slot)
        {
            _next = now + slot;
            return;
        }

        if (now < _next)
        {
            _wait(_next - now);
        }

        _next += slot;
    }

    /// <summary>
    /// Sleeps most of <paramref name="seconds"/> and spins the last bit, which a sleep overshoots;
    /// with a <paramref name="pump"/> the sleep goes in slices of a millisecond, pumping after each.
    /// </summary>
    public static void SleepOn(IClock clock, double seconds, IInputPump? pump = null)
    {
        var until = clock.Seconds + seconds;
        if (pump is not null)
        {
            for (var left = until - clock.Seconds; left > 0.002; left = until - clock.Seconds)
            {
                Thread.Sleep(1);
                pump.Pump();
            }
        }
        else if (seconds - 0.002 is var coarse && coarse > 0)
        {
            Thread.Sleep(TimeSpan.FromSeconds(coarse));
        }

        while (clock.Seconds < until)
        {
            Thread.SpinWait(64);
        }
    }
}
