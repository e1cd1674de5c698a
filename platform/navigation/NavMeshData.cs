using System.Numerics;

namespace FeralArena.Platform;

/// <summary>
/// A baked walkable grid: each column of the level's plan holds the heights of the walkable
/// surfaces in it (a floor, a ramp, a roof above). A span links to the spans of the four
/// neighbouring columns that an agent can step to. Spans closer to a wall or drop than the
/// agent radius are gone, so an agent's centre may go anywhere on what is left.
/// </summary>
internal sealed class NavMeshData
{
    private static readonly int[] s_dx = [1, 0, -1, 0];
    private static readonly int[] s_dz = [0, 1, 0, -1];

    /// <summary>Above 1 trades the shortest path for far fewer cells searched; the smoothing straightens it.</summary>
    private const float HeuristicWeight = 1.3f;

    private readonly int[] _columnStart;
    private readonly float[] _spanY;
    private readonly int[] _links;
    private readonly int[] _region;
    private readonly int[] _spanColumn;

    // A* scratch, sized once; searches run one at a time on the main thread.
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly int[] _stamp;
    private readonly int[] _heapIndex;
    private readonly int[] _heap;
    private readonly float[] _f;
    private readonly List<int> _nodes = new(256);
    private int _search;

    private NavMeshData(NavMeshBuildSettings settings, float minX, float minZ, int width, int depth, int[] columnStart, float[] spanY, int[] links)
    {
        Settings = settings;
        CellSize = settings.CellSize;
        MinX = minX;
        MinZ = minZ;
        Width = width;
        Depth = depth;
        _columnStart = columnStart;
        _spanY = spanY;
        _links = links;
        var n = spanY.Length;
        _spanColumn = new int[n];
        for (var c = 0; c < width * depth; c++)
        {
            for (var s = columnStart[c]; s < columnStart[c + 1]; s++)
            {
                _spanColumn[s] = c;
            }
        }

        _region = new int[n];
        RegionCount = FloodRegions();
        _g = new float[n];
        _parent = new int[n];
        _stamp = new int[n];
        _heapIndex = new int[n];
        _heap = new int[n];
        _f = new float[n];
    }

    public NavMeshBuildSettings Settings { get; }

    public float CellSize { get; }

    public float MinX { get; }

    public float MinZ { get; }

    public int Width { get; }

    public int Depth { get; }

    public int SpanCount => _spanY.Length;

