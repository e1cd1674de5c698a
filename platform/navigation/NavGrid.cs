using System.Numerics;

namespace FeralArena.Platform;

/// <summary>How the navigation mesh is baked.</summary>
public sealed record NavMeshSettings
{
    /// <summary>Side of one grid cell (units).</summary>
    public float CellSize { get; init; } = 0.5f;

    /// <summary>Clearance kept from walls and ledges (units).</summary>
    public float AgentRadius { get; init; } = 0.5f;

    /// <summary>Head room an agent needs above the surface (units).</summary>
    public float AgentHeight { get; init; } = 1.8f;

    /// <summary>Largest height difference between neighbouring cells that an agent walks over (units).</summary>
    public float StepHeight { get; init; } = 0.4f;

    /// <summary>Steepest surface that counts as floor (degrees from level).</summary>
    public float MaxSlope { get; init; } = 45f;
}

/// <summary>
/// The baked walkable surface: a height field over a grid of cells, one surface per column (the
/// top-most walkable static collider), eroded by the agent radius. Neighbouring cells are joined
/// when their heights differ by at most the step height, so floors joined by ramps form one
/// area and roofs reached only by ladders stay apart.
/// </summary>
public sealed class NavGrid
{
    private const float Diagonal = 1.41421356f;
    private static readonly int[] s_dx = [1, -1, 0, 0, 1, 1, -1, -1];
    private static readonly int[] s_dz = [0, 0, 1, -1, 1, -1, 1, -1];

    private readonly float[] _height;
    private readonly bool[] _walkable;

    // A* scratch, reused by every search so planning allocates nothing.
    private readonly float[] _g;
    private readonly int[] _from;
    private readonly int[] _stamp;
    private readonly bool[] _closed;
    private readonly int[] _heapCell;
    private readonly float[] _heapKey;
    private int _heapCount;
    private int _search;

    internal NavGrid(NavMeshSettings settings, Vector3 origin, int width, int depth, float[] height, bool[] walkable)
    {
        Settings = settings;
        Origin = origin;
        Width = width;
        Depth = depth;
        _height = height;
        _walkable = walkable;
        var n = width * depth;
        _g = new float[n];
        _from = new int[n];
        _stamp = new int[n];
        _closed = new bool[n];
        _heapCell = new int[n * 2];
        _heapKey = new float[n * 2];
    }

    public NavMeshSettings Settings { get; }

    /// <summary>World position of cell (0, 0)'s corner.</summary>
    public Vector3 Origin { get; }

    public int Width { get; }

    public int Depth { get; }

