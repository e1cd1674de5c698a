using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// The island's ground: a field of gentle swells (its collider is the same triangles) whose
/// rim rolls down over a beach into the sea, painted from one colour map of grass patches,
/// worn paths, sand and wet sand; and the sea round it, its waves moving, its foam at the shore.
/// </summary>
public static class IslandGround
{
    /// <summary>Half the side of the square the ground mesh and its colour map cover, in metres.</summary>
    public const float Extent = 76f;

    /// <summary>Height of the sea's surface at rest.</summary>
    public const float SeaLevel = -2.2f;

    /// <summary>Where the field's flat top ends (the walkable box is 0.5 m wider).</summary>
    private const float FieldEdge = 59.6f;

    private const int MapSize = 1024;

    /// <summary>How far in from the field's edge the ground stays flat, meeting the rim and the fence level.</summary>
    private const float EdgeFlat = 3.6f;

    /// <summary>The field's collider reaches just past the invisible walls.</summary>
    private const float ColliderEdge = 60.2f;

    /// <summary>Flat ground round a pad (at least one grid cell), then the blend up into the swells.</summary>
    private const float PadMargin = 4.2f;

    private const float PadBlend = 7f;

    private static readonly Color s_grass = Color.FromHex("#6a9a45");
    private static readonly Color s_grassDark = Color.FromHex("#4c7a34");
    private static readonly Color s_grassDry = Color.FromHex("#93a653");
    private static readonly Color s_dirt = Color.FromHex("#a58a60");
    private static readonly Color s_dirtDark = Color.FromHex("#86704d");
    private static readonly Color s_sand = Color.FromHex("#d8c38d");
    private static readonly Color s_sandWet = Color.FromHex("#b09a6c");

    // Worn paths between the spawn, the platform and the houses' doors (x, z pairs).
    private static readonly (Vector2 A, Vector2 B)[] s_paths =
    [
        (new(0, -50), new(0, -20)), (new(0, -20), new(0, 6)), (new(0, -20), new(-20, -24)), (new(-20, -24), new(-36, -31)),
        (new(0, -20), new(24, -28)), (new(24, -28), new(41, -37)), (new(0, 6), new(-16, 4)), (new(-16, 4), new(-26, 5)),
        (new(0, 24), new(10, 36)), (new(10, 36), new(11, 39)), (new(4, 8), new(22, 16)), (new(22, 16), new(34, 20)),
    ];

    // Worn patches where feet gather: before doors, round the platform.
    private static readonly (Vector2 Centre, float Radius)[] s_patches =
    [
        (new(0, -44), 4f), (new(-26, 5), 3.5f), (new(34, 20), 3f), (new(11, 39), 3.5f), (new(-36, -31), 3f), (new(41, -37), 3f), (new(0, 10), 5f),
    ];

    private static readonly Lazy<Texture> s_map = new(PaintMap);
    private static readonly Lazy<Mesh> s_mesh = new(MakeMesh);

    // Four across: a view from the field leaves about half of them out, for a few more draws.
    private static readonly Lazy<Mesh[]> s_tiles = new(() => [.. Platform.Mesh.Tiles(s_mesh.Value, Extent / 2f, "island ground")]);

    // The ground mesh's grid lines (the same along x and z) and its heights there.
    private static readonly float[] s_steps = GridSteps();
    private static readonly Lazy<float[]> s_heights = new(GridHeights);

    /// <summary>
    /// Height of the ground at (x, z) as designed: the field's gentle relief (flat on the pads
    /// where houses, the platform, walls, crates and boards stand, and along the edge), then the
    /// rim rolling down to the sea bed beyond the beach. What feet stand on is
    /// <see cref="SurfaceHeight"/>, the mesh made from it.
    /// </summary>
    public static float Height(float x, float z)
    {
        var d = Rim(x, z);
        if (d <= 0f)
        {
            return Relief(x, z) * Smooth(EdgeFlat, EdgeFlat + 8f, -d) * PadMask(x, z);
        }

        // A rounded lip, then the beach at a gentle slope, wavy along the shore, then the sea bed.
        var lip = -0.38f * Smooth(0f, 1.1f, d);
        var beach = -1.75f * MathF.Pow(Mathx.Clamp01((d - 1.1f) / 6.5f), 1.15f);
        var bed = -1.6f * Smooth(7.6f, 15f, d);
        var wobble = (Fbm(x * 0.09f, z * 0.09f, 2) - 0.5f) * 0.7f * Smooth(1.5f, 4f, d) * (1f - Smooth(9f, 14f, d));
        return lip + beach + bed + wobble;
    }

