using System.Numerics;

namespace FeralArena.Platform;

/// <summary>
/// The navigation of one scene: the baked mesh and the agents on it. Agents move once a frame
/// after LateUpdate; path plans are spread over frames so that a crowd chasing one target stays cheap.
/// </summary>
public sealed class NavMeshSystem : SceneSystem
{
    private readonly List<NavAgent> _agents = [];
    private NavMeshData? _data;
    private NavMeshBuildSettings _settings = new();
    private int _planCursor;
    private int[] _cellHead = new int[64];
    private int[] _cellNext = new int[32];
    private int[] _cellX = new int[32];
    private int[] _cellZ = new int[32];
    private readonly List<int> _near = new(32);
    private bool _lastSampleValid;
    private Vector3 _lastSampleFor;
    private Vector3 _lastSampleAt;
    private int _lastSampleSpan;
    private float _lastSampleSnap;

    /// <summary>Runs after physics and before drawing.</summary>
    public override int Order => -50;

    public static NavMeshSystem Active =>
        (Engine.Current.Scenes.Active ?? throw new InvalidOperationException("No scene is active.")).GetSystem<NavMeshSystem>();

    /// <summary>Most path plans made in one frame; the rest wait for the next frames.</summary>
    public int MaxPlansPerFrame { get; set; } = 12;

    /// <summary>Least time between two plans of one agent chasing a moving destination (seconds).</summary>
    public float RepathInterval { get; set; } = 0.5f;

    /// <summary>A destination moved less than this (units) only moves the path's end until the next plan.</summary>
    public float RepathDistance { get; set; } = 1f;

    /// <summary>
    /// A re-plan keeps the path, with its end moved, while the destination is in plain view from
    /// its last corner and has moved less than this (units) since the last full search.
    /// </summary>
    public float RepairDistance { get; set; } = 4f;

    /// <summary>How far from a requested destination or warp point the mesh is searched (units).</summary>
    public float SnapDistance { get; set; } = 5f;

    public bool IsBaked => _data is not null;

    /// <summary>Plans that searched the mesh anew since the scene started (the rest only moved a path's end).</summary>
    public long SearchesMade { get; private set; }

    /// <summary>Path plans made since the scene started.</summary>
    public long PlansMade { get; private set; }

    /// <summary>Walkable cells of the baked mesh, for tests and tools.</summary>
    public int CellCount => Data.SpanCount;

    /// <summary>Separate pieces of ground (a roof reached by a ladder is its own).</summary>
    public int RegionCount => Data.RegionCount;

    public IReadOnlyList<NavAgent> Agents => _agents;

    internal NavMeshData Data => _data ??= BakeNow(_settings);

    /// <summary>Bakes now from the walkable static colliders; agents find their place again.</summary>
    public void Bake(NavMeshBuildSettings settings)
    {
        _settings = settings;
        _data = BakeNow(settings);
        _lastSampleValid = false;
        foreach (var a in _agents)
        {
            a.Span = -1;
            a.ClearPath();
        }
    }

    public bool SamplePosition(Vector3 point, out NavMeshHit hit, float maxDistance, int areaMask = NavMesh.AllAreas)
    {
        hit = default;
        if (areaMask == 0 || !Data.Sample(point, maxDistance, -1, out var p, out _))
        {
            return false;
        }

        hit.Position = p;
        hit.Distance = Vector3.Distance(p, point);
        hit.Hit = true;
        return true;
    }

    public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        var data = Data;
        if (!data.Sample(from, SnapDistance, -1, out var start, out var startSpan) || !data.Sample(to, SnapDistance, -1, out var goal, out var goalSpan))
        {
            return false;
        }

