/*
 * Turns the walkable static colliders of a physics world into a compact grid of spans, one for
 * each surface an agent can stand on. Bake gathers the heights column by column, Link joins
 * neighbouring spans, and Erode removes those too near an edge and builds the result. The spans of
 * column c run from columnStart[c] up to columnStart[c + 1], so they must be appended in column
 * order and the array needs one extra closing entry. Each span owns four link slots, with -1 for
 * no neighbour. FloodRegions runs from the constructor, so regions describe the eroded grid.
 */
using System.Numerics;

namespace FeralArena.Platform;

// Baking: cast down through every column of the level's plan, keep the walkable surfaces with
// head room, link neighbours an agent can step between, erode by the agent radius, flood regions.
internal sealed partial class NavMeshData
{
    /// <summary>
    /// Directions run +X, +Z, -X, -Z, so (k + 2) &amp; 3 is the opposite of k and (k + 1) &amp; 3
    /// the next quarter turn. Height and Step index links with these numbers directly, so the order
    /// can't change here alone.
    /// </summary>
    private static readonly int[] s_dx = [1, 0, -1, 0];
    private static readonly int[] s_dz = [0, 1, 0, -1];

    /// <summary>
    /// Zero columns still need the closing entry, hence the single 0 in columnStart.
    /// </summary>
    public static NavMeshData Empty(NavMeshBuildSettings settings) => new(settings, 0f, 0f, 0, 0, [0], [], []);

