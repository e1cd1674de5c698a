namespace FeralArena.Platform;

/// <summary>What a routine waits for before its next step.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, double seconds, Func<bool>? condition)
    {
        Kind = kind;
        Duration = seconds;
        Condition = condition;
    }

    internal WaitKind Kind { get; }

    internal double Duration { get; }

    internal Func<bool>? Condition { get; }

    /// <summary>Resume in the next frame.</summary>
    public static Wait NextFrame => default;

    /// <summary>Resume in the first frame in which at least <paramref name="seconds"/> of game time have passed.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds, null);

    /// <summary>Resume in the first later frame in which <paramref name="condition"/> holds.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0, condition);

    /// <summary>Resume in the first later frame in which <paramref name="condition"/> no longer holds.</summary>
    public static Wait While(Func<bool> condition) => new(WaitKind.While, 0, condition);
}

internal enum WaitKind
{
    NextFrame,
    Seconds,
    Until,
    While,
}

/// <summary>A running routine; stop it with <see cref="Stop"/> or through its owner.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(Component owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }

    public bool IsRunning => !Done;

    internal IEnumerator<Wait> Body { get; }

    internal Wait Current { get; set; }

    internal double WaitStart { get; set; }

    internal long WaitFrame { get; set; }

    internal bool Done { get; set; }

    public void Stop()
    {
        if (Done)
        {
            return;
        }

        Done = true;
        Owner.Routines?.Remove(this);
    }
}

/// <summary>Steps routines once per frame, after Update, in the order they were started.</summary>
internal sealed class RoutineScheduler(Engine engine)
{
    private readonly List<RoutineHandle> _running = [];

    public int Count => _running.Count;

    public RoutineHandle Start(Component owner, IEnumerator<Wait> body)
    {
        var handle = new RoutineHandle(owner, body);
        if (!owner.IsLive)
        {
            // Like a routine on an inactive object: it never runs.
            handle.Done = true;
            return handle;
        }

        (owner.Routines ??= []).Add(handle);
        _running.Add(handle);
        Advance(handle);
        return handle;
    }

    public void StepAll()
    {
        var time = engine.Time;
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _running[i];
            if (r.Done)
            {
                continue;
            }

            if (!r.Owner.IsLive)
            {
                r.Stop();
                continue;
            }

            if (time.FrameCount > r.WaitFrame && IsOver(r, time))
            {
                Advance(r);
            }
        }

        _running.RemoveAll(static r => r.Done);
    }

    public void Clear()
    {
        foreach (var r in _running)
        {
            r.Done = true;
        }

        _running.Clear();
    }

    private static bool IsOver(RoutineHandle r, EngineTime time)
    {
        var w = r.Current;
        return w.Kind switch
        {
            WaitKind.NextFrame => true,
            // A little slack so that 50 frames of 0.02 s count as one second.
            WaitKind.Seconds => time.ElapsedPrecise - r.WaitStart >= w.Duration - 1e-6,
            WaitKind.Until => Check(r, w.Condition!, true),
            WaitKind.While => Check(r, w.Condition!, false),
            _ => true,
        };
    }

    private static bool Check(RoutineHandle r, Func<bool> condition, bool want)
    {
        try
        {
            return condition() == want;
        }
        catch (Exception e)
        {
            Lifecycle.ReportException(r.Owner, "routine condition", e);
            r.Stop();
            return false;
        }
    }

    private void Advance(RoutineHandle r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            Lifecycle.ReportException(r.Owner, "routine", e);
            more = false;
        }

        if (!more || r.Done)
        {
            r.Stop();
            return;
        }

        r.Current = r.Body.Current;
        r.WaitStart = engine.Time.ElapsedPrecise;
        r.WaitFrame = engine.Time.FrameCount;
    }
}