    public int WalkableCount
    {
        get
        {
            var n = 0;
            foreach (var w in _walkable)
            {
                if (w)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Cells expanded by the last search, for benchmarks.</summary>
    public int LastExpanded { get; private set; }

    public bool IsWalkable(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth && _walkable[Index(x, z)];

    public float HeightAt(int x, int z) => _height[Index(x, z)];

    public Vector3 CellCentre(int cell) => CellCentre(cell % Width, cell / Width);

    public Vector3 CellCentre(int x, int z) =>
        new(Origin.X + ((x + 0.5f) * Settings.CellSize), _height[Index(x, z)], Origin.Z + ((z + 0.5f) * Settings.CellSize));

    /// <summary>The cell under a world point's x and z (may be outside the grid).</summary>
    public (int X, int Z) CellOf(Vector3 p) =>
        ((int)MathF.Floor((p.X - Origin.X) / Settings.CellSize), (int)MathF.Floor((p.Z - Origin.Z) / Settings.CellSize));

    /// <summary>The nearest walkable point within <paramref name="maxDistance"/> of <paramref name="point"/> (straight-line distance), or none.</summary>
    public bool Sample(Vector3 point, float maxDistance, out Vector3 position, out int cell)
    {
        position = default;
        cell = -1;
        if (!(maxDistance >= 0f) || !float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z))
        {
            return false;
        }

        var (cx, cz) = CellOf(point);
        var size = Settings.CellSize;
        var best = maxDistance * maxDistance;
        var maxRing = (int)MathF.Ceiling(maxDistance / size) + 1;
        for (var ring = 0; ring <= maxRing; ring++)
        {
            // No cell of this ring can be nearer than this.
            var nearest = MathF.Max(0f, (ring - 1) * size);
            if (nearest * nearest > best)
            {
                break;
            }

            for (var dz = -ring; dz <= ring; dz++)
            {
                var edge = dz == -ring || dz == ring;
                for (var dx = -ring; dx <= ring; dx += edge ? 1 : 2 * ring)
                {
                    var x = cx + dx;
                    var z = cz + dz;
                    if (!IsWalkable(x, z))
                    {
                        if (ring == 0)
                        {
                            break;
                        }

                        continue;
                    }

                    var c = ClosestInCell(x, z, point);
                    var d = Vector3.DistanceSquared(c, point);
                    if (d <= best)
                    {
                        best = d;
                        position = c;
                        cell = Index(x, z);
                    }

                    if (ring == 0)
                    {
                        break;
                    }
                }
            }
        }

        return cell >= 0;
    }

    /// <summary>
    /// Plans from <paramref name="start"/> to <paramref name="goal"/> (cells) with A* over the
    /// 8-connected grid. When the goal cannot be reached the path leads to the reachable cell
    /// nearest to it. Writes smoothed corners (world points, start excluded) into <paramref name="corners"/>.
    /// </summary>
    public bool FindPath(int start, int goal, Vector3 goalPoint, List<Vector3> corners)
    {
        corners.Clear();
        if (start < 0 || goal < 0 || !_walkable[start] || !_walkable[goal])
        {
            return false;
        }

        if (start == goal)
        {
            corners.Add(goalPoint);
            return true;
        }

        var end = Search(start, goal);
        Smooth(start, end, end == goal ? goalPoint : CellCentre(end), corners);
        return end == goal;
    }

    /// <summary>Whether an agent can walk straight from cell <paramref name="a"/> to cell <paramref name="b"/>.</summary>
    public bool LineWalkable(int a, int b)
    {
        int x0 = a % Width, z0 = a / Width, x1 = b % Width, z1 = b / Width;
        var steps = Math.Max(Math.Abs(x1 - x0), Math.Abs(z1 - z0)) * 2;
        if (steps == 0)
        {
            return true;
        }

        var px = x0;
        var pz = z0;
        for (var i = 1; i <= steps; i++)
        {
            var t = (float)i / steps;
            var x = (int)MathF.Round(x0 + ((x1 - x0) * t));
            var z = (int)MathF.Round(z0 + ((z1 - z0) * t));
            if (x == px && z == pz)
            {
                continue;
            }

            if (!Joined(px, pz, x, z) || (x != px && z != pz && (!Joined(px, pz, x, pz) || !Joined(px, pz, px, z))))
            {
                return false;
            }

            px = x;
            pz = z;
        }

        return true;
    }

    /// <summary>Surface height under a point, blended between neighbouring joined cells.</summary>
    public float SurfaceHeight(Vector3 p, int cell)
    {
        var size = Settings.CellSize;
        var fx = ((p.X - Origin.X) / size) - 0.5f;
        var fz = ((p.Z - Origin.Z) / size) - 0.5f;
        var x0 = (int)MathF.Floor(fx);
        var z0 = (int)MathF.Floor(fz);
        var tx = fx - x0;
        var tz = fz - z0;
        var h = _height[cell];
        float Sample(int x, int z) => IsWalkable(x, z) && MathF.Abs(_height[Index(x, z)] - h) <= Settings.StepHeight ? _height[Index(x, z)] : h;
        var a = Sample(x0, z0);
        var b = Sample(x0 + 1, z0);
        var c = Sample(x0, z0 + 1);
        var d = Sample(x0 + 1, z0 + 1);
        return Mathx.LerpUnclamped(Mathx.LerpUnclamped(a, b, tx), Mathx.LerpUnclamped(c, d, tx), tz);
    }

    internal int Index(int x, int z) => (z * Width) + x;

    internal bool Joined(int ax, int az, int bx, int bz) =>
        IsWalkable(ax, az) && IsWalkable(bx, bz) && MathF.Abs(_height[Index(ax, az)] - _height[Index(bx, bz)]) <= Settings.StepHeight;

    private Vector3 ClosestInCell(int x, int z, Vector3 p)
    {
        var size = Settings.CellSize;
        var minX = Origin.X + (x * size);
        var minZ = Origin.Z + (z * size);
        return new Vector3(Math.Clamp(p.X, minX, minX + size), _height[Index(x, z)], Math.Clamp(p.Z, minZ, minZ + size));
    }

    private int Search(int start, int goal)
    {
        if (++_search == int.MaxValue)
        {
            Array.Clear(_stamp);
            _search = 1;
        }

        var gx = goal % Width;
        var gz = goal / Width;
        _heapCount = 0;
        Touch(start, 0f, -1);
        Push(start, Heuristic(start % Width, start / Width, gx, gz));
        var best = start;
        var bestH = float.MaxValue;
        var expanded = 0;
        while (_heapCount > 0)
        {
            var cell = Pop();
            if (_closed[cell])
            {
                continue;
            }

            _closed[cell] = true;
            expanded++;
            if (cell == goal)
            {
                best = goal;
                break;
            }

            var x = cell % Width;
            var z = cell / Width;
            var h = Heuristic(x, z, gx, gz);
            if (h < bestH)
            {
                bestH = h;
                best = cell;
            }

            for (var k = 0; k < 8; k++)
            {
                var nx = x + s_dx[k];
                var nz = z + s_dz[k];
                if (!Joined(x, z, nx, nz))
                {
                    continue;
                }

                // No corner cutting: a diagonal needs both side cells.
                if (k >= 4 && (!Joined(x, z, nx, z) || !Joined(x, z, x, nz)))
                {
                    continue;
                }

                var n = Index(nx, nz);
                var g = _g[cell] + (k >= 4 ? Diagonal : 1f);
                if (_stamp[n] == _search && (_closed[n] || g >= _g[n]))
                {
                    continue;
                }

                Touch(n, g, cell);
                Push(n, g + Heuristic(nx, nz, gx, gz));
            }
        }

        LastExpanded = expanded;
        return best;
    }

    private void Smooth(int start, int end, Vector3 endPoint, List<Vector3> corners)
    {
        // Walk back from the end to collect the cells, then keep only the cells where the
        // straight line from the last kept one stops being walkable.
        var count = 0;
        for (var c = end; c != -1; c = _from[c])
        {
            _heapCell[count++] = c;
        }

        // _heapCell now holds end..start; read it backwards.
        var anchor = start;
        for (var i = count - 2; i >= 0; i--)
        {
            var next = _heapCell[i];
            if (i == 0 || !LineWalkable(anchor, _heapCell[i - 1]))
            {
                if (i == 0)
                {
                    break;
                }

                corners.Add(CellCentre(next));
                anchor = next;
            }
        }

        corners.Add(endPoint);
    }

    private void Touch(int cell, float g, int from)
    {
        if (_stamp[cell] != _search)
        {
            _stamp[cell] = _search;
            _closed[cell] = false;
        }

        _g[cell] = g;
        _from[cell] = from;
    }

    private float Heuristic(int x, int z, int gx, int gz)
    {
        var dx = Math.Abs(x - gx);
        var dz = Math.Abs(z - gz);
        return Math.Max(dx, dz) + ((Diagonal - 1f) * Math.Min(dx, dz));
    }

    private void Push(int cell, float key)
    {
        if (_heapCount == _heapCell.Length)
        {
            return;
        }

        var i = _heapCount++;
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (_heapKey[parent] <= key)
            {
                break;
            }

            _heapCell[i] = _heapCell[parent];
            _heapKey[i] = _heapKey[parent];
            i = parent;
        }

        _heapCell[i] = cell;
        _heapKey[i] = key;
    }

    private int Pop()
    {
        var top = _heapCell[0];
        var lastCell = _heapCell[--_heapCount];
        var lastKey = _heapKey[_heapCount];
        var i = 0;
        while (true)
        {
            var child = (i * 2) + 1;
            if (child >= _heapCount)
            {
                break;
            }

            if (child + 1 < _heapCount && _heapKey[child + 1] < _heapKey[child])
            {
                child++;
            }

            if (_heapKey[child] >= lastKey)
            {
                break;
            }

            _heapCell[i] = _heapCell[child];
            _heapKey[i] = _heapKey[child];
            i = child;
        }

        _heapCell[i] = lastCell;
        _heapKey[i] = lastKey;
        return top;
    }
}
