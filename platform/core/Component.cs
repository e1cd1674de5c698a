using System.Numerics;

namespace FeralArena.Platform;

/// <summary>
/// The base of every behaviour. The engine calls the hooks a subclass overrides, in the frame
/// order: Awake and OnEnable when the object first becomes active, Start before the first
/// FixedUpdate or Update, then FixedUpdate per fixed step, Update, LateUpdate, and OnDisable /
/// OnDestroy on the way out. Public fields are scene data; the constructor gives the defaults.
/// </summary>
public abstract partial class Component
{
    private GameObject? _gameObject;
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool EnableDelivered;
    internal bool Destroyed;
    internal List<RoutineHandle>? Routines;
    internal HookMask Hooks;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => GameObject.Transform;

    public string Tag => GameObject.Tag;

    public string Name => GameObject.Name;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive => !Destroyed && _gameObject is not null && !_gameObject.IsDestroyed;

    /// <summary>A disabled component gets no FixedUpdate, Update or LateUpdate; its routines go on.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            _gameObject?.Scene?.Engine.Lifecycle.Refresh(this);
        }
    }

    /// <summary>True while the engine calls this component's frame hooks.</summary>
    public bool IsActiveAndEnabled => _enabled && !Destroyed && _gameObject is { ActiveInHierarchy: true, Scene: not null };

    internal bool IsLive => !Destroyed && _gameObject is { ActiveInHierarchy: true, Scene: not null, IsDestroyed: false };

    internal bool Runnable => Started && EnableDelivered && !Destroyed;

    /// <summary>
    /// Runs its Update and LateUpdate while its scene is paused: the panels and widgets a player
    /// uses then. Everything else of the world holds still.
    /// </summary>
    protected internal virtual bool RunsWhilePaused => false;

    internal bool PausedToo { get; private set; }

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => GameObject.GetComponentInParent<T>();

    public RoutineHandle StartRoutine(IEnumerator<Wait> routine) => GameObject.RequireScene().Engine.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle? handle) => handle?.Stop();

    public void StopAllRoutines()
    {
        if (Routines is null)
        {
            return;
        }

        foreach (var r in Routines)
        {
            r.Done = true;
        }

        Routines.Clear();
    }

    public static void Destroy(GameObject? obj, float delaySeconds = 0f) => GameObject.Destroy(obj, delaySeconds);

    public static void Destroy(Component? component) => GameObject.Destroy(component);

    public static GameObject Instantiate(GameObject template) => GameObject.Instantiate(template);

    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        GameObject.Instantiate(template, position, rotation, parent);

    public static T Instantiate<T>(T template, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : Component =>
        GameObject.Instantiate(template.GameObject, position, rotation, parent).GetComponent<T>()!;

    public override string ToString() => $"{_gameObject?.Name ?? "(detached)"}/{GetType().Name}";

    /// <summary>Back to a never-started state for a recycled copy.</summary>
    internal void ResetForReuse(bool enabled)
    {
        Awoken = false;
        Started = false;
        StartQueued = false;
        EnableDelivered = false;
        Destroyed = false;
        Routines?.Clear();
        _enabled = enabled;
    }

    internal void Attach(GameObject obj)
    {
        _gameObject = obj;
        Hooks = HookMask.Of(GetType());
        PausedToo = RunsWhilePaused;
    }

    /// <summary>Once, when the object is first active in a scene; other objects may not have started.</summary>
    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Once, before the first FixedUpdate or Update.</summary>
    protected internal virtual void Start()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }
}
