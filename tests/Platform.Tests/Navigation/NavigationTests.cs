/*
 * Tests of baking a walkable mesh from a scene's colliders, querying it, and moving agents over
 * it. Nearly every test builds a 20 x 20 floor with Level, adds boxes, calls NavMesh.Bake, and
 * then reads the mesh directly or spawns agents through Agent and steps the world. Order matters:
 * colliders must stand before the bake that should see them, and the agent tests step once after
 * spawning before they send an agent anywhere. Planning and walking happen inside the steps, so
 * results are read only after stepping. The last class covers a bake made from within a scene
 * builder.
 */
using System.Numerics;
using FeralArena.Platform;
using FeralArena.Platform.Tests.Physics;
using FeralArena.TestKit;

namespace FeralArena.Platform.Tests.Navigation;

public class NavigationTests
{
    /// <summary>A 20 x 20 walkable floor (top at y = 0) with a wall across the middle, open at x above 6.</summary>
    private static TestWorld Level(bool wall = true)
    {
        // The floor spans -10 to 10 on x and z, and the coordinates in the tests below rely on
        // that.
        var w = PhysicsScene.Make();
        w.Floor(20f).GetComponent<Collider>()!.Walkable = true;
        if (wall)
        {
            // Centred at x = -4 and 20 long, the wall runs from x = -14 to 6, past the floor's
            // left edge, so the only gap is x from 6 to 10. It is 0.5 thick, filling z from -0.25
            // to 0.25.
            w.Box("wall", new Vector3(-4f, 1.5f, 0f), new Vector3(20f, 3f, 0.5f));
        }

        return w;
    }

    /// <summary>
    /// Spawns an agent and then places it, so its position is set only after it has joined the
    /// scene. The acceleration is fixed at 20 because the stopping-distance test works out its
    /// coasting length from that number.
    /// </summary>
    private static NavAgent Agent(TestWorld w, string name, Vector3 at, float radius = 0.5f, float speed = 3.5f)
    {
        var agent = new NavAgent { Radius = radius, Speed = speed, Acceleration = 20f };
        var obj = w.Spawn(name, agent);
        obj.Transform.Position = at;
        return agent;
    }

    [Fact]
    public void SamplePosition_finds_the_nearest_walkable_point_and_fails_beyond_the_distance()
    {
        using var w = Level();
        NavMesh.Bake(w.Scene, new NavMeshBuildSettings { AgentRadius = 0.5f });
        w.Step();

        // The point hangs 2 above open floor, so the hit lies straight below it and the distance
        // of 2 is all height, within the limit of 3.
        Assert.True(NavMesh.SamplePosition(new Vector3(3f, 2f, -5f), out var hit, 3f));
        Assert.True(hit.Hit);
        Assert.Equal(0f, hit.Position.Y, 2);
        Assert.Equal(2f, hit.Distance, 1);

        // Next to the wall the nearest point keeps the agent radius off it.
        Assert.True(NavMesh.SamplePosition(new Vector3(-2f, 0f, 0f), out hit, 2f));
        // Half the wall's thickness plus the agent radius is 0.25 + 0.5 = 0.75. The range allows a
        // little less and up to 1.2, and either side of the wall will do.
        Assert.InRange(MathF.Abs(hit.Position.Z), 0.7f, 1.2f);

        Assert.False(NavMesh.SamplePosition(new Vector3(40f, 0f, 40f), out hit, 5f));
        Assert.False(hit.Hit);
        Assert.False(NavMesh.SamplePosition(new Vector3(0f, 10f, 0f), out _, 5f), "10 units above the floor");
    }

