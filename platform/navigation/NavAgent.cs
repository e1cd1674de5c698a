using System.Numerics;

namespace FeralArena.Platform;

/// <summary>
/// Walks its object over the navigation mesh to <see cref="Destination"/>: plans with A* on the
/// baked grid, smooths the path to straight runs between corners, accelerates, brakes, turns,
/// and keeps out of other agents. It moves the transform itself (feet on the ground); no
/// physics body is needed. Agents move once a frame, after LateUpdate.
/// </summary>
public sealed class NavAgent : Component
{
    /// <summary>Top speed (units per second).</summary>
    public float Speed = 3.5f;

    /// <summary>Change of velocity per second (units per second squared).</summary>
    public float Acceleration = 8f;

    /// <summary>Turning rate (degrees per second).</summary>
    public float AngularSpeed = 120f;

    /// <summary>The agent stops this far from its destination (units).</summary>
    public float StoppingDistance;

    /// <summary>Radius kept clear of other agents (units).</summary>
    public float Radius = 0.5f;

    public float Height = 2f;

    /// <summary>Height of the object's origin above the ground (units).</summary>
    public float BaseOffset;

    /// <summary>0 to 99; when two agents meet, the one with the larger number gives way.</summary>
    public int AvoidancePriority = 50;

    /// <summary>Turn the object to face where it walks.</summary>
    public bool UpdateRotation = true;

    /// <summary>Slow down before the destination instead of overshooting it.</summary>
    public bool AutoBraking = true;

    [NoCopy]
    internal int Span = -1;

    [NoCopy]
    internal Vector3 NextPosition;

    [NoCopy]
    private readonly List<Vector3> _corners = new(16);

    [NoCopy]
    private NavMeshSystem? _system;

    [NoCopy]
    private Vector3 _position;

    [NoCopy]
    private Vector3 _steer;

    [NoCopy]
    private Vector3 _velocity;

    [NoCopy]
    private Vector3 _destination;

    [NoCopy]
    private Vector3 _plannedFor;

    /// <summary>The destination the last full search aimed at.</summary>
    [NoCopy]
    private Vector3 _searchedFor;

    [NoCopy]
    private int _destinationSpan = -1;

    [NoCopy]
    private int _cornerIndex;

    [NoCopy]
    private bool _hasPath;

    [NoCopy]
    private bool _wantPlan;

    /// <summary>The last plan ends at the nearest reachable point, not at the destination.</summary>
    [NoCopy]
    private bool _partial;

    [NoCopy]
    private double _lastPlan = double.NegativeInfinity;

    [NoCopy]
    private int _writtenVersion = -1;

    private bool _isStopped;

    /// <summary>While true the agent stands still where it is and keeps its path.</summary>
    public bool IsStopped
    {
        get => _isStopped;
        set
        {
            _isStopped = value;
            if (value)
            {
                _steer = Vector3.Zero;
                _velocity = Vector3.Zero;
            }
        }
    }

    /// <summary>Where the agent is going (on the mesh); setting it is <see cref="SetDestination"/>.</summary>
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>How fast the agent moved in the last frame (units per second).</summary>
    public Vector3 Velocity => _velocity;

    public bool HasPath => _hasPath;

    /// <summary>The destination cannot be reached (a roof, a walled-off yard): the path ends at the nearest point that can.</summary>
    public bool IsPathPartial => _hasPath && _partial;

    /// <summary>A plan was asked for and has not been made yet.</summary>
    public bool PathPending => _wantPlan && !_hasPath;

    public bool IsOnNavMesh => Span >= 0;

    /// <summary>Distance left along the path (units); infinite while the first plan is pending.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!_hasPath)
            {
                return _wantPlan ? float.PositiveInfinity : 0f;
            }

            var total = 0f;
            var from = _position;
            for (var i = _cornerIndex; i < _corners.Count; i++)
            {
                total += Flat(_corners[i] - from);
                from = _corners[i];
            }

