using System.Numerics;

namespace FeralArena.Platform;

/// <summary>Result of a nearest-point query on the navigation mesh.</summary>
public struct NavMeshHit
{
    public Vector3 Position;
    public float Distance;
    public bool Hit;
}

/// <summary>
/// The navigation mesh of the active scene: baked from the scene's walkable static colliders
/// (<see cref="Collider.Walkable"/>) the first time it is asked for, or by <see cref="Bake"/>.
/// </summary>
public static class NavMesh
{
    /// <summary>The nearest walkable point within <paramref name="maxDistance"/> of <paramref name="point"/>; false when there is none.</summary>
    public static bool SamplePosition(Vector3 point, out NavMeshHit hit, float maxDistance)
    {
        hit = default;
        if (Engine.CurrentOrNull?.Scenes.Active is not { } scene)
        {
            return false;
        }

        var grid = scene.GetSystem<NavMeshSystem>().Grid;
        if (!grid.Sample(point, maxDistance, out var p, out _))
        {
            return false;
        }

        hit = new NavMeshHit { Position = p, Distance = Vector3.Distance(p, point), Hit = true };
        return true;
    }

    /// <summary>Bakes (again) the navigation mesh of <paramref name="scene"/>, after its level is built.</summary>
    public static NavGrid Bake(Scene scene, NavMeshSettings? settings = null)
    {
        var system = scene.GetSystem<NavMeshSystem>();
        if (settings is not null)
        {
            system.Settings = settings;
        }

        system.Rebake();
        return system.Grid;
    }
}

/// <summary>
/// Per-scene navigation: the baked grid and the agents, which it moves after LateUpdate, keeping
/// them apart and throttling their re-planning.
/// </summary>
public sealed class NavMeshSystem : SceneSystem
{
    private readonly List<NavAgent> _agents = [];
    private NavGrid? _grid;
    private int _planCursor;

    public NavMeshSettings Settings { get; set; } = new();

    /// <summary>The baked grid (baked on first use).</summary>
    public NavGrid Grid => _grid ??= NavMeshBaker.Bake(Scene, Settings);

    public bool IsBaked => _grid is not null;

    /// <summary>Most path searches run per frame; the rest wait their turn.</summary>
    public int MaxPlansPerFrame { get; set; } = 12;

    public IReadOnlyList<NavAgent> Agents => _agents;

    public override int Order => -50;

    public void Rebake() => _grid = NavMeshBaker.Bake(Scene, Settings);

    internal void Add(NavAgent agent) => _agents.Add(agent);

    internal void Remove(NavAgent agent) => _agents.Remove(agent);

    protected internal override void Present(float dt)
    {
        if (_agents.Count == 0 || dt <= 0f)
        {
            return;
        }

        var grid = Grid;
        var plans = MaxPlansPerFrame;
        var count = _agents.Count;
        for (var k = 0; k < count && plans > 0; k++)
        {
            // Round-robin so that no agent waits for ever when many ask at once.
            var agent = _agents[(_planCursor + k) % count];
            if (agent.WantsPlan && agent.Plan(grid))
            {
                plans--;
            }
        }

        _planCursor = (_planCursor + 1) % count;
        for (var i = 0; i < count; i++)
        {
            _agents[i].Steer(grid, dt);
        }

        Separate(grid);
        for (var i = 0; i < count; i++)
        {
            _agents[i].Commit(grid, dt);
        }
    }

    /// <summary>Pushes overlapping agents apart; the one with the lower priority value yields less.</summary>
    private void Separate(NavGrid grid)
    {
        var count = _agents.Count;
        for (var i = 0; i < count; i++)
        {
            var a = _agents[i];
            if (!a.IsActiveAndEnabled)
            {
                continue;
            }

            for (var j = i + 1; j < count; j++)
            {
                var b = _agents[j];
                if (!b.IsActiveAndEnabled)
                {
                    continue;
                }

                var d = b.Next - a.Next;
                d.Y = 0f;
                var min = a.Radius + b.Radius;
                var dist2 = d.LengthSquared();
                if (dist2 >= min * min || MathF.Abs(a.Next.Y - b.Next.Y) > 1.5f)
                {
                    continue;
                }

                var dist = MathF.Sqrt(dist2);
                var n = dist > 1e-4f ? d / dist : new Vector3(MathF.Cos(i + j), 0f, MathF.Sin(i + j));
                var overlap = min - dist;
                float shareA;
                if (a.AvoidancePriority == b.AvoidancePriority)
                {
                    shareA = 0.5f;
                }
                else
                {
                    shareA = a.AvoidancePriority > b.AvoidancePriority ? 0.8f : 0.2f;
                }

                a.Nudge(grid, -n * overlap * shareA);
                b.Nudge(grid, n * overlap * (1f - shareA));
            }
        }
    }
}
