using System.Numerics;

namespace FeralArena.Platform;

/// <summary>
/// Walks its object over the scene's navigation mesh towards a destination: plans with A*,
/// follows the smoothed path with a speed and an acceleration, slows to a stop at the stopping
/// distance, turns to face where it goes and keeps clear of other agents (the one with the
/// lower <see cref="AvoidancePriority"/> value gives way less). Moved by the navigation system
/// after LateUpdate. A transform moved by game code is taken as a warp.
/// </summary>
public sealed class NavAgent : Component
{
    /// <summary>Top speed (units per second).</summary>
    public float Speed = 3.5f;

    /// <summary>Change of velocity per second (units per second squared).</summary>
    public float Acceleration = 8f;

    /// <summary>Fastest turn (degrees per second).</summary>
    public float AngularSpeed = 360f;

    /// <summary>Stop this far short of the destination (units).</summary>
    public float StoppingDistance;

    /// <summary>Radius kept from other agents (units).</summary>
    public float Radius = 0.5f;

    public float Height = 2f;

    /// <summary>Height of the object's position above the surface (units).</summary>
    public float BaseOffset;

    /// <summary>0 to 99: lower values are more important and are pushed aside less.</summary>
    public int AvoidancePriority = 50;

    public bool UpdateRotation = true;

    public bool AutoBraking = true;

    [NoCopy]
    private readonly List<Vector3> _corners = new(32);
    [NoCopy]
    private Vector3 _position;
    [NoCopy]
    private Vector3 _written;
    [NoCopy]
    private int _cell = -1;
    [NoCopy]
    private int _corner;
    [NoCopy]
    private Vector3 _destination;
    [NoCopy]
    private Vector3 _plannedFor;
    [NoCopy]
    private int _destinationCell = -1;
    [NoCopy]
    private bool _hasDestination;
    [NoCopy]
    private bool _planWanted;
    [NoCopy]
    private double _lastPlan = double.NegativeInfinity;
    [NoCopy]
    private bool _stopped;
    [NoCopy]
    private NavMeshSystem? _system;

    /// <summary>While true the agent stands where it is (its velocity drops to zero at once).</summary>
    public bool IsStopped
    {
        get => _stopped;
        set
        {
            _stopped = value;
            if (value)
            {
                Velocity = Vector3.Zero;
            }
        }
    }

    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>Actual velocity of the last move (units per second).</summary>
    public Vector3 Velocity { get; private set; }

    public bool HasPath => _corners.Count > 0;

    /// <summary>True while a new path is asked for but not yet planned (planning is spread over frames).</summary>
    public bool PathPending => _planWanted;

    /// <summary>True when the agent stands on the navigation mesh.</summary>
    public bool IsOnNavMesh => _cell >= 0;

    /// <summary>Distance left along the path (units); 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (_corners.Count == 0)
            {
                return _planWanted ? float.PositiveInfinity : 0f;
            }

            var d = Flat(_corners[_corner] - _position).Length();
            for (var i = _corner + 1; i < _corners.Count; i++)
            {
                d += Flat(_corners[i] - _corners[i - 1]).Length();
            }