    /// <summary>
    /// Height of the ground mesh at (x, z), exactly as its triangles (and the field's collider,
    /// made of the same ones) have it: where feet, trunks and tufts stand.
    /// </summary>
    public static float SurfaceHeight(float x, float z)
    {
        var steps = s_steps;
        var i = Cell(steps, x);
        var j = Cell(steps, z);
        var fx = Mathx.Clamp01((x - steps[i]) / (steps[i + 1] - steps[i]));
        var fz = Mathx.Clamp01((z - steps[j]) / (steps[j + 1] - steps[j]));
        var h = s_heights.Value;
        var n = steps.Length;
        var a = h[(j * n) + i];
        var b = h[(j * n) + i + 1];
        var c = h[((j + 1) * n) + i];
        var e = h[((j + 1) * n) + i + 1];
        // The cell's two triangles meet along the diagonal from b to c.
        return fx + fz <= 1f
            ? a + ((b - a) * fx) + ((c - a) * fz)
            : e + ((c - e) * (1f - fx)) + ((b - e) * (1f - fz));
    }

    /// <summary>
    /// The field's triangles up to just past the invisible walls, facing up for the physics
    /// (counter-clockwise seen from above), in the space of an object at height 0.
    /// </summary>
    public static (Vector3[] Vertices, int[] Indices) FieldCollider()
    {
        var steps = s_steps;
        var first = Array.FindIndex(steps, v => v >= -ColliderEdge);
        var last = Array.FindLastIndex(steps, v => v <= ColliderEdge);
        var n = last - first + 1;
        var h = s_heights.Value;
        var verts = new Vector3[n * n];
        for (var j = 0; j < n; j++)
        {
            for (var i = 0; i < n; i++)
            {
                var (si, sj) = (first + i, first + j);
                verts[(j * n) + i] = new Vector3(steps[si], h[(sj * steps.Length) + si], steps[sj]);
            }
        }

        // The drawn mesh's triangles, wound the other way round.
        return (verts, GridTriangles(n, facingUp: false));
    }

    /// <summary>The field's lowest and highest points, for what must stay clear below or above it.</summary>
    public static (float Low, float High) FieldRange()
    {
        var (verts, _) = FieldCollider();
        var (low, high) = (float.MaxValue, float.MinValue);
        foreach (var v in verts)
        {
            (low, high) = (MathF.Min(low, v.Y), MathF.Max(high, v.Y));
        }

        return (low, high);
    }

    /// <summary>
    /// Long low swells, about a metre from hollow to crest over 40 to 90 m: enough for the light
    /// to model the field and to hide a monster's feet far off, never enough to hide a monster
    /// or to slow anyone down.
    /// </summary>
    private static float Relief(float x, float z) =>
        (0.42f * MathF.Sin((0.083f * x) + 0.7f) * MathF.Cos((0.071f * z) - 0.4f))
        + (0.26f * MathF.Sin((0.052f * (x - (0.6f * z))) + 1.3f))
        + (0.18f * MathF.Sin((0.11f * z) + (0.04f * x) + 2.1f));

    /// <summary>0 on the pads and their margins, rising to 1 away from them.</summary>
    private static float PadMask(float x, float z)
    {
        var mask = 1f;
        foreach (var (centre, half) in ArenaLevel.FlatPads)
        {
            // Box distance: every grid cell that touches a pad has all its corners on the flat margin.
            var outside = MathF.Max(MathF.Abs(x - centre.X) - half.X, MathF.Abs(z - centre.Y) - half.Y);
            mask = MathF.Min(mask, Smooth(PadMargin, PadMargin + PadBlend, outside));
        }

        return mask;
    }

    private static int Cell(float[] steps, float v)
    {
        var k = Array.BinarySearch(steps, v);
        k = k >= 0 ? k : ~k - 1;
        return Math.Clamp(k, 0, steps.Length - 2);
    }

    private static float[] GridSteps()
    {
        // Coarse over the field, fine over the rim where the ground bends.
        var steps = new List<float>();
        for (var v = -56f; v <= 56.01f; v += 4f)
        {
            steps.Add(v);
        }

        float[] rim = [57, 58, 59, 59.6f, 59.9f, 60.2f, 60.5f, 60.8f, 61.2f, 62, 63, 64, 65, 66, 67, 68, 69, 70.5f, 72, 74, Extent];
        foreach (var r in rim)
        {
            steps.Add(r);
            steps.Add(-r);
        }

        steps.Sort();
        return [.. steps];
    }