    /// <summary>Bakes the walkable static colliders of <paramref name="world"/>; other static colliders are obstacles.</summary>
    public static NavMeshData Bake(PhysicsWorld world, NavMeshBuildSettings settings)
    {
        settings.Validate();
        var walkables = new List<Collider>();
        world.WalkableColliders(walkables);
        if (walkables.Count == 0)
        {
            return Empty(settings);
        }

        var bounds = walkables[0].Bounds;
        for (var i = 1; i < walkables.Count; i++)
        {
            bounds.Encapsulate(walkables[i].Bounds);
        }

        var cs = settings.CellSize;
        var min = bounds.Min;
        var max = bounds.Max;
        // Rounding up covers a partial last cell: 10 units at 0.3 give 34 columns. Flat or tiny
        // bounds still get one.
        var width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cs));
        var depth = Math.Max(1, (int)MathF.Ceiling((max.Z - min.Z) / cs));
        // Rays start above the highest walkable point and end one unit below the lowest, so
        // surfaces on the bounds themselves are not missed.
        var top = max.Y + settings.AgentHeight + 1f;
        var reach = top - min.Y + 1f;
        var cosSlope = MathF.Cos(settings.MaxSlope * Mathx.Deg2Rad);
        // The probe is narrower than half a cell, so it stays inside its own column. With the
        // defaults it is 0.135 wide in radius, room is 1.6 and probeHalf 0.665; centred 1.2 above
        // the ground, it covers 0.4 to 2.0. Starting at MaxClimb keeps low steps from counting as
        // obstacles.
        var probe = MathF.Min(cs * 0.45f, MathF.Max(settings.AgentRadius, 0.05f));
        var room = MathF.Max(settings.AgentHeight - settings.MaxClimb, 2f * probe);
        var probeHalf = MathF.Max(0f, (room * 0.5f) - probe);

        var columnStart = new int[(width * depth) + 1];
        var heights = new List<float>();
        var hits = new List<RaycastHit>();
        for (var cz = 0; cz < depth; cz++)
        {
            for (var cx = 0; cx < width; cx++)
            {
                var col = (cz * width) + cx;
                // Recorded before the cast, so a column without ground gets an empty range.
                columnStart[col] = heights.Count;
                var x = min.X + ((cx + 0.5f) * cs);
                var z = min.Z + ((cz + 0.5f) * cs);
                world.RaycastSurfaces(new Vector3(x, top, z), -Vector3.UnitY, reach, hits);
                var first = heights.Count;
                foreach (var hit in hits)
                {
                    var c = hit.Collider!;
                    // The normal's Y is the cosine of the slope: at a 45 degree limit the bound is
                    // about 0.707, and a 60 degree face (0.5) is skipped. The tolerance keeps
                    // faces lying exactly on the limit.
                    if (!c.Walkable || hit.Normal.Y < cosSlope - 1e-4f)
                    {
                        continue;
                    }

                    var y = hit.Point.Y;

                    // Hits come top down: a surface with another one less than a body height above
                    // has no head room (the floor under a ramp's low end), and one at the same height
                    // is the same ground twice.
                    var duplicate = false;
                    // Compares only with heights already kept in this column. With a height of 2
                    // and a surface kept at 3, one at 1.5 is dropped, while one at 0.5 goes on to
                    // the probe.
                    for (var k = first; k < heights.Count; k++)
                    {
                        duplicate |= heights[k] - y < settings.AgentHeight;
                    }

                    // Head room: nothing static between a step's height and the agent's height.
                    if (!duplicate && !world.OverlapsStatic(new Vector3(x, y + settings.MaxClimb + (room * 0.5f), z), probe, probeHalf))
                    {
                        heights.Add(y);
                    }
                }
            }
        }

        columnStart[width * depth] = heights.Count;
        var spanY = heights.ToArray();
        var links = Link(width, depth, columnStart, spanY, settings.MaxClimb);
        return Erode(settings, min.X, min.Z, width, depth, columnStart, spanY, links);
    }

    /// <summary>
    /// Numbers the connected pieces from 0 and returns how many there are. It needs _region, _spanY
    /// and _links set. Links are two-way, so the span a fill starts from doesn't change the piece
    /// it finds.
    /// </summary>
    private int FloodRegions()
    {
        Array.Fill(_region, -1);
        var stack = new Stack<int>();
        var regions = 0;
        for (var s = 0; s < _spanY.Length; s++)
        {
            if (_region[s] >= 0)
            {
                continue;
            }

            _region[s] = regions;
            stack.Push(s);
            while (stack.Count > 0)
            {
                var cur = stack.Pop();
                for (var k = 0; k < 4; k++)
                {
                    var n = _links[(cur * 4) + k];
                    if (n >= 0 && _region[n] < 0)
                    {
                        // Marked when pushed, not when popped, so a span enters the stack only
                        // once.
                        _region[n] = regions;
                        stack.Push(n);
                    }
                }
            }

            regions++;
        }

        return regions;
    }

    private static int[] Link(int width, int depth, int[] columnStart, float[] spanY, float climb)
    {
        var links = new int[spanY.Length * 4];
        Array.Fill(links, -1);
        for (var cz = 0; cz < depth; cz++)
        {
            for (var cx = 0; cx < width; cx++)
            {
                var col = (cz * width) + cx;
                for (var s = columnStart[col]; s < columnStart[col + 1]; s++)
                {
                    for (var k = 0; k < 4; k++)
                    {
                        var nx = cx + s_dx[k];
                        var nz = cz + s_dz[k];
                        // A cast of -1 to uint becomes huge, so one comparison rejects both sides
                        // of the grid.
                        if ((uint)nx >= (uint)width || (uint)nz >= (uint)depth)
                        {
                            continue;
                        }

                        var ncol = (nz * width) + nx;
                        var best = -1;
                        var bestDy = climb + 1e-4f;
                        for (var t = columnStart[ncol]; t < columnStart[ncol + 1]; t++)
                        {
                            var dy = MathF.Abs(spanY[t] - spanY[s]);
                            // Picks the neighbour closest in height: from 1.0 with a climb of 0.4,
                            // 0.8 wins over 1.3. On a tie the later, lower span wins.
                            if (dy <= bestDy)
                            {
                                bestDy = dy;
                                best = t;
                            }
                        }

                        links[(s * 4) + k] = best;
                    }
                }
            }
        }

        // Only two-way links count, so flood fills and erosion see one consistent graph.
        for (var s = 0; s < spanY.Length; s++)
        {
            for (var k = 0; k < 4; k++)
            {
                var t = links[(s * 4) + k];
                // A one-way link arises when two spans of one column both choose the same
                // neighbour, which can answer only one. Clearing in place is order-independent,
                // since a mutual pair passes from both ends.
                if (t >= 0 && links[(t * 4) + ((k + 2) & 3)] != s)
                {
                    links[(s * 4) + k] = -1;
                }
            }
        }

        return links;
    }

    /// <summary>Drops the spans nearer than the agent radius to an edge (chamfer distance), then compacts.</summary>
    private static NavMeshData Erode(NavMeshBuildSettings settings, float minX, float minZ, int width, int depth, int[] columnStart, float[] spanY, int[] links)
    {
        var n = spanY.Length;
        var dist = new int[n];
        Array.Fill(dist, int.MaxValue);
        var queue = new PriorityQueue<int, int>();
        for (var s = 0; s < n; s++)
        {
            for (var k = 0; k < 4; k++)
            {
                // A span with any side closed is an edge, including those at the grid's border.
                // Following links one way must end at such a span, so every span receives a
                // distance.
                if (links[(s * 4) + k] < 0)
                {
                    dist[s] = 0;
                    queue.Enqueue(s, 0);
                    break;
                }
            }
        }

        // Chamfer steps of 2 (straight) and 3 (diagonal) half-cells approximate true distance.
        while (queue.TryDequeue(out var s, out var d))
        {
            // The queue can't lower a priority, so an improved span is queued again and its older
            // entry is skipped here.
            if (d > dist[s])
            {
                continue;
            }

            for (var k = 0; k < 4; k++)
            {
                var a = links[(s * 4) + k];
                if (a >= 0 && d + 2 < dist[a])
                {
                    dist[a] = d + 2;
                    queue.Enqueue(a, d + 2);
                }

                var k2 = (k + 1) & 3;
                var b = links[(s * 4) + k2];
                if (a >= 0 && b >= 0)
                {
                    // Reaches the diagonal through a, and only when b is open too; the four values
                    // of k cover the four diagonals.
                    var diag = links[(a * 4) + k2];
                    if (diag >= 0 && d + 3 < dist[diag])
                    {
                        dist[diag] = d + 3;
                        queue.Enqueue(diag, d + 3);
                    }
                }
            }
        }

        var cs = settings.CellSize;
        var keep = new int[n];
        var kept = 0;
        for (var s = 0; s < n; s++)
        {
            // The extra half cell is the way from an edge span's centre to its border. With 0.3
            // cells and a radius of 0.5, a distance of 2 gives 0.45 and is dropped, while 3 gives
            // 0.6 and stays.
            var edgeDistance = ((dist[s] * 0.5f) + 0.5f) * cs;
            // Maps old span numbers to new ones in ascending order, matching the order in which
            // the copy below fills its slots.
            keep[s] = edgeDistance >= settings.AgentRadius - 1e-4f ? kept++ : -1;
        }

        var newStart = new int[columnStart.Length];
        var newY = new float[kept];
        var newLinks = new int[kept * 4];
        for (var col = 0; col < width * depth; col++)
        {
            newStart[col] = -1;
        }

        var at = 0;
        for (var col = 0; col < width * depth; col++)
        {
            newStart[col] = at;
            for (var s = columnStart[col]; s < columnStart[col + 1]; s++)
            {
                if (keep[s] < 0)
                {
                    continue;
                }

                newY[at] = spanY[s];
                for (var k = 0; k < 4; k++)
                {
                    var l = links[(s * 4) + k];
                    // A link to a dropped span becomes -1 through keep, and surviving pairs are
                    // renumbered at both ends, so links remain two-way.
                    newLinks[(at * 4) + k] = l >= 0 ? keep[l] : -1;
                }

                at++;
            }
        }

        newStart[width * depth] = at;
        return new NavMeshData(settings, minX, minZ, width, depth, newStart, newY, newLinks);
    }
}