    public int RegionCount { get; }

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
        var width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cs));
        var depth = Math.Max(1, (int)MathF.Ceiling((max.Z - min.Z) / cs));
        var top = max.Y + settings.AgentHeight + 1f;
        var reach = top - min.Y + 1f;
        var cosSlope = MathF.Cos(settings.MaxSlope * Mathx.Deg2Rad);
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
                columnStart[col] = heights.Count;
                var x = min.X + ((cx + 0.5f) * cs);
                var z = min.Z + ((cz + 0.5f) * cs);
                world.RaycastSurfaces(new Vector3(x, top, z), -Vector3.UnitY, reach, hits);
                var first = heights.Count;
                foreach (var hit in hits)
                {
                    var c = hit.Collider!;
                    if (!c.Walkable || hit.Normal.Y < cosSlope - 1e-4f)
                    {
                        continue;
                    }

                    var y = hit.Point.Y;

                    // Hits come top down: a surface with another one less than a body height above
                    // has no head room (the floor under a ramp's low end), and one at the same height
                    // is the same ground twice.
                    var duplicate = false;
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

    /// <summary>The column index of a world point, or -1 off the grid.</summary>
    public int ColumnOf(float x, float z)
    {
        var cx = (int)MathF.Floor((x - MinX) / CellSize);
        var cz = (int)MathF.Floor((z - MinZ) / CellSize);
        return (uint)cx < (uint)Width && (uint)cz < (uint)Depth ? (cz * Width) + cx : -1;
    }

    public int RegionOf(int span) => _region[span];

    public Vector3 Centre(int span)
    {
        var col = _spanColumn[span];
        var cx = col % Width;
        var cz = col / Width;
        return new Vector3(MinX + ((cx + 0.5f) * CellSize), _spanY[span], MinZ + ((cz + 0.5f) * CellSize));
    }

    /// <summary>The span under or around <paramref name="p"/> in its own column within <paramref name="maxDy"/>, or -1.</summary>
    public int Locate(Vector3 p, float maxDy)
    {
        var col = ColumnOf(p.X, p.Z);
        if (col < 0)
        {
            return -1;
        }

        var best = -1;
        var bestDy = maxDy;
        for (var s = _columnStart[col]; s < _columnStart[col + 1]; s++)
        {
            var dy = MathF.Abs(_spanY[s] - p.Y);
            if (dy <= bestDy)
            {
                bestDy = dy;
                best = s;
            }
        }

        return best;
    }

    /// <summary>The nearest walkable point within <paramref name="maxDistance"/> (any region), searching rings outwards.</summary>
    public bool Sample(Vector3 p, float maxDistance, int region, out Vector3 position, out int span)
    {
        position = p;
        span = -1;
        if (SpanCount == 0 || !(maxDistance >= 0f))
        {
            return false;
        }

        var cs = CellSize;
        var cx = (int)MathF.Floor((p.X - MinX) / cs);
        var cz = (int)MathF.Floor((p.Z - MinZ) / cs);
        var best = maxDistance * maxDistance;
        var maxRing = (int)MathF.Min(MathF.Ceiling(maxDistance / cs) + 1f, Width + Depth + Math.Abs(cx) + Math.Abs(cz));
        for (var r = 0; r <= maxRing; r++)
        {
            var ringGap = MathF.Max(0f, (r - 1) * cs);
            if (span >= 0 && ringGap * ringGap > best)
            {
                break;
            }

            for (var i = -r; i <= r; i++)
            {
                SampleColumn(cx + i, cz - r, p, region, ref best, ref span, ref position);
                if (r > 0)
                {
                    SampleColumn(cx + i, cz + r, p, region, ref best, ref span, ref position);
                }
            }

            for (var j = -r + 1; j <= r - 1; j++)
            {
                SampleColumn(cx - r, cz + j, p, region, ref best, ref span, ref position);
                SampleColumn(cx + r, cz + j, p, region, ref best, ref span, ref position);
            }
        }

        return span >= 0;
    }

    /// <summary>Ground height at (x, z) inside <paramref name="span"/>'s cell, blended towards the linked neighbours.</summary>
    public float Height(int span, float x, float z)
    {
        var c = Centre(span);
        var y = _spanY[span];
        var ux = (x - c.X) / CellSize;
        var uz = (z - c.Z) / CellSize;
        var nx = _links[(span * 4) + (ux >= 0f ? 0 : 2)];
        var nz = _links[(span * 4) + (uz >= 0f ? 1 : 3)];
        if (nx >= 0)
        {
            y += (_spanY[nx] - _spanY[span]) * MathF.Min(MathF.Abs(ux), 0.5f);
        }

        if (nz >= 0)
        {
            y += (_spanY[nz] - _spanY[span]) * MathF.Min(MathF.Abs(uz), 0.5f);
        }

        return y;
    }

    /// <summary>
    /// Walks the straight line from <paramref name="from"/> (in <paramref name="span"/>) to
    /// <paramref name="to"/> across linked cells. Returns false where the mesh ends, with
    /// <paramref name="end"/> the last point still on it.
    /// </summary>
    public bool Walk(int span, Vector3 from, Vector3 to, out int endSpan, out Vector3 end)
    {
        var cs = CellSize;
        var dx = to.X - from.X;
        var dz = to.Z - from.Z;
        var len = MathF.Sqrt((dx * dx) + (dz * dz));
        var steps = Math.Max(1, (int)MathF.Ceiling(len / (cs * 0.45f)));
        var cur = span;
        var col = _spanColumn[span];
        var ccx = col % Width;
        var ccz = col / Width;
        var last = from;
        for (var i = 1; i <= steps; i++)
        {
            var t = (float)i / steps;
            var px = from.X + (dx * t);
            var pz = from.Z + (dz * t);
            var nx = (int)MathF.Floor((px - MinX) / cs);
            var nz = (int)MathF.Floor((pz - MinZ) / cs);
            if (nx != ccx || nz != ccz)
            {
                var next = Step(cur, nx - ccx, nz - ccz);
                if (next < 0)
                {
                    endSpan = cur;
                    end = last;
                    return false;
                }

                cur = next;
                ccx = nx;
                ccz = nz;
            }

            last = new Vector3(px, 0f, pz);
        }

        endSpan = cur;
        end = to;
        return true;
    }

    /// <summary>
    /// Plans from <paramref name="start"/> to <paramref name="goal"/> and writes the corners to
    /// walk through (the last one is the goal) into <paramref name="corners"/>. A goal in another
    /// region is replaced by the nearest point of the start's region. Returns false without a path.
    /// </summary>
    public bool FindPath(int startSpan, Vector3 start, int goalSpan, Vector3 goal, List<Vector3> corners) =>
        FindPath(startSpan, start, goalSpan, goal, corners, out _);

    /// <inheritdoc cref="FindPath(int, Vector3, int, Vector3, List{Vector3})"/>
    public bool FindPath(int startSpan, Vector3 start, int goalSpan, Vector3 goal, List<Vector3> corners, out bool partial)
    {
        corners.Clear();
        partial = _region[startSpan] != _region[goalSpan];
        if (partial)
        {
            if (!Sample(goal, float.MaxValue, _region[startSpan], out goal, out goalSpan))
            {
                return false;
            }
        }

        if (Walk(startSpan, start, goal, out var reached, out _) && reached == goalSpan)
        {
            corners.Add(goal);
            return true;
        }

        if (!AStar(startSpan, goalSpan))
        {
            return false;
        }

        // String pulling: from each corner, jump to the farthest cell of the path still in view,
        // found by doubling the look-ahead and then halving back (view is nearly monotonic).
        var nodes = _nodes;
        var last = nodes.Count - 1;
        var fromSpan = startSpan;
        var fromPos = start;
        var i = 0;
        while (i < last)
        {
            var lo = i + 1;
            var hi = last + 1;
            var probe = i + 2;
            while (probe <= last)
            {
                if (InView(fromSpan, fromPos, nodes[probe], probe == last ? goal : Centre(nodes[probe])))
                {
                    lo = probe;
                    probe = i + ((probe - i) * 2);
                }
                else
                {
                    hi = probe;
                    break;
                }
            }

            if (probe > last && lo < last)
            {
                if (InView(fromSpan, fromPos, nodes[last], goal))
                {
                    lo = last;
                }
                else
                {
                    hi = last;
                }
            }

            while (hi - lo > 1)
            {
                var mid = (lo + hi) / 2;
                if (InView(fromSpan, fromPos, nodes[mid], mid == last ? goal : Centre(nodes[mid])))
                {
                    lo = mid;
                }
                else
                {
                    hi = mid;
                }
            }

            var p = lo == last ? goal : Centre(nodes[lo]);
            corners.Add(p);
            fromSpan = nodes[lo];
            fromPos = p;
            i = lo;
        }

        if (corners.Count == 0)
        {
            corners.Add(goal);
        }

        return true;
    }

    private bool InView(int fromSpan, Vector3 from, int targetSpan, Vector3 target) =>
        Walk(fromSpan, from, target, out var reached, out _) && reached == targetSpan;

    /// <summary>Octile distance in the plan, a little overweighted so open ground is crossed without a flood.</summary>
    private float Heuristic(int span, int goalX, int goalZ)
    {
        var col = _spanColumn[span];
        var dx = Math.Abs((col % Width) - goalX);
        var dz = Math.Abs((col / Width) - goalZ);
        var diagonal = Math.Min(dx, dz);
        return (Math.Max(dx, dz) + (diagonal * 0.41421356f)) * CellSize * HeuristicWeight;
    }

    private bool AStar(int start, int goal)
    {
        var search = ++_search;
        var goalCol = _spanColumn[goal];
        var goalX = goalCol % Width;
        var goalZ = goalCol / Width;
        var heapCount = 0;
        _g[start] = 0f;
        _parent[start] = -1;
        _stamp[start] = search;
        _f[start] = Heuristic(start, goalX, goalZ);
        Push(start, ref heapCount);
        var diag = CellSize * MathF.Sqrt(2f);
        while (heapCount > 0)
        {
            var cur = Pop(ref heapCount);
            if (cur == goal)
            {
                _nodes.Clear();
                for (var n = goal; n >= 0; n = _parent[n])
                {
                    _nodes.Add(n);
                }

                _nodes.Reverse();
                return true;
            }

            _heapIndex[cur] = -2;
            for (var k = 0; k < 4; k++)
            {
                var a = _links[(cur * 4) + k];
                if (a >= 0)
                {
                    Relax(cur, a, CellSize, goalX, goalZ, search, ref heapCount);
                }

                // Diagonal moves only where both ways round the corner are open.
                var k2 = (k + 1) & 3;
                var b = _links[(cur * 4) + k2];
                if (a >= 0 && b >= 0)
                {
                    var d = _links[(a * 4) + k2];
                    if (d >= 0 && d == _links[(b * 4) + k])
                    {
                        Relax(cur, d, diag, goalX, goalZ, search, ref heapCount);
                    }
                }
            }
        }

        return false;
    }

    private void Relax(int from, int to, float flat, int goalX, int goalZ, int search, ref int heapCount)
    {
        var dy = _spanY[to] - _spanY[from];
        var g = _g[from] + MathF.Sqrt((flat * flat) + (dy * dy));
        if (_stamp[to] == search)
        {
            if (_heapIndex[to] == -2 || g >= _g[to])
            {
                return;
            }

            _g[to] = g;
            _parent[to] = from;
            _f[to] = g + Heuristic(to, goalX, goalZ);
            Up(_heapIndex[to]);
            return;
        }

        _stamp[to] = search;
        _g[to] = g;
        _parent[to] = from;
        _f[to] = g + Heuristic(to, goalX, goalZ);
        Push(to, ref heapCount);
    }

    private void Push(int node, ref int count)
    {
        _heap[count] = node;
        _heapIndex[node] = count;
        count++;
        Up(count - 1);
    }

    private int Pop(ref int count)
    {
        var top = _heap[0];
        count--;
        if (count > 0)
        {
            _heap[0] = _heap[count];
            _heapIndex[_heap[0]] = 0;
            Down(0, count);
        }

        return top;
    }

    private void Up(int i)
    {
        while (i > 0)
        {
            var p = (i - 1) >> 1;
            if (_f[_heap[p]] <= _f[_heap[i]])
            {
                break;
            }

            Swap(i, p);
            i = p;
        }
    }

    private void Down(int i, int count)
    {
        while (true)
        {
            var l = (2 * i) + 1;
            if (l >= count)
            {
                return;
            }

            var r = l + 1;
            var m = r < count && _f[_heap[r]] < _f[_heap[l]] ? r : l;
            if (_f[_heap[i]] <= _f[_heap[m]])
            {
                return;
            }

            Swap(i, m);
            i = m;
        }
    }

    private void Swap(int a, int b)
    {
        (_heap[a], _heap[b]) = (_heap[b], _heap[a]);
        _heapIndex[_heap[a]] = a;
        _heapIndex[_heap[b]] = b;
    }

    /// <summary>The span one column over (dx, dz each -1, 0 or 1), or -1 where no link leads.</summary>
    private int Step(int span, int dx, int dz)
    {
        if (dx is < -1 or > 1 || dz is < -1 or > 1)
        {
            return -1;
        }

        var kx = dx > 0 ? 0 : 2;
        var kz = dz > 0 ? 1 : 3;
        if (dz == 0)
        {
            return _links[(span * 4) + kx];
        }

        if (dx == 0)
        {
            return _links[(span * 4) + kz];
        }

        var a = _links[(span * 4) + kx];
        var b = _links[(span * 4) + kz];
        if (a < 0 || b < 0)
        {
            return -1;
        }

        var d = _links[(a * 4) + kz];
        return d >= 0 && d == _links[(b * 4) + kx] ? d : -1;
    }

    private void SampleColumn(int cx, int cz, Vector3 p, int region, ref float best, ref int span, ref Vector3 position)
    {
        if ((uint)cx >= (uint)Width || (uint)cz >= (uint)Depth)
        {
            return;
        }

        var col = (cz * Width) + cx;
        var cs = CellSize;
        var x0 = MinX + (cx * cs);
        var z0 = MinZ + (cz * cs);
        var qx = Mathx.Clamp(p.X, x0, x0 + cs);
        var qz = Mathx.Clamp(p.Z, z0, z0 + cs);
        for (var s = _columnStart[col]; s < _columnStart[col + 1]; s++)
        {
            if (region >= 0 && _region[s] != region)
            {
                continue;
            }

            var q = new Vector3(qx, _spanY[s], qz);
            var d = Vector3.DistanceSquared(q, p);
            if (d <= best)
            {
                best = d;
                span = s;
                position = new Vector3(qx, Height(s, qx, qz), qz);
            }
        }
    }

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
            var edgeDistance = ((dist[s] * 0.5f) + 0.5f) * cs;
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
                    newLinks[(at * 4) + k] = l >= 0 ? keep[l] : -1;
                }

                at++;
            }
        }

        newStart[width * depth] = at;
        return new NavMeshData(settings, minX, minZ, width, depth, newStart, newY, newLinks);
    }
}