    private static float[] GridHeights()
    {
        var steps = s_steps;
        var n = steps.Length;
        var h = new float[n * n];
        for (var j = 0; j < n; j++)
        {
            for (var i = 0; i < n; i++)
            {
                h[(j * n) + i] = Height(steps[i], steps[j]);
            }
        }

        return h;
    }

    /// <summary>The ground object's mesh, in the space of an object at height 0.</summary>
    public static Mesh Mesh => s_mesh.Value;

    /// <summary>The ground mesh in square tiles (the same triangles), drawn so that a view sends only the ones it sees.</summary>
    public static IReadOnlyList<Mesh> Tiles => s_tiles.Value;

    /// <summary>The painted colour map over the whole ground mesh.</summary>
    public static Material Material(Palette _) => new(Color.White, s_map.Value) { Name = "island ground" };

    /// <summary>
    /// The sea: a wide plane of moving waves (its texture is repainted each frame, a few
    /// thousand texels) and a ring of foam along the shore that the swell covers and uncovers.
    /// </summary>
    public static void Sea(Transform? parent)
    {
        var waves = SeaWaves.MakeTexture();
        var seaObj = new GameObject("Sea", parent);
        seaObj.Transform.Position = new Vector3(0, SeaLevel, 0);
        var sea = seaObj.AddComponent(new MeshRenderer
        {
            Mesh = Platform.Mesh.Plane(900f, 900f / 9f),
            Materials = [new Material(Color.White, waves) { Name = "sea" }],
            CastShadows = false,
            Ground = true,
        });
        var foamObj = new GameObject("Foam", parent);
        var foam = foamObj.AddComponent(new MeshRenderer
        {
            Mesh = FoamRing(),
            Materials = [new Material(Color.White, FoamTexture()) { Name = "foam" }],
            CastShadows = false,
            Ground = true,
        });
        seaObj.AddComponent(new SeaWaves { Texture = waves, Sea = sea.Transform, Foam = foam.Transform });
    }

    /// <summary>Distance outside the field's square (negative inside), rounded at the corners.</summary>
    private static float Rim(float x, float z)
    {
        var qx = MathF.Abs(x) - FieldEdge;
        var qz = MathF.Abs(z) - FieldEdge;
        if (qx <= 0f && qz <= 0f)
        {
            return MathF.Max(qx, qz);
        }

        return MathF.Sqrt((MathF.Max(qx, 0f) * MathF.Max(qx, 0f)) + (MathF.Max(qz, 0f) * MathF.Max(qz, 0f)));
    }

    private static Mesh MakeMesh()
    {
        var steps = s_steps;
        var heights = s_heights.Value;
        var n = steps.Length;
        var v3 = new Vector3[n * n];
        var normals = new Vector3[n * n];
        var uv = new Vector2[n * n];
        for (var j = 0; j < n; j++)
        {
            for (var i = 0; i < n; i++)
            {
                var x = steps[i];
                var z = steps[j];
                var k = (j * n) + i;
                v3[k] = new Vector3(x, heights[k], z);
                const float e = 0.25f;
                var dx = Height(x + e, z) - Height(x - e, z);
                var dz = Height(x, z + e) - Height(x, z - e);
                normals[k] = Vector3.Normalize(new Vector3(-dx, 2f * e, -dz));
                uv[k] = new Vector2((x + Extent) / (2f * Extent), (z + Extent) / (2f * Extent));
            }
        }

        return new Mesh(v3, GridTriangles(n, facingUp: true), normals, uv, "island ground");
    }

    /// <summary>Two triangles a cell of an n x n vertex grid (x along i, z along j).</summary>
    private static int[] GridTriangles(int n, bool facingUp)
    {
        var tris = new int[(n - 1) * (n - 1) * 6];
        var t = 0;
        for (var j = 0; j + 1 < n; j++)
        {
            for (var i = 0; i + 1 < n; i++)
            {
                var a = (j * n) + i;
                var b = a + 1;
                var c = a + n;
                var d = c + 1;
                // (a, b, c) faces up: (c - a) x (b - a) is +y.
                (tris[t], tris[t + 1], tris[t + 2]) = facingUp ? (a, b, c) : (a, c, b);
                (tris[t + 3], tris[t + 4], tris[t + 5]) = facingUp ? (b, d, c) : (b, c, d);
                t += 6;
            }
        }

        return tris;
    }