    [Fact]
    public void A_roof_reached_only_by_a_ladder_is_its_own_region_and_a_ramp_joins_a_platform_to_the_ground()
    {
        using var w = Level(wall: false);
        // The roof's top is at y = 3 over x and z from 4 to 8. Its sides are sheer, so although it
        // is walkable, nothing joins it to the floor and the bake must count two regions.
        var roof = w.Box("roof", new Vector3(6f, 1.5f, 6f), new Vector3(4f, 3f, 4f));
        roof.GetComponent<Collider>()!.Walkable = true;
        NavMesh.Bake(w.Scene);
        var nav = w.Scene.GetSystem<NavMeshSystem>();
        Assert.Equal(2, nav.RegionCount);
        Assert.True(NavMesh.SamplePosition(new Vector3(6f, 3.5f, 6f), out var onRoof, 1f));
        Assert.Equal(3f, onRoof.Position.Y, 2);

        // A 15 degree ramp from the ground up to the roof's edge at x = 4.
        var length = 3f / MathF.Sin(15f * Mathx.Deg2Rad);
        // The slope is 3 / sin 15° ≈ 11.59 long and covers 11.59 × cos 15° ≈ 11.2 on the ground,
        // so the ramp runs from about x = -7.2 up to x = 4.
        var run = length * MathF.Cos(15f * Mathx.Deg2Rad);
        // Turning about +z lifts the +x end, the one at the roof. The centre is lowered by 0.1,
        // half the ramp's thickness, so that its upper face rather than its middle meets the floor
        // and the roof edge.
        var ramp = w.Box("ramp", new Vector3(4f - (run / 2f), 1.5f - 0.1f, 6f), new Vector3(length, 0.2f, 3f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 15f * Mathx.Deg2Rad));
        ramp.GetComponent<Collider>()!.Walkable = true;
        NavMesh.Bake(w.Scene);
        // The system fetched before the second bake must show the new result: floor, ramp and roof
        // now count as one region.
        Assert.Equal(1, nav.RegionCount);
    }