        return data.FindPath(startSpan, start, goalSpan, goal, corners);
    }

    /// <summary>
    /// The mesh point nearest a destination. A crowd chasing one target asks for the same point
    /// many times a frame, so the last answer is kept.
    /// </summary>
    internal bool SampleDestination(Vector3 target, out Vector3 on, out int span)
    {
        if (_lastSampleValid && target == _lastSampleFor && SnapDistance == _lastSampleSnap)
        {
            on = _lastSampleAt;
            span = _lastSampleSpan;
            return span >= 0;
        }

        var found = Data.Sample(target, SnapDistance, -1, out on, out span);
        _lastSampleFor = target;
        _lastSampleSnap = SnapDistance;
        _lastSampleAt = on;
        _lastSampleSpan = found ? span : -1;
        _lastSampleValid = true;
        return found;
    }

    internal void Register(NavAgent agent)
    {
        if (!_agents.Contains(agent))
        {
            _agents.Add(agent);
        }
    }

    internal void Unregister(NavAgent agent) => _agents.Remove(agent);

    protected internal override void Present(float dt)
    {
        // A paused world (no time passing) leaves its agents where they stand.
        if (_agents.Count == 0 || dt <= 0f)
        {
            return;
        }

        var data = Data;
        var now = Scene.Engine.Time.ElapsedPrecise;
        PlanPaths(data, now);
        for (var i = 0; i < _agents.Count; i++)
        {
            _agents[i].Advance(data, dt);
        }

        Separate(data);
        for (var i = 0; i < _agents.Count; i++)
        {
            _agents[i].Commit(data, dt);
        }
    }

    protected internal override void Dispose()
    {
        _agents.Clear();
        _data = null;
    }

    private NavMeshData BakeNow(NavMeshBuildSettings settings)
    {
        // The first query may come while the scene is still waking: take every collider built so far.
        var physics = Scene.GetSystem<PhysicsWorld>();
        physics.RegisterSceneNow();
        return NavMeshData.Bake(physics, settings);
    }

    private void PlanPaths(NavMeshData data, double now)
    {
        var budget = MaxPlansPerFrame;
        var n = _agents.Count;

        // Round robin, so every agent gets its turn under a tight budget.
        for (var k = 0; k < n && budget > 0; k++)
        {
            var a = _agents[(_planCursor + k) % n];
            if (a.WantsPlan(now, RepathInterval))
            {
                SearchesMade += a.Plan(data, now, RepairDistance) ? 1 : 0;
                PlansMade++;
                budget--;
                _planCursor = (_planCursor + k + 1) % n;
            }
        }
    }

    /// <summary>
    /// Pushes overlapping agents apart; the one with the larger priority number gives way. Pairs
    /// are found through a grid of cells as wide as the widest pair, in the order of the agents.
    /// </summary>
    private void Separate(NavMeshData data)
    {
        var n = _agents.Count;
        var widest = 0f;
        for (var i = 0; i < n; i++)
        {
            widest = MathF.Max(widest, _agents[i].Radius);
        }

        var cell = MathF.Max(2f * widest, 0.05f);
        EnsureGrid(n);
        var mask = _cellHead.Length - 1;
        for (var iteration = 0; iteration < 3; iteration++)
        {
            Array.Fill(_cellHead, -1);
            for (var i = n - 1; i >= 0; i--)
            {
                var a = _agents[i];
                if (a.Span < 0)
                {
                    continue;
                }

                var cx = (int)MathF.Floor(a.NextPosition.X / cell);
                var cz = (int)MathF.Floor(a.NextPosition.Z / cell);
                _cellX[i] = cx;
                _cellZ[i] = cz;
                var h = Hash(cx, cz) & mask;
                _cellNext[i] = _cellHead[h];
                _cellHead[h] = i;
            }

            for (var i = 0; i < n; i++)
            {
                if (_agents[i].Span < 0)
                {
                    continue;
                }

                _near.Clear();
                for (var dz = -1; dz <= 1; dz++)
                {
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        var cx = _cellX[i] + dx;
                        var cz = _cellZ[i] + dz;
                        for (var j = _cellHead[Hash(cx, cz) & mask]; j >= 0; j = _cellNext[j])
                        {
                            if (j > i && _cellX[j] == cx && _cellZ[j] == cz)
                            {
                                _near.Add(j);
                            }
                        }
                    }
                }

                _near.Sort();
                for (var k = 0; k < _near.Count; k++)
                {
                    Push(data, i, _near[k]);
                }
            }
        }
    }

    private void Push(NavMeshData data, int i, int j)
    {
        var a = _agents[i];
        var b = _agents[j];
        var dx = b.NextPosition.X - a.NextPosition.X;
        var dz = b.NextPosition.Z - a.NextPosition.Z;
        var min = a.Radius + b.Radius;
        var d2 = (dx * dx) + (dz * dz);
        if (d2 >= min * min || MathF.Abs(b.NextPosition.Y - a.NextPosition.Y) > MathF.Max(a.Height, b.Height))
        {
            return;
        }

        var d = MathF.Sqrt(d2);
        Vector3 push;
        if (d > 1e-5f)
        {
            push = new Vector3(dx / d, 0f, dz / d);
        }
        else
        {
            // Exactly on top of each other: split along a fixed direction per pair.
            var angle = (i * 2.399963f) + j;
            push = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
        }

        var overlap = min - d;
        var share = a.AvoidancePriority == b.AvoidancePriority ? 0.5f : a.AvoidancePriority > b.AvoidancePriority ? 1f : 0f;
        a.Nudge(data, -push * (overlap * share));
        b.Nudge(data, push * (overlap * (1f - share)));
    }

    private static int Hash(int x, int z) => (x * 73856093) ^ (z * 19349663);

    private void EnsureGrid(int agents)
    {
        if (_cellNext.Length < agents)
        {
            var size = Math.Max(agents, _cellNext.Length * 2);
            _cellNext = new int[size];
            _cellX = new int[size];
            _cellZ = new int[size];
        }

        if (_cellHead.Length < 2 * agents)
        {
            _cellHead = new int[(int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)(2 * agents))];
        }
    }
}
