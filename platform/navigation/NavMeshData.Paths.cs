using System.Numerics;

namespace FeralArena.Platform;

// Path search: a straight walk when the goal is in view, else A* over the spans (four ways and
// the diagonals between open sides), then the path pulled straight from corner to corner.
internal sealed partial class NavMeshData
{
    /// <summary>Above 1 trades the shortest path for far fewer cells searched; the smoothing straightens it.</summary>
    private const float HeuristicWeight = 1.3f;

    // A* scratch, sized once; searches run one at a time on the main thread. A span's record
    // is valid only while its stamp is the current search's; one record a span keeps a search's
    // reads of it on one cache line.
    private readonly SearchNode[] _scratch;
    private readonly short[] _cellX;
    private readonly short[] _cellZ;
    private readonly NodeHeap _open;
    private readonly List<int> _nodes = new(256);
    private int _search;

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
        var dx = Math.Abs(_cellX[span] - goalX);
        var dz = Math.Abs(_cellZ[span] - goalZ);
        var diagonal = Math.Min(dx, dz);
        return (Math.Max(dx, dz) + (diagonal * 0.41421356f)) * CellSize * HeuristicWeight;
    }

    private bool AStar(int start, int goal)
    {
        var search = ++_search;
        var goalX = (int)_cellX[goal];
        var goalZ = (int)_cellZ[goal];
        var open = _open;
        open.Clear();
        _scratch[start] = new SearchNode { G = 0f, Parent = -1, Stamp = search };
        open.Push(start, Heuristic(start, goalX, goalZ));
        var diag = CellSize * MathF.Sqrt(2f);
        while (open.Count > 0)
        {
            var cur = open.Pop();
            if (cur == goal)
            {
                _nodes.Clear();
                for (var n = goal; n >= 0; n = _scratch[n].Parent)
                {
                    _nodes.Add(n);
                }

                _nodes.Reverse();
                return true;
            }

            _scratch[cur].Closed = search;
            for (var k = 0; k < 4; k++)
            {
                var a = _links[(cur * 4) + k];
                if (a >= 0)
                {
                    Relax(cur, a, CellSize, goalX, goalZ, search);
                }

                // Diagonal moves only where both ways round the corner are open.
                var k2 = (k + 1) & 3;
                var b = _links[(cur * 4) + k2];
                if (a >= 0 && b >= 0)
                {
                    var d = _links[(a * 4) + k2];
                    if (d >= 0 && d == _links[(b * 4) + k])
                    {
                        Relax(cur, d, diag, goalX, goalZ, search);
                    }
                }
            }
        }

        return false;
    }

    private void Relax(int from, int to, float flat, int goalX, int goalZ, int search)
    {
        var dy = _spanY[to] - _spanY[from];
        var g = _scratch[from].G + (dy == 0f ? flat : MathF.Sqrt((flat * flat) + (dy * dy)));
        ref var node = ref _scratch[to];
        if (node.Stamp == search)
        {
            if (node.Closed == search || g >= node.G)
            {
                return;
            }

            node.G = g;
            node.Parent = from;
            _open.Lower(to, g + Heuristic(to, goalX, goalZ));
            return;
        }

        node = new SearchNode { G = g, Parent = from, Stamp = search };
        _open.Push(to, g + Heuristic(to, goalX, goalZ));
    }

    /// <summary>What one search knows of a span.</summary>
    private struct SearchNode
    {
        public float G;
        public int Parent;
        public int Stamp;
        public int Closed;
    }
}