    [Fact]
    public void An_agent_walks_around_a_wall_to_its_destination_and_never_through_it()
    {
        using var w = Level();
        NavMesh.Bake(w.Scene);
        var agent = Agent(w, "runner", new Vector3(-6f, 0f, -5f));
        w.Step();
        Assert.True(agent.SetDestination(new Vector3(-6f, 0f, 5f)));
        // SetDestination only accepts the request; the path is still pending here and is made
        // during a later step.
        Assert.True(agent.PathPending);
        var crossed = false;
        // HasPath is checked first so that the loop can't end on a remaining distance read before
        // there is a path. The way round is about 28 units, some 8 seconds at speed 3.5, and the
        // step count caps the wait.
        for (var i = 0; i < 700 && !(agent.HasPath && agent.RemainingDistance < 0.05f); i++)
        {
            w.Step();
            var p = agent.Transform.Position;
            // This is the wall's own footprint, tested on the agent's centre after each step, so
            // that a crossing is caught even if the agent still ends at the right place.
            crossed |= p.X < 6f && MathF.Abs(p.Z) < 0.25f;
        }

        Assert.False(crossed, "walked through the wall");
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(-6f, 0f, 5f)) < 0.1f, $"ended at {agent.Transform.Position}");
        Assert.True(agent.Corners.Count >= 1);
    }

    [Fact]
    public void An_agent_climbs_a_ramp_onto_a_platform_with_its_feet_on_the_ground()
    {
        using var w = Level(wall: false);
        // The platform's top is at y = 1.5 and its near edge at x = 4. The 20° ramp is about 4.39
        // long and covers about 4.12 on the ground, so it starts near x = -0.1.
        var top = w.Box("platform", new Vector3(6f, 0.75f, 0f), new Vector3(4f, 1.5f, 6f));
        top.GetComponent<Collider>()!.Walkable = true;
        var length = 1.5f / MathF.Sin(20f * Mathx.Deg2Rad);
        var run = length * MathF.Cos(20f * Mathx.Deg2Rad);
        var ramp = w.Box("ramp", new Vector3(4f - (run / 2f), 0.75f - 0.1f, 0f), new Vector3(length, 0.2f, 3f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 20f * Mathx.Deg2Rad));
        ramp.GetComponent<Collider>()!.Walkable = true;
        NavMesh.Bake(w.Scene);
        var agent = Agent(w, "climber", new Vector3(-6f, 0f, 0f));
        w.Step();
        agent.SetDestination(new Vector3(6.5f, 1.5f, 0f));
        w.StepSeconds(8);
        // The distance includes height, so the agent's position has to be at its feet on the
        // platform's top, not only above or below the right spot.
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(6.5f, 1.5f, 0f)) < 0.15f, $"ended at {agent.Transform.Position}");
    }

    [Fact]
    public void Twenty_agents_sent_to_one_point_gather_around_it_without_overlapping()
    {
        using var w = Level(wall: false);
        NavMesh.Bake(w.Scene);
        var agents = new List<NavAgent>();
        for (var i = 0; i < 20; i++)
        {
            // The agents start evenly spread on a circle of radius 8, about 2.5 apart, so none
            // overlap before they set off.
            var angle = i * MathF.Tau / 20f;
            agents.Add(Agent(w, $"a{i}", new Vector3(MathF.Cos(angle) * 8f, 0f, MathF.Sin(angle) * 8f), radius: 0.4f));
            // The priorities run 0, 5, up to 95, so no two agents tie over who gives way.
            agents[^1].AvoidancePriority = i * 5;
        }

        w.Step();
        foreach (var a in agents)
        {
            a.SetDestination(Vector3.Zero);
        }

        w.StepSeconds(8);
        var worst = float.MaxValue;
        for (var i = 0; i < agents.Count; i++)
        {
            for (var j = i + 1; j < agents.Count; j++)
            {
                var d = Vector3.Distance(agents[i].Transform.Position, agents[j].Transform.Position);
                worst = MathF.Min(worst, d);
            }
        }

        // Two radii of 0.4 make 0.8, the least distance between centres without overlap; 0.05 of
        // squeeze is allowed.
        Assert.True(worst >= 0.8f - 0.05f, $"closest pair {worst}");
        var nearest = agents.Min(a => a.Transform.Position.Length());
        Assert.True(nearest < 0.3f, $"nobody reached the point ({nearest})");
        // The twenty discs together have the area of one disc of radius √20 × 0.4 ≈ 1.8, so 3.5
        // leaves room for a loose cluster but not for an agent stuck on the way.
        Assert.All(agents, a => Assert.True(a.Transform.Position.Length() < 3.5f, $"{a.Name} stayed at {a.Transform.Position}"));
    }

    /// <summary>
    /// A bake of the same static world again (as a scene loaded a second time bakes) is the kept
    /// one; any change the bake would see bakes anew, and what it cannot see (a trigger) does not.
    /// </summary>
    [Theory]
    [InlineData("nothing", false, false)]
    [InlineData("a trigger across the way", false, false)]
    [InlineData("the wall moved aside", true, true)]
    [InlineData("the wall made short", true, true)]
    [InlineData("the wall made walkable", true, false)]
    public void A_static_world_baked_again_reuses_its_mesh_and_any_change_bakes_anew(string change, bool bakesAnew, bool opensTheWay)
    {
        using var w = Level();
        NavMesh.Bake(w.Scene);
        var from = new Vector3(-6f, 0f, -5f);
        var to = new Vector3(-6f, 0f, 5f);
        var corners = new List<Vector3>();
        Assert.True(w.Scene.GetSystem<NavMeshSystem>().CalculatePath(from, to, corners));
        // The straight line is 10 long and the way round the wall's open end well over 20, so path
        // length alone tells whether the wall blocks.
        Assert.True(Length(corners) > 20f, "the wall should stand in the way");
        var wall = w.Scene.Find("wall")!;
        switch (change)
        {
            case "a trigger across the way":
                // The trigger covers x from -8 to -4, right across the straight line at x = -6; as
                // a solid box it would change the mesh.
                w.Box("trigger", new Vector3(-6f, 1f, 0f), new Vector3(4f, 2f, 4f)).GetComponent<Collider>()!.IsTrigger = true;
                break;
            case "the wall moved aside":
                wall.Transform.Position = new Vector3(-4f, 1.5f, 8f);
                break;
            case "the wall made short":
                // The shortened wall spans only x from -5 to -3, which leaves the line at x = -6
                // clear by 1.
                wall.GetComponent<BoxCollider>()!.Size = new Vector3(2f, 3f, 0.5f);
                break;
            case "the wall made walkable":
                // This changes what is baked, since the wall's top can now be walked on, but its
                // 3-high sides still block the ground, hence a new bake without an open way.
                wall.GetComponent<Collider>()!.Walkable = true;
                break;
        }

        NavMesh.Bake(w.Scene);
        // The count includes the first bake, so 1 means that the second call reused the kept mesh.
        Assert.Equal(bakesAnew ? 2 : 1, w.Engine.NavMeshBakes.Baked);
        Assert.True(w.Scene.GetSystem<NavMeshSystem>().CalculatePath(from, to, corners));
        // The same list is passed to both searches, so the cases that open the way pass only if
        // the second search replaces the old corners instead of adding to them.
        Assert.Equal(opensTheWay, Length(corners) < 10.5f);

        // The corners leave out the start.
        float Length(List<Vector3> path) => path.Prepend(from).Zip(path, Vector3.Distance).Sum();
    }

    /// <summary>
    /// Pairs of overlapping agents far apart on the floor (so the crowd's grid grows its cells)
    /// and of unequal sizes (a pair wider than the cells of the smaller agents) are all pushed clear.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.2f)]
    [InlineData(0.25f, 1f)]
    [InlineData(1f, 0.25f)]
    public void Overlapping_pairs_in_the_far_corners_and_of_unequal_sizes_are_pushed_clear(float firstRadius, float secondRadius)
    {
        using var w = Level(wall: false);
        NavMesh.Bake(w.Scene);
        var pairs = new List<(NavAgent, NavAgent)>();
        foreach (var (x, z) in new[] { (-8.5f, -8.5f), (8.5f, -8.5f), (-8.5f, 8.5f), (8.5f, 8.5f), (0f, 0f) })
        {
            // The two centres start only about 0.11 apart, far less than any sum of radii tried
            // here (0.4 or 1.25). No agent is given a destination, so only the pushing apart can
            // move them.
            pairs.Add((Agent(w, $"a{x},{z}", new Vector3(x, 0f, z), firstRadius), Agent(w, $"b{x},{z}", new Vector3(x + 0.1f, 0f, z + 0.05f), secondRadius)));
        }

        // The overlaps must be fully cleared within three steps, not merely reduced.
        w.Step(3);
        foreach (var (a, b) in pairs)
        {
            var d = Vector3.Distance(a.Transform.Position, b.Transform.Position);
            Assert.True(d >= firstRadius + secondRadius - 0.01f, $"{a.Name} and {b.Name} are {d} apart");
        }
    }

    [Theory]
    [InlineData(10, 90, 0f, 0.6f)]
    [InlineData(90, 10, 0.6f, 0f)]
    [InlineData(50, 50, 0.3f, 0.3f)]
    public void Of_two_overlapping_agents_the_larger_priority_number_gives_way(int firstPriority, int secondPriority, float firstMoves, float secondMoves)
    {
        using var w = Level(wall: false);
        NavMesh.Bake(w.Scene);
        var first = Agent(w, "first", new Vector3(0f, 0f, 0f));
        // With the default radius of 0.5 the pair should be 1 apart but is 0.4, an overlap of 0.6.
        // The agent with the larger number takes all of it, and equal numbers split it into 0.3
        // each.
        var second = Agent(w, "second", new Vector3(0.4f, 0f, 0f));
        first.AvoidancePriority = firstPriority;
        second.AvoidancePriority = secondPriority;
        w.Step(2);
        Assert.Equal(firstMoves, Vector3.Distance(Vector3.Zero, first.Transform.Position), 2);
        Assert.Equal(secondMoves, Vector3.Distance(new Vector3(0.4f, 0f, 0f), second.Transform.Position), 2);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(2f, true)]
    [InlineData(2f, false)]
    public void An_agent_stops_its_stopping_distance_short_of_the_destination(float stoppingDistance, bool autoBraking)
    {
        using var w = Level(wall: false);
        NavMesh.Bake(w.Scene);
        var agent = Agent(w, "a", new Vector3(-6f, 0f, -5f));
        agent.StoppingDistance = stoppingDistance;
        agent.AutoBraking = autoBraking;
        w.Step();
        agent.SetDestination(new Vector3(6f, 0f, -5f));

        // Halfway it walks at its top speed straight along the path.
        w.StepSeconds(1.5);
        // Comparing whole vectors checks direction as well as speed. Reaching 3.5 at an
        // acceleration of 20 takes only 0.175 seconds, so the agent is long past speeding up.
        Assert.True(Vector3.Distance(new Vector3(agent.Speed, 0f, 0f), agent.Velocity) < 0.05f, $"velocity {agent.Velocity}");
        w.StepSeconds(4.5);
        var left = Vector3.Distance(new Vector3(6f, 0f, -5f), agent.Transform.Position);

        // Without braking it lets go at that distance and coasts 3.5² / (2 × 20) ≈ 0.31 further.
        Assert.InRange(left, stoppingDistance - (autoBraking ? 0.05f : 0.35f), stoppingDistance + 0.05f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void An_agent_turns_to_its_walking_direction_no_faster_than_its_angular_speed()
    {
        using var w = Level(wall: false);
        NavMesh.Bake(w.Scene);
        var agent = Agent(w, "a", new Vector3(6f, 0f, 0f));
        agent.AngularSpeed = 90f;
        w.Step();
        var facing = agent.Transform.Rotation;

        // Facing +z and sent along -x: a quarter turn, which takes a second.
        agent.SetDestination(new Vector3(-8f, 0f, 0f));
        w.Step(25);
        // 45 degrees is what half a second allows at 90 degrees a second. The upper bound is the
        // speed limit under test; the lower one shows that turning is well under way.
        Assert.InRange(Mathx.Angle(facing, agent.Transform.Rotation), 30f, 45.01f);
        w.StepSeconds(1);
        // The walk is 14 units, about 4 seconds, so the agent is still under way here and its
        // facing is the walking direction.
        Assert.Equal(0f, Mathx.Angle(Mathx.LookRotation(-Vector3.UnitX), agent.Transform.Rotation), 1);
    }

    [Fact]
    public void An_agent_sent_onto_a_roof_it_cannot_reach_waits_at_the_nearest_point_below()
    {
        using var w = Level(wall: false);
        var roof = w.Box("roof", new Vector3(6f, 1.5f, 6f), new Vector3(4f, 3f, 4f));
        roof.GetComponent<Collider>()!.Walkable = true;
        NavMesh.Bake(w.Scene);
        var agent = Agent(w, "a", new Vector3(-6f, 0f, -6f));
        w.Step();
        for (var i = 0; i < 300; i++)
        {
            // The aim shifts slightly on every step, so the agent keeps getting new requests for a
            // point it can't reach and must still settle. Over the loop the drift is 299 × 0.002 ≈
            // 0.6 along z.
            agent.SetDestination(new Vector3(6f, 3f, 6f + (i * 0.002f)));
            w.Step();
        }

        Assert.True(agent.IsPathPartial);
        var p = agent.Transform.Position;
        Assert.Equal(0f, p.Y, 2);

        // Beside the roof's walls, as near to the roof point as the ground goes.
        var outside = new Vector2(MathF.Max(0f, MathF.Abs(p.X - 6f) - 2f), MathF.Max(0f, MathF.Abs(p.Z - 6f) - 2f)).Length();
        Assert.InRange(outside, 0.4f, 0.9f);
        // Near one axis of the roof means near the middle of a side rather than at a corner. The
        // limit of 0.6 just covers the drift of the aim.
        Assert.True(MathF.Min(MathF.Abs(p.X - 6f), MathF.Abs(p.Z - 6f)) < 0.6f, $"waits at {p}, off the middle of a side");
    }

    [Fact]
    public void Stopped_agents_stand_still_warp_jumps_and_unreachable_requests_fail()
    {
        using var w = Level();
        NavMesh.Bake(w.Scene);
        var agent = Agent(w, "a", new Vector3(-6f, 0f, -5f));
        w.Step();
        agent.SetDestination(new Vector3(8f, 0f, -5f));
        w.StepSeconds(0.5);
        agent.IsStopped = true;
        // The position is read before any further step and must match exactly afterwards, so
        // stopping is immediate, with no coasting.
        var at = agent.Transform.Position;
        w.StepSeconds(1);
        Assert.Equal(at, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // No new destination is given: the old one has to survive the stop and the agent resumes
        // by itself. Half a second from rest covers about 1.4 units, well over the 0.5 asked for.
        agent.IsStopped = false;
        w.StepSeconds(0.5);
        Assert.True(agent.Transform.Position.X > at.X + 0.5f);

        // The target is 3 above the floor, so a warp lands on the mesh below the given point, and
        // it drops the current path.
        Assert.True(agent.Warp(new Vector3(5f, 3f, 5f)));
        Assert.True(Vector3.Distance(new Vector3(5f, 0f, 5f), agent.Transform.Position) < 1e-4f);
        Assert.False(agent.HasPath);
        Assert.False(agent.Warp(new Vector3(50f, 0f, 50f)));
        Assert.False(agent.SetDestination(new Vector3(50f, 0f, 50f)));
    }

    [Fact]
    public void A_crowd_chasing_a_moving_target_keeps_plans_within_the_budget()
    {
        using var w = Level();
        NavMesh.Bake(w.Scene);
        var nav = w.Scene.GetSystem<NavMeshSystem>();
        var agents = new List<NavAgent>();
        for (var i = 0; i < 100; i++)
        {
            // Ten columns and ten rows fill the near side of the wall, z from -9 to -0.9. The
            // closest neighbours are 0.9 apart, more than the 0.6 of two radii, so the crowd
            // starts without overlap.
            agents.Add(Agent(w, $"m{i}", new Vector3(-9f + ((i % 10) * 1.8f), 0f, -9f + ((i / 10) * 0.9f)), radius: 0.3f));
        }

        w.Step();
        var plansBefore = 0L;
        var worstFrame = 0L;
        for (var f = 0; f < 500; f++)
        {
            var target = new Vector3(MathF.Sin(f * 0.05f) * 6f, 0f, 6f);
            foreach (var a in agents)
            {
                a.SetDestination(target);
            }

            // Read after all hundred requests and just before the step, so the difference counts
            // the plans made by that step alone.
            plansBefore = nav.PlansMade;
            w.Step();
            worstFrame = Math.Max(worstFrame, nav.PlansMade - plansBefore);
        }

        // The lower bound of 1 keeps the test from passing when nothing was planned at all.
        Assert.InRange(worstFrame, 1, nav.MaxPlansPerFrame);
        Assert.True(agents.Count(a => a.Transform.Position.Z > 0.5f) > 50, "the crowd got round the wall");
    }

    [Fact]
    public void A_re_plan_searches_again_only_when_the_destination_left_the_last_corners_view_or_moved_far()
    {
        using var w = Level();
        NavMesh.Bake(w.Scene);
        var nav = w.Scene.GetSystem<NavMeshSystem>();
        // With both limits at zero, neither waiting time nor a small move holds back a re-plan, so
        // the search count shows only whether a re-plan needed a search.
        nav.RepathInterval = 0f;
        nav.RepathDistance = 0f;
        // Speed 0 keeps the agent where it is, so only the destination changes between plans.
        var agent = Agent(w, "hunter", new Vector3(-6f, 0f, -5f), speed: 0f);
        w.Step();
        Assert.True(agent.SetDestination(new Vector3(-6f, 0f, 5f)));
        w.Step();
        Assert.Equal(1, nav.SearchesMade);
        var corners = agent.Corners.Count;
        Assert.True(corners >= 2, "the wall needs a way round");

        // Sliding along behind the wall, in view of the corner at its open end: the path's
        // end follows, the way round stays.
        for (var i = 1; i <= 6; i++)
        {
            agent.SetDestination(new Vector3(-6f + (i * 0.5f), 0f, 5f));
            w.Step();
        }

        Assert.Equal(1, nav.SearchesMade);
        Assert.Equal(corners, agent.Corners.Count);
        // Six slides of 0.5 take the destination from x = -6 to -3, and the last corner has to
        // follow it there.
        Assert.Equal(-3f, agent.Corners[^1].X, 2);

        // Beyond the repair distance from the last search's aim, it searches again.
        agent.SetDestination(new Vector3(-3f + nav.RepairDistance, 0f, 5f));
        w.Step();
        Assert.Equal(2, nav.SearchesMade);

        // In plain view of the agent (its side of the wall): one straight leg, no search.
        agent.SetDestination(new Vector3(-2f, 0f, -6f));
        w.Step();
        // One further search is tolerated for the jump to the near side; what the next request
        // must show is a path of a single corner at the new destination.
        Assert.True(nav.SearchesMade <= 3);
        agent.SetDestination(new Vector3(-2.5f, 0f, -6.5f));
        w.Step();
        Assert.Single(agent.Corners);
        Assert.Equal(-6.5f, agent.Corners[0].Z, 2);
    }
}

public class NavigationBakeTests
{
    [Fact]
    public void A_builder_can_bake_while_building_and_a_collider_it_then_switches_off_leaves_the_world()
    {
        using var w = new TestWorld(emptyScene: false);
        // Declared outside the builder so that the gate can still be inspected after the scene has
        // loaded.
        BoxCollider? gate = null;
        w.Engine.Scenes.Register("Level", scene =>
        {
            var floor = new GameObject("floor");
            floor.AddComponent(new BoxCollider { Size = new Vector3(20f, 1f, 20f), Walkable = true });
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            var wall = new GameObject("wall");
            wall.AddComponent(new BoxCollider { Size = new Vector3(20f, 3f, 0.5f) });
            wall.Transform.Position = new Vector3(-4f, 1.5f, 0f);
            gate = new GameObject("gate").AddComponent(new BoxCollider { Size = Vector3.One });
            gate.Transform.Position = new Vector3(0f, 0.5f, 5f);
            // The bake runs while the scene is still being built, with the gate enabled, and so
            // has to take in colliders added only moments before. Switching the gate off
            // afterwards must still remove it from physics.
            NavMesh.Bake(scene);
            gate.Enabled = false;
        });
        w.Engine.Scenes.LoadNow("Level");
        w.Step();

        var nav = w.Scene.GetSystem<NavMeshSystem>();
        Assert.True(nav.IsBaked);
        Assert.True(nav.CellCount > 1000);
        // The point is in the middle of the wall's footprint. Had the wall been missed, the floor
        // there would be found at once; with it, the nearest walkable point is beyond 0.3.
        Assert.False(NavMesh.SamplePosition(new Vector3(-4f, 0f, 0f), out _, 0.3f), "the wall was baked as an obstacle");
        // The gate's near face would be hit at z = 4.5. The ray starts inside the wall, so the
        // check also relies on a ray not reporting the collider it starts in.
        Assert.False(Platform.Physics.Raycast(new Vector3(0f, 0.5f, 0f), Vector3.UnitZ, out _, 10f), "the switched-off gate still blocks");
        Assert.Null(gate!.AttachedRigidBody);
    }
}