    private static Texture PaintMap()
    {
        var tex = new Texture(MapSize, MapSize, "island ground");
        var px = tex.Pixels;
        var texel = 2f * Extent / MapSize;
        for (var py = 0; py < MapSize; py++)
        {
            var z = (((py + 0.5f) * texel) - Extent);
            for (var pxi = 0; pxi < MapSize; pxi++)
            {
                var x = (((pxi + 0.5f) * texel) - Extent);
                px[(py * MapSize) + pxi] = GroundColor(x, z, pxi, py).ToColor32();
            }
        }

        tex.Apply();
        return tex;
    }

    private static Color GroundColor(float x, float z, int px, int py)
    {
        // Grass: broad patches of lush and dry, mottled finer, and a grain at the texel.
        var broad = Fbm(x * 0.045f, z * 0.045f, 3);
        var mottle = Fbm((x * 0.35f) + 17f, (z * 0.35f) + 5f, 2);
        var grain = Hash(px, py);
        var g = Color.Lerp(s_grassDark, s_grass, Smooth(0.25f, 0.6f, broad));
        g = Color.Lerp(g, s_grassDry, Smooth(0.6f, 0.85f, broad) * 0.8f);
        g = Color.Lerp(g, s_grassDark, Smooth(0.5f, 0.85f, mottle) * 0.45f);
        g = Shade(g, 0.92f + (grain * 0.14f));

        // The swells read in colour too: lusher and darker in the hollows, drier on the crests.
        // (The mesh's heights: the designed ones cost a pass over every pad, for a million texels.)
        var rim = Rim(x, z);
        var swell = rim < 0f ? SurfaceHeight(x, z) : 0f;
        g = Color.Lerp(g, s_grassDark, Smooth(0f, -0.45f, swell) * 0.35f);
        g = Color.Lerp(g, s_grassDry, Smooth(0.1f, 0.6f, swell) * 0.4f);

        // Paths: worn earth with a ragged edge, the grass thin beside it.
        var path = float.MaxValue;
        foreach (var (a, b) in s_paths)
        {
            path = MathF.Min(path, SegmentDistance(new Vector2(x, z), a, b));
        }

        foreach (var (c, r) in s_patches)
        {
            path = MathF.Min(path, Vector2.Distance(new Vector2(x, z), c) - r + 1f);
        }

        var ragged = (Fbm(x * 0.6f, z * 0.6f, 2) - 0.5f) * 0.9f;
        var worn = 1f - Smooth(0.7f, 1.5f, path + ragged);
        var dirt = Color.Lerp(s_dirtDark, s_dirt, Smooth(0.3f, 0.7f, mottle));
        dirt = Shade(dirt, 0.9f + (grain * 0.18f));
        g = Color.Lerp(g, Color.Lerp(g, s_grassDry, 0.5f), (1f - Smooth(1.2f, 2.6f, path + ragged)) * 0.6f);
        g = Color.Lerp(g, dirt, worn);

        // Sand from the lip down, wet and darker towards the water's edge.
        var sandMix = Smooth(-0.6f, 0.9f, rim + (ragged * 0.8f));
        var h = rim < 0f ? swell : Height(x, z);
        var sand = Color.Lerp(s_sand, s_sandWet, Smooth(-1.4f, -2.05f, h));
        sand = Shade(sand, 0.94f + (grain * 0.1f) + ((mottle - 0.5f) * 0.08f));
        return Color.Lerp(g, sand, sandMix);
    }

    private static Mesh FoamRing()
    {
        // A band round the shore just above the sea's rest height, broken into tongues.
        var b = new ShapeBuilder();
        const int count = 360;
        var inner = new Vector3[count + 1];
        var outer = new Vector3[count + 1];
        for (var k = 0; k <= count; k++)
        {
            var p = Perimeter(k / (float)count);
            var (dIn, dOut) = ShoreBand(p);
            var dir = Outward(p);
            var pin = p + (dir * dIn);
            var pout = p + (dir * dOut);
            inner[k] = new Vector3(pin.X, Height(pin.X, pin.Y) + 0.03f, pin.Y);
            outer[k] = new Vector3(pout.X, SeaLevel - 0.12f, pout.Y);
        }

        for (var k = 0; k < count; k++)
        {
            var u0 = k * 0.25f;
            var u1 = (k + 1) * 0.25f;
            var i0 = b.Add(inner[k], Vector3.UnitY, new Vector2(u0, 0));
            var i1 = b.Add(inner[k + 1], Vector3.UnitY, new Vector2(u1, 0));
            var o0 = b.Add(outer[k], Vector3.UnitY, new Vector2(u0, 1));
            var o1 = b.Add(outer[k + 1], Vector3.UnitY, new Vector2(u1, 1));
            b.Index(i0, i1, o1);
            b.Index(i0, o1, o0);
        }

        return b.Build("foam");
    }