            return total;
        }
    }

    /// <summary>The corners still to walk through, the destination last.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    /// <summary>
    /// Heads for the mesh point nearest <paramref name="target"/>. Returns false (and keeps the
    /// old path) when no mesh is near it. Calling it every frame with a moving target is cheap:
    /// the path's end follows at once and plans are remade at most every repath interval.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        var system = System();
        if (!system.SampleDestination(target, out var on, out var span))
        {
            return false;
        }

        _destination = on;
        _destinationSpan = span;
        if (_hasPath && _corners.Count > 0 && !_partial)
        {
            _corners[^1] = on;
            if (Flat(on - _plannedFor) > system.RepathDistance)
            {
                _wantPlan = true;
            }
        }
        else
        {
            _wantPlan = true;
        }

        return true;
    }

    /// <summary>Puts the agent on the mesh point nearest <paramref name="position"/> at once, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        var system = System();
        if (!system.Data.Sample(position, system.SnapDistance, -1, out var on, out var span))
        {
            return false;
        }

        Span = span;
        _position = on;
        NextPosition = on;
        ClearPath();
        _velocity = Vector3.Zero;
        _steer = Vector3.Zero;
        WriteTransform();
        return true;
    }

    /// <summary>Forgets the path; the agent stops.</summary>
    public void ResetPath() => ClearPath();

    internal void ClearPath()
    {
        _corners.Clear();
        _hasPath = false;
        _wantPlan = false;
        _cornerIndex = 0;
    }

    internal bool WantsPlan(double now, float interval) =>
        _wantPlan && (!_hasPath || now - _lastPlan >= interval);

    /// <summary>Plans; returns true when that took a full search (not only a repair).</summary>
    internal bool Plan(NavMeshData data, double now, float repairDistance = 0f)
    {
        _lastPlan = now;
        _wantPlan = false;
        Place(data);
        if (Span < 0 || _destinationSpan < 0 || _destinationSpan >= data.SpanCount)
        {
            return false;
        }

        _plannedFor = _destination;
        if (Repair(data, repairDistance))
        {
            return false;
        }

        _searchedFor = _destination;
        _hasPath = data.FindPath(Span, _position, _destinationSpan, _destination, _corners, out _partial);
        _cornerIndex = 0;
        return true;
    }

    /// <summary>
    /// Keeps the path when the moved destination is still in plain view from the agent or from
    /// the path's last corner, and it has moved less than <paramref name="limit"/> from where the
    /// last search aimed: only a blocked view or a long move pays for a new search.
    /// </summary>
    private bool Repair(NavMeshData data, float limit)
    {
        if (!_hasPath || _partial || _corners.Count == 0 || Flat(_destination - _searchedFor) > limit)
        {
            return false;
        }

        if (InView(data, Span, _position))
        {
            _corners.Clear();
            _corners.Add(_destination);
            _cornerIndex = 0;
            return true;
        }

        var last = _corners.Count - 1;
        if (_cornerIndex >= last)
        {
            return false;
        }

        var corner = _corners[last - 1];
        var cornerSpan = data.Locate(corner, MathF.Max(Height, data.Settings.MaxClimb));
        if (cornerSpan < 0 || !InView(data, cornerSpan, corner))
        {
            return false;
        }

        _corners[last] = _destination;
        return true;
    }

    /// <summary>
    /// The straight line reaches the destination on its own floor (the cell it ends in may be
    /// the neighbour of the sampled one when the point sits on a cell border).
    /// </summary>
    private bool InView(NavMeshData data, int span, Vector3 from) =>
        data.Walk(span, from, _destination, out var reached, out _)
        && (reached == _destinationSpan || MathF.Abs(data.Height(reached, _destination.X, _destination.Z) - _destination.Y) <= data.Settings.MaxClimb);

    /// <summary>Steers towards the next corner and proposes <see cref="NextPosition"/>.</summary>
    internal void Advance(NavMeshData data, float dt)
    {
        Place(data);
        NextPosition = _position;
        if (Span < 0 || dt <= 0f)
        {
            return;
        }

        var desired = Vector3.Zero;
        if (_hasPath && !_isStopped && _corners.Count > 0)
        {
            var last = _corners.Count - 1;
            while (_cornerIndex < last && Flat(_corners[_cornerIndex] - _position) <= MathF.Max(0.05f, Speed * dt))
            {
                _cornerIndex++;
            }

            var remaining = RemainingDistance;
            if (remaining > StoppingDistance + 1e-3f)
            {
                var to = _corners[_cornerIndex] - _position;
                to.Y = 0f;
                var len = to.Length();
                if (len > 1e-5f)
                {
                    var limit = MathF.Max(0f, Speed);
                    if (AutoBraking && _cornerIndex == last)
                    {
                        limit = MathF.Min(limit, MathF.Sqrt(2f * MathF.Max(Acceleration, 0.01f) * (remaining - StoppingDistance)));
                    }

                    desired = to / len * limit;
                }
            }
        }

        _steer = Mathx.MoveTowards(_steer, desired, MathF.Max(Acceleration, 0f) * dt);
        var step = _steer * dt;
        if (_hasPath && _corners.Count > 0 && _cornerIndex == _corners.Count - 1)
        {
            var toEnd = _corners[^1] - _position;
            toEnd.Y = 0f;
            if (step.LengthSquared() > toEnd.LengthSquared())
            {
                step = toEnd;
            }
        }

        NextPosition = _position + step;
    }

    internal void Nudge(NavMeshData data, Vector3 delta) => NextPosition += delta;

    /// <summary>Moves to <see cref="NextPosition"/> as far as the mesh allows and writes the transform.</summary>
    internal void Commit(NavMeshData data, float dt)
    {
        if (Span < 0)
        {
            return;
        }

        var from = _position;
        var target = NextPosition;
        if (Flat(target - from) > 1e-6f)
        {
            if (!data.Walk(Span, from, target, out var span, out var end))
            {
                // Blocked: slide along the edge, one axis at a time.
                var mid = new Vector3(target.X, 0f, end.Z);
                data.Walk(span, end, mid, out span, out end);
                data.Walk(span, end, new Vector3(end.X, 0f, target.Z), out span, out end);
            }

            Span = span;
            _position = new Vector3(end.X, data.Height(span, end.X, end.Z), end.Z);
        }

        var moved = _position - from;
        _velocity = dt > 0f ? new Vector3(moved.X, 0f, moved.Z) / dt : Vector3.Zero;
        if (_isStopped)
        {
            _velocity = Vector3.Zero;
        }

        NextPosition = _position;
        WriteTransform();
        Turn(dt);
    }

    protected internal override void OnEnable()
    {
        _system = GameObject.Scene?.GetSystem<NavMeshSystem>();
        _system?.Register(this);
        Span = -1;
    }

    protected internal override void OnDisable()
    {
        _system?.Unregister(this);
        Span = -1;
        _velocity = Vector3.Zero;
        _steer = Vector3.Zero;
    }

    private static float Flat(Vector3 v) => MathF.Sqrt((v.X * v.X) + (v.Z * v.Z));

    private NavMeshSystem System() =>
        _system ?? GameObject.Scene?.GetSystem<NavMeshSystem>() ?? throw new InvalidOperationException($"'{Name}' is not in a scene; its agent has no navigation mesh.");

    /// <summary>Finds the agent's cell again when it has none or when code moved its object.</summary>
    private void Place(NavMeshData data)
    {
        var t = Transform;
        if (Span >= 0 && t.Version == _writtenVersion)
        {
            return;
        }

        var feet = t.Position - new Vector3(0f, BaseOffset, 0f);
        var span = data.Locate(feet, MathF.Max(Height, data.Settings.MaxClimb));
        if (span >= 0)
        {
            _position = new Vector3(feet.X, data.Height(span, feet.X, feet.Z), feet.Z);
        }
        else if (data.Sample(feet, MathF.Max(2f * Radius, 2f * data.CellSize), -1, out var on, out span))
        {
            _position = on;
        }

        Span = span;
        NextPosition = _position;
        _writtenVersion = t.Version;
    }

    private void WriteTransform()
    {
        var t = Transform;
        var p = _position + new Vector3(0f, BaseOffset, 0f);
        if (t.Position != p)
        {
            t.Position = p;
        }

        _writtenVersion = t.Version;
    }

    private void Turn(float dt)
    {
        if (!UpdateRotation || _isStopped)
        {
            return;
        }

        var v = new Vector3(_velocity.X, 0f, _velocity.Z);
        if (v.LengthSquared() < 0.01f)
        {
            return;
        }

        var t = Transform;
        var want = Mathx.LookRotation(Vector3.Normalize(v), Vector3.UnitY);
        var have = t.Rotation;
        var dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(have, want)));
        var angle = 2f * MathF.Acos(dot) * Mathx.Rad2Deg;
        var stepDeg = AngularSpeed * dt;
        t.Rotation = angle <= stepDeg || angle < 1e-3f ? want : Quaternion.Slerp(have, want, stepDeg / angle);
        _writtenVersion = t.Version;
    }
}
