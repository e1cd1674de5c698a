namespace FeralArena.Platform;

/// <summary>
/// Moves components through Awake, OnEnable, Start, OnDisable and OnDestroy, and calls every hook
/// behind a guard so that one faulty component is logged and the frame goes on.
/// </summary>
internal sealed class Lifecycle
{
    private readonly List<Component> _deferred = [];
    private readonly HashSet<Component> _deferredSet = [];
    private int _deferDepth;

    /// <summary>Holds Awake and OnEnable back until <see cref="Resume"/>, so a whole tree is wired first.</summary>
    public void Defer() => _deferDepth++;

    public void Resume()
    {
        if (--_deferDepth > 0)
        {
            return;
        }

        // Creation order is call order; hooks may defer more, which land at the end.
        for (var i = 0; i < _deferred.Count; i++)
        {
            var c = _deferred[i];
            _deferredSet.Remove(c);
            Apply(c);
        }

        _deferred.Clear();
    }

    public void Refresh(Component c)
    {
        if (c is Transform)
        {
            return;
        }

        if (_deferDepth > 0)
        {
            if (_deferredSet.Add(c))
            {
                _deferred.Add(c);
            }

            return;
        }

        Apply(c);
    }

    /// <summary>Final removal: OnDisable if it was enabled, OnDestroy if it woke, routines stopped.</summary>
    public void Retire(Component c)
    {
        if (c.Destroyed)
        {
            return;
        }

        if (c.EnableDelivered)
        {
            c.EnableDelivered = false;
            Invoke(c, Hook.OnDisable);
        }

        c.Destroyed = true;
        c.StopAllRoutines();
        if (c.Awoken)
        {
            Invoke(c, Hook.OnDestroy);
        }
    }

    /// <summary>Calls Start on everything queued, including components that Start itself creates.</summary>
    public void RunStarts(Scene scene)
    {
        var queue = scene.StartQueue;
        for (var i = 0; i < queue.Count; i++)
        {
            var c = queue[i];
            c.StartQueued = false;
            if (c.Started || !c.EnableDelivered || c.Destroyed)
            {
                continue;
            }

            c.Started = true;
            RequiredReferences.Check(c);
            Invoke(c, Hook.Start);
        }

        queue.Clear();
    }

    public static void Invoke(Component c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake: c.Awake(); break;
                case Hook.OnEnable: c.OnEnable(); break;
                case Hook.Start: c.Start(); break;
                case Hook.FixedUpdate: c.FixedUpdate(); break;
                case Hook.Update: c.Update(); break;
                case Hook.LateUpdate: c.LateUpdate(); break;
                case Hook.OnDisable: c.OnDisable(); break;
                case Hook.OnDestroy: c.OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            ReportException(c, hook.ToString(), e);
        }
    }

    public static void ReportException(Component c, string where, Exception e)
    {
        var objName = c.IsAlive || c.Destroyed ? SafeName(c) : "(detached)";
        Log.Error($"Exception in {objName}/{c.GetType().Name}.{where}", e);
    }

    private static string SafeName(Component c)
    {
        try
        {
            return c.GameObject.Name;
        }
        catch (InvalidOperationException)
        {
            return "(detached)";
        }
    }

    private void Apply(Component c)
    {
        if (c.Destroyed)
        {
            return;
        }

        if (c.IsLive && !c.Awoken)
        {
            c.Awoken = true;
            Invoke(c, Hook.Awake);
        }

        var live = c.IsLive;
        var shouldEnable = live && c.Enabled && c.Awoken;
        if (shouldEnable && !c.EnableDelivered)
        {
            c.EnableDelivered = true;
            Invoke(c, Hook.OnEnable);
            if (!c.Started && !c.StartQueued && c.EnableDelivered)
            {
                c.StartQueued = true;
                c.GameObject.Scene!.StartQueue.Add(c);
            }
        }
        else if (!shouldEnable && c.EnableDelivered)
        {
            c.EnableDelivered = false;
            Invoke(c, Hook.OnDisable);
        }

        if (!c.IsLive)
        {
            // An object that goes inactive ends its routines; a disabled component keeps them.
            c.StopAllRoutines();
        }
    }
}

internal enum Hook
{
    Awake,
    OnEnable,
    Start,
    FixedUpdate,
    Update,
    LateUpdate,
    OnDisable,
    OnDestroy,
}