    /// <summary>Where along the outward line the band starts and ends: from a little up the beach to under the water.</summary>
    private static (float In, float Out) ShoreBand(Vector2 rimPoint)
    {
        // Walk outward from the field's edge to where the ground meets the foam's upper line.
        var dir = Outward(rimPoint);
        var top = SeaLevel + 0.22f;
        var dIn = 0f;
        for (var s = 0f; s < 16f; s += 0.05f)
        {
            var q = rimPoint + (dir * s);
            if (Height(q.X, q.Y) < top)
            {
                dIn = s;
                break;
            }
        }

        return (dIn, dIn + 2.2f);
    }

    /// <summary>A point on the field's rounded edge at fraction <paramref name="f"/> round it.</summary>
    private static Vector2 Perimeter(float f)
    {
        var a = f * MathF.Tau;
        var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
        // The square's edge along this direction.
        var scale = FieldEdge / MathF.Max(MathF.Abs(dir.X), MathF.Abs(dir.Y));
        return dir * scale;
    }

    private static Vector2 Outward(Vector2 p)
    {
        var q = new Vector2(MathF.Abs(p.X) >= FieldEdge - 0.01f ? MathF.Sign(p.X) : 0f, MathF.Abs(p.Y) >= FieldEdge - 0.01f ? MathF.Sign(p.Y) : 0f);
        return q == Vector2.Zero ? Vector2.Normalize(p) : Vector2.Normalize(q);
    }

    private static Texture FoamTexture()
    {
        var t = new Texture(64, 32, "foam");
        var px = t.Pixels;
        var water = Color.FromHex("#5fb2cc");
        for (var y = 0; y < 32; y++)
        {
            for (var x = 0; x < 64; x++)
            {
                var v = y / 31f;
                var lace = Fbm(x / 64f * 8f, y / 32f * 3f, 2, period: 8);
                var white = Smooth(0.05f, 0.25f, v) * (1f - Smooth(0.45f + (lace * 0.3f), 0.9f, v));
                var c = Color.Lerp(water, new Color(0.96f, 0.98f, 0.97f), white * (0.7f + (lace * 0.3f)));
                px[(y * 64) + x] = c.ToColor32();
            }
        }

        t.Apply();
        return t;
    }

    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    internal static float Smooth(float e0, float e1, float v)
    {
        var t = Mathx.Clamp01((v - e0) / (e1 - e0));
        return t * t * (3f - (2f * t));
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Mathx.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
        return Vector2.Distance(p, a + (ab * t));
    }

    internal static float Hash(int x, int y)
    {
        var h = (uint)((x * 374761393) + (y * 668265263));
        h = (h ^ (h >> 13)) * 1274126177u;
        return (h ^ (h >> 16)) / (float)uint.MaxValue;
    }

    /// <summary>Smooth value noise 0..1, <paramref name="octaves"/> layers; tiles every <paramref name="period"/> cells when given.</summary>
    internal static float Fbm(float x, float y, int octaves, int period = 0)
    {
        var sum = 0f;
        var amp = 1f;
        var total = 0f;
        for (var o = 0; o < octaves; o++)
        {
            sum += Value(x, y, period) * amp;
            total += amp;
            amp *= 0.5f;
            x = (x * 2f) + 13.1f;
            y = (y * 2f) + 7.7f;
            period *= 2;
        }

        return sum / total;
    }

    private static float Value(float x, float y, int period)
    {
        var ix = (int)MathF.Floor(x);
        var iy = (int)MathF.Floor(y);
        var fx = x - ix;
        var fy = y - iy;
        fx = fx * fx * (3f - (2f * fx));
        fy = fy * fy * (3f - (2f * fy));
        int Wrap(int v) => period > 0 ? ((v % period) + period) % period : v;
        var a = Hash(Wrap(ix), Wrap(iy));
        var b = Hash(Wrap(ix + 1), Wrap(iy));
        var c = Hash(Wrap(ix), Wrap(iy + 1));
        var d = Hash(Wrap(ix + 1), Wrap(iy + 1));
        return Mathx.LerpUnclamped(Mathx.LerpUnclamped(a, b, fx), Mathx.LerpUnclamped(c, d, fx), fy);
    }
}
