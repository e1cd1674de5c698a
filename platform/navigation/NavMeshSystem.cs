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
    private int[] _cellStart = new int[64];
    private int[] _cellFill = new int[64];
    private int[] _cellOf = new int[32];
    private int[] _order = new int[32];
    private float[] _ox = new float[32];
    private float[] _oz = new float[32];
    private float[] _px = new float[32];
    private float[] _py = new float[32];
    private float[] _pz = new float[32];
    private Pair[] _pairs = new Pair[64];
    private int _pairCount;
    private bool _lastSampleValid;
    private Vector3 _lastSampleFor;
    private Vector3 _lastSampleAt;
    private int _lastSampleSpan;
    private float _lastSampleSnap;

    /// <summary>
    /// How much farther apart than touching (a share of the wider radius) a pair may be at the
    /// frame's start and still be pushed in it: the pushes move agents, and pairs are found once.
    /// </summary>
    private const float SeparationMargin = 0.5f;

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
        return Scene.Engine.NavMeshBakes.Bake(physics, settings);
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
    /// Pushes overlapping agents apart; the one with the larger priority number gives way. The
    /// pairs near enough to touch are found once a frame: the agents are counted into a grid of
    /// cells as wide as the widest pair plus a margin for the pushes themselves, laid out cell by
    /// cell, and each one is paired with the agents after it in its own cell, the next cell of its
    /// row and the three cells of the row above. Three rounds then push the pairs in that order.
    /// </summary>
    private void Separate(NavMeshData data)
    {
        var n = _agents.Count;
        EnsureAgents(n);
        var widest = 0f;
        var minX = float.PositiveInfinity;
        var minZ = float.PositiveInfinity;
        var maxX = float.NegativeInfinity;
        var maxZ = float.NegativeInfinity;
        var placed = 0;
        for (var i = 0; i < n; i++)
        {
            var a = _agents[i];
            var p = a.NextPosition;
            _px[i] = p.X;
            _py[i] = p.Y;
            _pz[i] = p.Z;
            if (a.Span < 0)
            {
                continue;
            }

            placed++;
            widest = MathF.Max(widest, a.Radius);
            minX = MathF.Min(minX, p.X);
            minZ = MathF.Min(minZ, p.Z);
            maxX = MathF.Max(maxX, p.X);
            maxZ = MathF.Max(maxZ, p.Z);
        }

        if (placed < 2)
        {
            return;
        }

        // A crowd spread thin over a wide ground would make a grid of mostly empty cells: past
        // a few cells an agent, the cells grow (wider cells still find every pair, only more
        // candidates each).
        var cell = MathF.Max((2f + SeparationMargin) * widest, 0.05f);
        var cap = (8 * placed) + 256;
        var spanX = maxX - minX;
        var spanZ = maxZ - minZ;
        if (((spanX / cell) + 1f) * ((spanZ / cell) + 1f) > cap)
        {
            cell = MathF.Max(cell, MathF.Sqrt(spanX * spanZ / cap) + MathF.Max(spanX, spanZ) / cap);
        }

        var columns = (int)(spanX / cell) + 1;
        var rows = (int)(spanZ / cell) + 1;
        var cells = columns * rows;
        if (_cellStart.Length < cells + 1)
        {
            _cellStart = new int[Math.Max(cells + 1, _cellStart.Length * 2)];
            _cellFill = new int[_cellStart.Length];
        }

        Array.Clear(_cellStart, 0, cells + 1);
        for (var i = 0; i < n; i++)
        {
            if (_agents[i].Span < 0)
            {
                _cellOf[i] = -1;
                continue;
            }

            var cx = Math.Min((int)((_px[i] - minX) / cell), columns - 1);
            var cz = Math.Min((int)((_pz[i] - minZ) / cell), rows - 1);
            var c = (cz * columns) + cx;
            _cellOf[i] = c;
            _cellStart[c + 1]++;
        }

        for (var c = 0; c < cells; c++)
        {
            _cellStart[c + 1] += _cellStart[c];
        }

        // Laid out cell by cell, in the agents' order within a cell (a counting pass, no sort).
        for (var c = 0; c <= cells; c++)
        {
            _cellFill[c] = _cellStart[c];
        }

        for (var i = 0; i < n; i++)
        {
            var c = _cellOf[i];
            if (c >= 0)
            {
                var k = _cellFill[c]++;
                _order[k] = i;
                _ox[k] = _px[i];
                _oz[k] = _pz[i];
            }
        }

        var reachMax = (2f + SeparationMargin) * widest;
        var reachMax2 = reachMax * reachMax;
        _pairCount = 0;
        for (var c = 0; c < cells; c++)
        {
            var cx = c % columns;
            var rowEnd = _cellStart[cx + 1 < columns ? c + 2 : c + 1];
            var above = (c / columns) + 1 < rows;
            var aboveFrom = above ? _cellStart[c + columns - (cx > 0 ? 1 : 0)] : 0;
            var aboveTo = above ? _cellStart[c + columns + (cx + 1 < columns ? 2 : 1)] : 0;
            for (var k = _cellStart[c]; k < _cellStart[c + 1]; k++)
            {
                var x = _ox[k];
                var z = _oz[k];
                for (var m = k + 1; m < rowEnd; m++)
                {
                    var dx = _ox[m] - x;
                    var dz = _oz[m] - z;
                    if ((dx * dx) + (dz * dz) < reachMax2)
                    {
                        AddPair(_order[k], _order[m]);
                    }
                }

                for (var m = aboveFrom; m < aboveTo; m++)
                {
                    var dx = _ox[m] - x;
                    var dz = _oz[m] - z;
                    if ((dx * dx) + (dz * dz) < reachMax2)
                    {
                        AddPair(_order[k], _order[m]);
                    }
                }
            }
        }

        if (_pairCount == 0)
        {
            return;
        }

        for (var iteration = 0; iteration < 3; iteration++)
        {
            for (var k = 0; k < _pairCount; k++)
            {
                Push(ref _pairs[k]);
            }
        }

        for (var i = 0; i < n; i++)
        {
            var a = _agents[i];
            if (a.Span >= 0)
            {
                a.Nudge(data, new Vector3(_px[i], a.NextPosition.Y, _pz[i]) - a.NextPosition);
            }
        }
    }

    /// <summary>Keeps a pair that may touch during this frame's pushes (near enough, and on one floor).</summary>
    private void AddPair(int first, int second)
    {
        // The lower index is A, as the pushes have always been given.
        var i = Math.Min(first, second);
        var j = Math.Max(first, second);
        var a = _agents[i];
        var b = _agents[j];
        var dx = _px[j] - _px[i];
        var dz = _pz[j] - _pz[i];
        var min = a.Radius + b.Radius;
        var reach = min + (SeparationMargin * MathF.Max(a.Radius, b.Radius));
        if ((dx * dx) + (dz * dz) >= reach * reach || MathF.Abs(_py[j] - _py[i]) > MathF.Max(a.Height, b.Height))
        {
            return;
        }

        if (_pairCount == _pairs.Length)
        {
            Array.Resize(ref _pairs, _pairs.Length * 2);
        }

        var share = a.AvoidancePriority == b.AvoidancePriority ? 0.5f : a.AvoidancePriority > b.AvoidancePriority ? 1f : 0f;
        _pairs[_pairCount++] = new Pair(i, j, min, share);
    }

    private void Push(ref Pair pair)
    {
        var i = pair.A;
        var j = pair.B;
        var dx = _px[j] - _px[i];
        var dz = _pz[j] - _pz[i];
        var min = pair.Min;
        var d2 = (dx * dx) + (dz * dz);
        if (d2 >= min * min)
        {
            return;
        }

        var d = MathF.Sqrt(d2);
        float ux, uz;
        if (d > 1e-5f)
        {
            ux = dx / d;
            uz = dz / d;
        }
        else
        {
            // Exactly on top of each other: split along a fixed direction per pair.
            var angle = (i * 2.399963f) + j;
            ux = MathF.Cos(angle);
            uz = MathF.Sin(angle);
        }

        var overlap = min - d;
        var toA = overlap * pair.Share;
        var toB = overlap * (1f - pair.Share);
        _px[i] -= ux * toA;
        _pz[i] -= uz * toA;
        _px[j] += ux * toB;
        _pz[j] += uz * toB;
    }

    /// <summary>An agent pair that may touch this frame: indices, the distance they keep, A's share of the push.</summary>
    private readonly record struct Pair(int A, int B, float Min, float Share);

    private void EnsureAgents(int agents)
    {
        if (_px.Length < agents)
        {
            var size = Math.Max(agents, _px.Length * 2);
            _px = new float[size];
            _py = new float[size];
            _pz = new float[size];
            _ox = new float[size];
            _oz = new float[size];
            _order = new int[size];
            _cellOf = new int[size];
        }
    }
}
