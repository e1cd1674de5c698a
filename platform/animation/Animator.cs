namespace FeralArena.Platform;

/// <summary>
/// Named animation states and parameters. There are no keyframe assets: a model's pose
/// component (<see cref="AnimatorPose"/>) reads the state and parameters every frame and moves
/// its parts. Deactivating the object (or disabling the animator) sends it back to its entry
/// state with its parameters cleared, as a restart.
/// </summary>
public sealed class Animator : Component
{
    [NoCopy]
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    [NoCopy]
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    [NoCopy]
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    [NoCopy]
    private string? _state;
    [NoCopy]
    private double _stateStart;

    /// <summary>The state played after a (re)start.</summary>
    public string EntryState = "Idle";

    /// <summary>Playback speed multiplier the pose reads (1 = normal).</summary>
    public float Speed = 1f;

    /// <summary>The state playing now.</summary>
    public string CurrentState => _state ?? EntryState;

    /// <summary>Seconds of game time since the current state began, scaled by <see cref="Speed"/>.</summary>
    public float StateTime => Engine.CurrentOrNull is { } e ? (float)(e.Time.ElapsedPrecise - _stateStart) * Speed : 0f;

    /// <summary>Counts state changes; tests and poses can tell a restart from a state that goes on.</summary>
    public int StateChanges { get; private set; }

    /// <summary>Plays <paramref name="state"/>; playing the state that already plays lets it go on.</summary>
    public void Play(string state)
    {
        if (state == CurrentState && _state is not null)
        {
            return;
        }

        _state = state;
        _stateStart = Engine.CurrentOrNull?.Time.ElapsedPrecise ?? 0;
        StateChanges++;
    }

    public bool IsPlaying(string state) => CurrentState == state;

    public void SetInteger(string name, int value) => _ints[name] = value;

    public int GetInteger(string name) => _ints.GetValueOrDefault(name);

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    public void SetBool(string name, bool value) => _bools[name] = value;

    public bool GetBool(string name) => _bools.GetValueOrDefault(name);

    public bool HasInteger(string name) => _ints.ContainsKey(name);

    protected internal override void OnEnable()
    {
        _state = null;
        _stateStart = Engine.Current.Time.ElapsedPrecise;
    }

    protected internal override void OnDisable()
    {
        _ints.Clear();
        _floats.Clear();
        _bools.Clear();
        _state = null;
    }
}

/// <summary>
/// Base of a model's procedural pose: each frame, late, it reads its animator and moves parts.
/// With the animator gone or disabled the model holds its rest pose.
/// </summary>
public abstract class AnimatorPose : Component
{
    /// <summary>The animator this pose follows; the one on the same object or a parent when unset.</summary>
    public Animator? Animator;

    protected internal override void Awake() => Animator ??= GetComponentInParent<Animator>();

    protected internal sealed override void LateUpdate()
    {
        if (Animator is { IsActiveAndEnabled: true } a)
        {
            Pose(a, a.StateTime);
        }
        else
        {
            Rest();
        }
    }

    /// <summary>Moves the parts for the animator's state at <paramref name="time"/> seconds into it.</summary>
    protected abstract void Pose(Animator animator, float time);

    /// <summary>Puts the parts back in their rest pose.</summary>
    protected virtual void Rest()
    {
    }
}
