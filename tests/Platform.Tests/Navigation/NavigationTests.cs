using System.Numerics;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Platform.Tests.Navigation;

public sealed class NavigationTests : IDisposable
{
    private readonly TestWorld _w = new();

    public void Dispose() => _w.Dispose();

    private static GameObject Box(string name, Vector3 centre, Vector3 size, bool walkable, float pitch = 0f)
    {
        var o = new GameObject(name);
        o.Transform.Position = centre;
        o.Transform.Rotation = Mathx.Euler(pitch, 0, 0);
        o.AddComponent(new BoxCollider { Size = size, Walkable = walkable });
        return o;
    }

    /// <summary>A 40x40 floor with a wall across the middle from the west edge (a gap at the east end), a 3 m platform joined by a ramp and a roof block with no way up.</summary>
    private void Level()
    {
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), walkable: true);
        Box("Wall", new Vector3(-4, 1.5f, 0), new Vector3(32, 3, 0.5f), walkable: false);
        Box("Platform", new Vector3(14, 1.5f, -14), new Vector3(8, 3, 8), walkable: true);
        var length = 10f;
        var angle = MathF.Atan2(3f, length) * Mathx.Rad2Deg;
        Box("Ramp", new Vector3(14, 1.5f, -5), new Vector3(3, 0.3f, MathF.Sqrt((length * length) + 9f)), walkable: true, pitch: angle);
        Box("Tower", new Vector3(-14, 4, -14), new Vector3(6, 8, 6), walkable: true);
    }

    [Fact]
    public void Sampling_finds_the_nearest_floor_point_and_fails_beyond_the_distance()
    {
        Level();
        Assert.True(NavMesh.SamplePosition(new Vector3(5, 2, 5), out var hit, 3f));
        Assert.Equal(0f, hit.Position.Y, 2);
        Assert.Equal(5f, hit.Position.X, 1);
        Assert.InRange(hit.Distance, 1.9f, 2.1f);

        // Inside the wall: the nearest point is beside it, clear of it by the agent radius.
        Assert.True(NavMesh.SamplePosition(new Vector3(0, 0, 0), out var beside, 3f));
        Assert.True(MathF.Abs(beside.Position.Z) >= 0.7f, $"{beside.Position}");

        Assert.False(NavMesh.SamplePosition(new Vector3(5, 30, 5), out _, 3f));
        Assert.False(NavMesh.SamplePosition(new Vector3(80, 0, 0), out _, 10f));
    }

    [Fact]
    public void An_agent_walks_around_a_wall_to_its_destination()
    {
        Level();
        var agent = new GameObject("Agent").AddComponent(new NavAgent { Speed = 6f, Acceleration = 20f });
        agent.Transform.Position = new Vector3(-10, 0, -5);
        _w.Step();
        Assert.True(agent.SetDestination(new Vector3(-10, 0, 5)));
        var maxX = float.MinValue;
        for (var i = 0; i < 1500 && (agent.RemainingDistance > 0.05f || agent.PathPending); i++)
        {
            _w.Step();
            maxX = MathF.Max(maxX, agent.Transform.Position.X);
            Assert.False(MathF.Abs(agent.Transform.Position.Z) < 0.25f && agent.Transform.Position.X < 11.5f && agent.Transform.Position.X > -19.5f, $"walked through the wall at {agent.Transform.Position}");
        }

        Assert.True(Vector3.Distance(new Vector3(-10, 0, 5), agent.Transform.Position) < 0.3f, $"{agent.Transform.Position}");
        Assert.True(maxX > 12f, "the path goes round the end of the wall");
    }

    [Fact]
    public void A_ramp_joins_the_platform_to_the_floor_and_an_unreachable_roof_stays_apart()
    {
        Level();
        var grid = NavMesh.Bake(_w.Scene);
        Assert.True(NavMesh.SamplePosition(new Vector3(14, 3.2f, -15), out var top, 1f));
        Assert.Equal(3f, top.Position.Y, 1);
        Assert.True(NavMesh.SamplePosition(new Vector3(-14, 8.2f, -14), out var roof, 1f));

        var corners = new List<Vector3>();
        var floorCell = Cell(grid, new Vector3(14, 0, 10));
        Assert.True(grid.FindPath(floorCell, Cell(grid, top.Position), top.Position, corners));
        Assert.False(grid.FindPath(floorCell, Cell(grid, roof.Position), roof.Position, corners));
    }

    [Fact]
    public void Twenty_agents_sent_to_one_point_gather_without_overlapping()
    {
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60), walkable: true);
        var agents = new List<NavAgent>();
        for (var i = 0; i < 20; i++)
        {
            var a = new GameObject($"A{i}").AddComponent(new NavAgent { Speed = 5f, Acceleration = 30f, Radius = 0.45f, AvoidancePriority = i * 5 });
            var angle = i / 20f * MathF.Tau;
            a.Transform.Position = new Vector3(MathF.Cos(angle) * 20f, 0, MathF.Sin(angle) * 20f);
            agents.Add(a);
        }

        _w.Step();
        foreach (var a in agents)
        {
            a.SetDestination(Vector3.Zero);
        }

        _w.StepSeconds(12);
        var closest = float.MaxValue;
        foreach (var a in agents)
        {
            Assert.True(a.Transform.Position.Length() < 5f, $"{a.Name} at {a.Transform.Position}");
            foreach (var b in agents)
            {
                if (a != b)
                {
                    closest = MathF.Min(closest, Vector3.Distance(a.Transform.Position, b.Transform.Position));
                }
            }
        }

        Assert.True(closest > 0.75f, $"closest pair {closest}");
    }

    [Fact]
    public void Stopped_agents_stand_and_a_moved_transform_counts_as_a_warp()
    {
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), walkable: true);
        var agent = new GameObject("Agent").AddComponent(new NavAgent { Speed = 4f });
        _w.Step();
        agent.SetDestination(new Vector3(10, 0, 0));
        _w.Step(10);
        agent.IsStopped = true;
        var at = agent.Transform.Position;
        _w.Step(10);
        Assert.Equal(at, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        agent.Transform.Position = new Vector3(-5, 3, -5);
        agent.IsStopped = false;
        _w.Step();
        Assert.True(Vector3.Distance(new Vector3(-5, 0, -5), agent.Transform.Position) < 0.5f, $"{agent.Transform.Position}");
        _w.StepSeconds(6);
        Assert.True(Vector3.Distance(new Vector3(10, 0, 0), agent.Transform.Position) < 0.3f, $"{agent.Transform.Position}");
    }

    [Fact]
    public void A_destination_that_moves_every_frame_is_planned_at_most_five_times_a_second()
    {
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(80, 1, 80), walkable: true);
        var agent = new GameObject("Agent").AddComponent(new NavAgent { Speed = 3f });
        _w.Step();
        var system = _w.Scene.GetSystem<NavMeshSystem>();
        var plans = 0;
        var grid = system.Grid;
        for (var i = 0; i < 50; i++)
        {
            agent.SetDestination(new Vector3(20, 0, i * 0.5f));
            var before = grid.LastExpanded;
            var pending = agent.PathPending;
            _w.Step();
            if (pending && !agent.PathPending)
            {
                plans++;
            }
        }

        Assert.InRange(plans, 1, 6);
        Assert.True(agent.HasPath);
    }

    private static int Cell(NavGrid grid, Vector3 p)
    {
        var (x, z) = grid.CellOf(p);
        return grid.Index(x, z);
    }
}
