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

    /// <summary>How far from a requested destination or warp point the mesh is searched (units).</summary>
    public float SnapDistance { get; set; } = 5f;

    public bool IsBaked => _data is not null;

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
        if (_agents.Count == 0)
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
                a.Plan(data, now);
                PlansMade++;
                budget--;
                _planCursor = (_planCursor + k + 1) % n;
            }
        }
    }

    /// <summary>Pushes overlapping agents apart; the one with the larger priority number gives way.</summary>
    private void Separate(NavMeshData data)
    {
        for (var iteration = 0; iteration < 3; iteration++)
        {
            for (var i = 0; i < _agents.Count; i++)
            {
                var a = _agents[i];
                if (a.Span < 0)
                {
                    continue;
                }

                for (var j = i + 1; j < _agents.Count; j++)
                {
                    var b = _agents[j];
                    if (b.Span < 0)
                    {
                        continue;
                    }

                    var dx = b.NextPosition.X - a.NextPosition.X;
                    var dz = b.NextPosition.Z - a.NextPosition.Z;
                    var min = a.Radius + b.Radius;
                    var d2 = (dx * dx) + (dz * dz);
                    if (d2 >= min * min || MathF.Abs(b.NextPosition.Y - a.NextPosition.Y) > MathF.Max(a.Height, b.Height))
                    {
                        continue;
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
            }
        }
    }
}