            return d;
        }
    }

    /// <summary>Where the agent means to be after this frame's steering, before it is committed.</summary>
    internal Vector3 Next { get; private set; }

    internal bool WantsPlan => _planWanted && IsActiveAndEnabled && _cell >= 0 && Engine.Current.Time.ElapsedPrecise - _lastPlan >= 0.2;

    /// <summary>Heads for the navigation-mesh point nearest <paramref name="target"/>; false when there is none near.</summary>
    public bool SetDestination(Vector3 target)
    {
        var grid = System.Grid;
        if (!grid.Sample(target, 25f, out var point, out var cell))
        {
            return false;
        }

        _destination = point;
        _destinationCell = cell;
        if (!_hasDestination || _corners.Count == 0 || Vector3.DistanceSquared(point, _plannedFor) > 1f)
        {
            _planWanted = true;
        }
        else
        {
            // A destination that only crept: move the path's end instead of planning again.
            _corners[^1] = point;
        }

        _hasDestination = true;
        return true;
    }

    /// <summary>Puts the agent at the navigation-mesh point nearest <paramref name="position"/>, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        Velocity = Vector3.Zero;
        if (!System.Grid.Sample(position, 25f, out var point, out var cell))
        {
            _cell = -1;
            return false;
        }

        Place(point, cell);
        return true;
    }

    public void ResetPath()
    {
        _corners.Clear();
        _corner = 0;
        _planWanted = false;
        _hasDestination = false;
    }

    protected internal override void OnEnable()
    {
        _system = GameObject.Scene!.GetSystem<NavMeshSystem>();
        _system.Add(this);
        SyncFromTransform();
    }

    protected internal override void OnDisable()
    {
        _system?.Remove(this);
        Velocity = Vector3.Zero;
    }

    internal bool Plan(NavGrid grid)
    {
        _planWanted = false;
        _lastPlan = Engine.Current.Time.ElapsedPrecise;
        _plannedFor = _destination;
        grid.FindPath(_cell, _destinationCell, _destination, _corners);
        _corner = 0;
        return true;
    }

    internal void Steer(NavGrid grid, float dt)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        if (Vector3.DistanceSquared(Transform.Position, _written) > 1e-4f)
        {
            SyncFromTransform();
        }

        var desired = Vector3.Zero;
        if (!_stopped && _corners.Count > 0 && _cell >= 0)
        {
            while (_corner < _corners.Count - 1 && Flat(_corners[_corner] - _position).LengthSquared() < 0.04f)
            {
                _corner++;
            }

            var remaining = RemainingDistance;
            var toCorner = Flat(_corners[_corner] - _position);
            var last = _corner == _corners.Count - 1;
            if (last && remaining <= MathF.Max(StoppingDistance, 0.02f))
            {
                if (StoppingDistance <= 0.02f)
                {
                    _corners.Clear();
                }
            }
            else if (toCorner.LengthSquared() > 1e-8f)
            {
                var speed = Speed;
                if (AutoBraking && last && Acceleration > 0f)
                {
                    var brake = Speed * Speed / (2f * Acceleration);
                    var left = remaining - StoppingDistance;
                    if (left < brake)
                    {
                        speed *= MathF.Max(0.1f, left / MathF.Max(brake, 1e-3f));
                    }
                }

                desired = Vector3.Normalize(toCorner) * speed;
                // Never overshoot the corner in one frame.
                var reach = toCorner.Length() / dt;
                if (desired.Length() > reach)
                {
                    desired = Vector3.Normalize(toCorner) * reach;
                }
            }
        }

        var v = _stopped ? Vector3.Zero : Mathx.MoveTowards(Flat(Velocity), desired, MathF.Max(Acceleration, 0.01f) * dt);
        if (desired == Vector3.Zero && !_stopped && v.LengthSquared() > 0f && Acceleration <= 0f)
        {
            v = Vector3.Zero;
        }

        Next = _position + (v * dt);
    }

    internal void Nudge(NavGrid grid, Vector3 delta) => Next += delta;

    internal void Commit(NavGrid grid, float dt)
    {
        if (!IsActiveAndEnabled || _cell < 0)
        {
            return;
        }

        var from = _position;
        var to = Next;
        if (!TryMove(grid, to) && !TryMove(grid, new Vector3(to.X, from.Y, from.Z)))
        {
            TryMove(grid, new Vector3(from.X, from.Y, to.Z));
        }

        _position.Y = grid.SurfaceHeight(_position, _cell);
        Velocity = Flat(_position - from) / dt;
        Write();
        if (UpdateRotation && Velocity.LengthSquared() > 0.01f)
        {
            var want = Mathx.LookRotation(Flat(Velocity));
            Transform.Rotation = Mathx.RotateTowards(Transform.Rotation, want, AngularSpeed * dt);
        }
    }

    private NavMeshSystem System => _system ??= (GameObject.Scene ?? throw new InvalidOperationException("A navigation agent needs a scene.")).GetSystem<NavMeshSystem>();

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private bool TryMove(NavGrid grid, Vector3 to)
    {
        var (x, z) = grid.CellOf(to);
        if (!grid.IsWalkable(x, z))
        {
            return false;
        }

        var target = grid.Index(x, z);
        if (target != _cell)
        {
            var cx = _cell % grid.Width;
            var cz = _cell / grid.Width;
            if (Math.Abs(cx - x) > 1 || Math.Abs(cz - z) > 1 ? !grid.LineWalkable(_cell, target) : !grid.Joined(cx, cz, x, z))
            {
                return false;
            }
        }

        _position = new Vector3(to.X, _position.Y, to.Z);
        _cell = target;
        return true;
    }

    private void SyncFromTransform()
    {
        var grid = System.Grid;
        var p = Transform.Position - new Vector3(0, BaseOffset, 0);
        if (grid.Sample(p, 25f, out var point, out var cell))
        {
            Place(point, cell);
            if (_hasDestination)
            {
                _planWanted = true;
            }
        }
        else
        {
            _cell = -1;
            _written = Transform.Position;
        }
    }

    private void Place(Vector3 point, int cell)
    {
        _position = point;
        _cell = cell;
        Next = point;
        Write();
    }

    private void Write()
    {
        var p = _position + new Vector3(0, BaseOffset, 0);
        Transform.Position = p;
        _written = Transform.Position;
    }
}
