using System.Numerics;

namespace FeralArena.Platform;

/// <summary>
/// A baked walkable grid: each column of the level's plan holds the heights of the walkable
/// surfaces in it (a floor, a ramp, a roof above). A span links to the spans of the four
/// neighbouring columns that an agent can step to. Spans closer to a wall or drop than the
/// agent radius are gone, so an agent's centre may go anywhere on what is left.
/// This file holds the grid and its queries; baking is in NavMeshData.Bake.cs, path search in
/// NavMeshData.Paths.cs.
/// </summary>
internal sealed partial class NavMeshData
{
    private readonly int[] _columnStart;
    private readonly float[] _spanY;
    private readonly int[] _links;
    private readonly int[] _region;
    private readonly int[] _spanColumn;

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
        _scratch = new SearchNode[n];
        _cellX = new short[n];
        _cellZ = new short[n];
        for (var i = 0; i < n; i++)
        {
            _cellX[i] = (short)(_spanColumn[i] % Math.Max(1, width));
            _cellZ[i] = (short)(_spanColumn[i] / Math.Max(1, width));
        }

        _open = new NodeHeap(n);
    }

    public NavMeshBuildSettings Settings { get; }

    public float CellSize { get; }

    public float MinX { get; }

    public float MinZ { get; }

    public int Width { get; }

    public int Depth { get; }

    public int SpanCount => _spanY.Length;

    public int RegionCount { get; }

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
}
