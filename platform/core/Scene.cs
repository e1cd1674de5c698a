namespace FeralArena.Platform;

/// <summary>The objects of one loaded scene, kept in creation order, and its systems.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _objects = [];
    private readonly List<SceneSystem> _systems = [];
    private readonly List<GameObject> _destroyQueue = [];
    private readonly List<Component> _componentDestroyQueue = [];
    private readonly List<(GameObject Obj, double Due, int Generation)> _delayedDestroy = [];
    private readonly Dictionary<GameObject, Stack<GameObject>> _pools = new(ReferenceEqualityComparer.Instance);
    private long _nextCreation;
    private bool _unloading;
    private bool _objectsToCompact;

    internal Scene(Engine engine, string name)
    {
        Engine = engine;
        Name = name;
    }

    public Engine Engine { get; }

    public string Name { get; }

    /// <summary>
    /// The game's texts in its player's language, for texts the host program puts into the scene
    /// (its own hints); null leaves them in English.
    /// </summary>
    public Func<string, string>? Translate { get; set; }

    /// <summary>True while the scene builder runs; Awake waits until it returns.</summary>
    public bool IsBuilding { get; internal set; }

    public bool IsUnloaded { get; private set; }

    /// <summary>
    /// The world's time stands still: no physics steps, routines, animation, agents or particles,
    /// game time does not pass, and only components that run while paused are updated (a pause
    /// panel and its widgets). Presses made meanwhile are not kept for the world's steps.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>Bumps whenever any transform of this scene moves, so caches of poses know when to look again.</summary>
    internal int TransformEpoch { get; set; }

    /// <summary>Objects alive in this scene (active or not), in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    internal List<Component> FixedUpdaters { get; } = [];

    internal List<Component> Updaters { get; } = [];

    internal List<Component> LateUpdaters { get; } = [];

    internal List<Component> StartQueue { get; } = [];

    /// <summary>Objects ever added to the scene (copies of templates included, pooled reuse not), for allocation checks.</summary>
    public long ObjectsCreated => _nextCreation;

    /// <summary>Number of objects alive, for soak checks.</summary>
    public int ObjectCount
    {
        get
        {
            var n = 0;
            foreach (var o in _objects)
            {
                if (!o.IsDestroyed)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>The system of type <typeparamref name="T"/>, made on first use.</summary>
    public T GetSystem<T>()
        where T : SceneSystem, new()
    {
        foreach (var s in _systems)
        {
            if (s is T t)
            {
                return t;
            }
        }

        var made = new T { Scene = this };
        var at = _systems.Count;
        while (at > 0 && _systems[at - 1].Order > made.Order)
        {
            at--;
        }

        _systems.Insert(at, made);
        made.Initialize();
        return made;
    }

    /// <summary>The system of type <typeparamref name="T"/> if one was made.</summary>
    public T? FindSystem<T>()
        where T : SceneSystem
    {
        foreach (var s in _systems)
        {
            if (s is T t)
            {
                return t;
            }
        }

        return null;
    }

    public GameObject? Find(string name)
    {
        foreach (var o in _objects)
        {
            if (o.ActiveInHierarchy && !o.IsDestroyed && o.Name == name)
            {
                return o;
            }
        }

        return null;
    }

    /// <summary>Finds by name whether active or not.</summary>
    public GameObject? FindIncludingInactive(string name)
    {
        foreach (var o in _objects)
        {
            if (!o.IsDestroyed && o.Name == name)
            {
                return o;
            }
        }

        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var o in _objects)
        {
            if (o.ActiveInHierarchy && !o.IsDestroyed && o.Tag == tag)
            {
                return o;
            }
        }

        return null;
    }

    public void FindAllWithTag(string tag, List<GameObject> results)
    {
        foreach (var o in _objects)
        {
            if (o.ActiveInHierarchy && !o.IsDestroyed && o.Tag == tag)
            {
                results.Add(o);
            }
        }
    }

    /// <summary>Every live component of type <typeparamref name="T"/>, in creation order.</summary>
    public void FindComponents<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        foreach (var o in _objects)
        {
            if (!o.IsDestroyed && (includeInactive || o.ActiveInHierarchy))
            {
                o.GetComponents(results);
            }
        }
    }

    /// <summary>Copies of pooled templates waiting to be recycled, for tests and soak checks.</summary>
    public int PooledCount
    {
        get
        {
            var n = 0;
            foreach (var stack in _pools.Values)
            {
                n += stack.Count;
            }

            return n;
        }
    }

    internal GameObject? TakePooled(GameObject template) =>
        _pools.TryGetValue(template, out var stack) && stack.Count > 0 ? stack.Pop() : null;

    internal void AddObject(GameObject obj)
    {
        obj.CreationIndex = _nextCreation++;
        _objects.Add(obj);
    }

    internal void AddComponent(Component c)
    {
        if (c.Hooks.Has(HookFlags.FixedUpdate))
        {
            FixedUpdaters.Add(c);
        }

        if (c.Hooks.Has(HookFlags.Update))
        {
            Updaters.Add(c);
        }

        if (c.Hooks.Has(HookFlags.LateUpdate))
        {
            LateUpdaters.Add(c);
        }
    }

    internal void RequestDestroy(GameObject obj, float delaySeconds)
    {
        if (delaySeconds > 0f)
        {
            _delayedDestroy.Add((obj, Engine.Time.ElapsedPrecise + delaySeconds, obj.Generation));
            return;
        }

        if (!obj.DestroyPending)
        {
            obj.DestroyPending = true;
            _destroyQueue.Add(obj);
        }
    }

    internal void RequestDestroy(Component c) => _componentDestroyQueue.Add(c);

    internal void RunSystemsEarly(float dt)
    {
        for (var i = 0; i < _systems.Count; i++)
        {
            _systems[i].EarlyUpdate(dt);
        }
    }

    internal void RunSystemsFixed(float dt)
    {
        for (var i = 0; i < _systems.Count; i++)
        {
            _systems[i].FixedStep(dt);
        }
    }

    internal void RunSystemsPresent(float dt)
    {
        for (var i = 0; i < _systems.Count; i++)
        {
            _systems[i].Present(dt);
        }
    }

    /// <summary>The end of the frame: due delayed removals, then every removal asked for.</summary>
    internal void EndOfFrame()
    {
        var now = Engine.Time.ElapsedPrecise;
        for (var i = _delayedDestroy.Count - 1; i >= 0; i--)
        {
            var (obj, due, generation) = _delayedDestroy[i];
            if (obj.IsDestroyed || obj.Generation != generation)
            {
                _delayedDestroy.RemoveAt(i);
            }
            else if (due <= now + 1e-6)
            {
                _delayedDestroy.RemoveAt(i);
                RequestDestroy(obj, 0f);
            }
        }

        // OnDestroy may ask for more removals; they go in this same pass.
        for (var i = 0; i < _componentDestroyQueue.Count; i++)
        {
            DestroyComponentNow(_componentDestroyQueue[i]);
        }

        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            DestroyObjectNow(_destroyQueue[i]);
        }

        var anyRemoved = _componentDestroyQueue.Count > 0 || _destroyQueue.Count > 0;
        _componentDestroyQueue.Clear();
        _destroyQueue.Clear();
        if (anyRemoved)
        {
            Compact();
        }

        for (var i = 0; i < _systems.Count; i++)
        {
            _systems[i].EndFrame();
        }
    }

    /// <summary>Removes every object, with OnDisable and OnDestroy, then disposes the systems.</summary>
    internal void Unload()
    {
        _unloading = true;
        _pools.Clear();
        for (var i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.Transform.Parent is null)
            {
                DestroyObjectNow(o);
            }
        }

        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            DestroyObjectNow(_destroyQueue[i]);
        }

        foreach (var s in _systems)
        {
            try
            {
                s.Dispose();
            }
            catch (Exception e)
            {
                Log.Error($"Exception in {s.GetType().Name}.Dispose", e);
            }
        }

        _systems.Clear();
        _objects.Clear();
        _destroyQueue.Clear();
        _delayedDestroy.Clear();
        FixedUpdaters.Clear();
        Updaters.Clear();
        LateUpdaters.Clear();
        StartQueue.Clear();
        IsUnloaded = true;
    }

    private void DestroyObjectNow(GameObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        if (!_unloading && Cloner.CanRecycle(obj))
        {
            Recycle(obj);
            return;
        }

        // Children go first so a parent's OnDestroy still sees a consistent tree above it.
        while (obj.Transform.ChildCount > 0)
        {
            var child = obj.Transform.GetChild(obj.Transform.ChildCount - 1).GameObject;
            DestroyObjectNow(child);
        }

        var lifecycle = Engine.Lifecycle;
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            lifecycle.Retire(comps[i]);
        }

        obj.Transform.DetachForDestroy();
        obj.MarkDestroyed();
        _objectsToCompact = true;
    }

    /// <summary>Retires a pooled copy like a removal (OnDisable, OnDestroy) but keeps its objects for the next copy.</summary>
    private void Recycle(GameObject root)
    {
        var lifecycle = Engine.Lifecycle;
        foreach (var (_, copy) in root.PoolMap!)
        {
            if (copy is Component c and not Transform)
            {
                lifecycle.Retire(c);
            }
        }

        foreach (var (_, copy) in root.PoolMap!)
        {
            if (copy is GameObject o)
            {
                o.MarkDestroyed();
            }
        }

        root.Transform.DetachForDestroy();
        _objectsToCompact = true;
        if (!_pools.TryGetValue(root.PoolSource!, out var stack))
        {
            stack = new Stack<GameObject>();
            _pools[root.PoolSource!] = stack;
        }

        stack.Push(root);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.Destroyed)
        {
            return;
        }

        Engine.Lifecycle.Retire(c);
        c.GameObject.RemoveDestroyedComponents();
    }

    private void Compact()
    {
        FixedUpdaters.RemoveAll(static c => c.Destroyed);
        Updaters.RemoveAll(static c => c.Destroyed);
        LateUpdaters.RemoveAll(static c => c.Destroyed);
        StartQueue.RemoveAll(static c => c.Destroyed);
        if (_objectsToCompact)
        {
            _objects.RemoveAll(static o => o.IsDestroyed);
            _objectsToCompact = false;
        }
    }
}
