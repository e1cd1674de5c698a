using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// The island's modelling kit: bevelled boxes, lathed solids, rocks and a small builder that
/// faces every triangle along its normals, so models are placements of these, combined per
/// palette into one mesh (see <see cref="Mesh.Combine"/>).
/// </summary>
public static class Shapes
{
    /// <summary>
    /// A box of <paramref name="size"/> whose edges are cut at 45 degrees <paramref name="bevel"/>
    /// metres deep, flat shaded: the cut edges catch the light, which is what reads as finish.
    /// </summary>
    public static Mesh BevelBox(Vector3 size, float bevel)
    {
        var bevelled = ArenaSession.Cache<(Vector3, float), Mesh>("bevelled boxes");
        lock (bevelled)
        {
            if (!bevelled.TryGetValue((size, bevel), out var mesh))
            {
                mesh = MakeBevelBox(size, bevel);
                bevelled[(size, bevel)] = mesh;
            }

            return mesh;
        }
    }

    /// <summary>A unit bevelled cube (edges cut by <paramref name="bevel"/> of its side), to be scaled as a part.</summary>
    public static Mesh UnitBevel(float bevel = 0.12f) => BevelBox(Vector3.One, bevel);

    private static Mesh MakeBevelBox(Vector3 size, float bevel)
    {
        var b = new ShapeBuilder();
        var h = size / 2f;
        var bv = MathF.Min(bevel, MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 0.95f);
        var i = h - new Vector3(bv);
        // Main faces.
        for (var axis = 0; axis < 3; axis++)
        {
            for (var s = -1; s <= 1; s += 2)
            {
                var n = Axis(axis) * s;
                var u = Axis((axis + 1) % 3);
                var w = Axis((axis + 2) % 3);
                var c = n * Get(h, axis);
                var hu = u * Get(i, (axis + 1) % 3);
                var hw = w * Get(i, (axis + 2) % 3);
                b.Quad(c - hu - hw, c + hu - hw, c + hu + hw, c - hu + hw, n);
            }
        }

        // Edge strips between two main faces.
        for (var a = 0; a < 3; a++)
        {
            var c3 = (a + 1) % 3;
            var c2 = (a + 2) % 3;
            for (var sa = -1; sa <= 1; sa += 2)
            {
                for (var sb = -1; sb <= 1; sb += 2)
                {
                    var ea = Axis(c3) * sa;
                    var eb = Axis(c2) * sb;
                    var along = Axis(a) * Get(i, a);
                    var p0 = (ea * Get(h, c3)) + (eb * Get(i, c2));
                    var p1 = (ea * Get(i, c3)) + (eb * Get(h, c2));
                    b.Quad(p0 - along, p0 + along, p1 + along, p1 - along, Vector3.Normalize(ea + eb));
                }
            }
        }

        // Corner triangles.
        for (var sx = -1; sx <= 1; sx += 2)
        {
            for (var sy = -1; sy <= 1; sy += 2)
            {
                for (var sz = -1; sz <= 1; sz += 2)
                {
                    var sg = new Vector3(sx, sy, sz);
                    b.Triangle(sg * new Vector3(h.X, i.Y, i.Z), sg * new Vector3(i.X, h.Y, i.Z), sg * new Vector3(i.X, i.Y, h.Z), Vector3.Normalize(sg));
                }
            }
        }

        return b.Build("bevel box");
    }

    /// <summary>
    /// A solid of revolution round y: <paramref name="profile"/> is (radius, height) from the
    /// bottom up; a radius of 0 closes the end. <paramref name="smooth"/> shades it round, else each
    /// ring of faces is flat (a turned, faceted look).
    /// </summary>
    public static Mesh Lathe(ReadOnlySpan<Vector2> profile, int segments, bool smooth = true, string name = "lathe")
    {
        var b = new ShapeBuilder();
        for (var k = 0; k + 1 < profile.Length; k++)
        {
            var p0 = profile[k];
            var p1 = profile[k + 1];
            var slope = new Vector2(p1.Y - p0.Y, -(p1.X - p0.X));
            if (slope.LengthSquared() < 1e-12f)
            {
                continue;
            }

            slope = Vector2.Normalize(slope);
            for (var s = 0; s < segments; s++)
            {
                var a0 = MathF.Tau * s / segments;
                var a1 = MathF.Tau * (s + 1) / segments;
                var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
                var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
                var q00 = (d0 * p0.X) + new Vector3(0, p0.Y, 0);
                var q10 = (d1 * p0.X) + new Vector3(0, p0.Y, 0);
                var q11 = (d1 * p1.X) + new Vector3(0, p1.Y, 0);
                var q01 = (d0 * p1.X) + new Vector3(0, p1.Y, 0);
                if (smooth)
                {
                    var n0 = Vector3.Normalize((d0 * slope.X) + new Vector3(0, slope.Y, 0));
                    var n1 = Vector3.Normalize((d1 * slope.X) + new Vector3(0, slope.Y, 0));
                    b.QuadSmooth(q00, q10, q11, q01, n0, n1, n1, n0);
                }
                else
                {
                    var mid = (d0 + d1) * 0.5f;
                    b.Quad(q00, q10, q11, q01, Vector3.Normalize((Vector3.Normalize(mid) * slope.X) + new Vector3(0, slope.Y, 0)));
                }
            }
        }

        // Flat caps where the profile ends off the axis.
        Cap(b, profile[0], segments, -1f);
        Cap(b, profile[^1], segments, 1f);
        return b.Build(name);
    }

    private static void Cap(ShapeBuilder b, Vector2 p, int segments, float up)
    {
        if (p.X <= 1e-5f)
        {
            return;
        }

        var centre = new Vector3(0, p.Y, 0);
        for (var s = 0; s < segments; s++)
        {
            var a0 = MathF.Tau * s / segments;
            var a1 = MathF.Tau * (s + 1) / segments;
            b.Triangle(centre, new Vector3(MathF.Cos(a0) * p.X, p.Y, MathF.Sin(a0) * p.X), new Vector3(MathF.Cos(a1) * p.X, p.Y, MathF.Sin(a1) * p.X), new Vector3(0, up, 0));
        }
    }

    /// <summary>
    /// A rock: an octahedron split <paramref name="detail"/> times (8, 32 or 128 faces), its corners pushed in and out by <paramref name="seed"/>,
    /// flat shaded so every facet shows. Unit size round the origin, the bottom flattened.
    /// </summary>
    public static Mesh Rock(int seed, int detail = 2)
    {
        var rng = new Random(seed);
        List<Vector3> pts = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        List<(int, int, int)> tris = [(2, 0, 4), (2, 4, 1), (2, 1, 5), (2, 5, 0), (3, 4, 0), (3, 1, 4), (3, 5, 1), (3, 0, 5)];
        for (var level = 0; level < detail; level++)
        {
            var mids = new Dictionary<(int, int), int>();
            var next = new List<(int, int, int)>();
            int Mid(int a, int c)
            {
                var key = a < c ? (a, c) : (c, a);
                if (!mids.TryGetValue(key, out var m))
                {
                    m = pts.Count;
                    pts.Add(Vector3.Normalize(pts[a] + pts[c]));
                    mids[key] = m;
                }

                return m;
            }

            foreach (var (a, c, d) in tris)
            {
                var ab = Mid(a, c);
                var bc = Mid(c, d);
                var ca = Mid(d, a);
                next.Add((a, ab, ca));
                next.Add((ab, c, bc));
                next.Add((ca, bc, d));
                next.Add((ab, bc, ca));
            }

            tris = next;
        }

        for (var k = 0; k < pts.Count; k++)
        {
            var p = pts[k] * (0.78f + ((float)rng.NextDouble() * 0.34f));
            p.Y = p.Y < -0.25f ? -0.25f - ((p.Y + 0.25f) * 0.15f) : p.Y;
            pts[k] = p * 0.5f;
        }

        var b = new ShapeBuilder();
        foreach (var (a, c, d) in tris)
        {
            var n = Vector3.Cross(pts[d] - pts[a], pts[c] - pts[a]);
            var centre = (pts[a] + pts[c] + pts[d]) / 3f;
            if (Vector3.Dot(n, centre) < 0)
            {
                n = -n;
            }

            b.Triangle(pts[a], pts[c], pts[d], Vector3.Normalize(n));
        }

        return b.Build("rock");
    }

    private static Vector3 Axis(int i) => i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;

    private static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;
}

/// <summary>Collects triangles, each turned to face along the normal it is given: the engine's builder with the art's shapes of faces.</summary>
public sealed class ShapeBuilder
{
    // Bevels make slivers the engine's primitives never do: keep all but the truly empty.
    private readonly MeshBuilder _b = new(1e-16f);

    public int VertexCount => _b.VertexCount;

    public int Add(Vector3 p, Vector3 n, Vector2 uv = default) => _b.Add(p, n, uv);

    /// <summary>A triangle of indices already added, kept in the order given (front: (c - a) x (b - a) points out).</summary>
    public void Raw(int a, int b, int c) => _b.Raw(a, b, c);

    /// <summary>A triangle of indices already added, wound to face along their normals.</summary>
    public void Index(int a, int b, int c) => _b.Triangle(a, b, c);

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 n) => Index(Add(a, n, new Vector2(0, 0)), Add(b, n, new Vector2(1, 0)), Add(c, n, new Vector2(0, 1)));

    /// <summary>A flat quad; texture coordinates run 0..1 from the first corner.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
    {
        var i0 = Add(a, n, new Vector2(0, 1));
        var i1 = Add(b, n, new Vector2(1, 1));
        var i2 = Add(c, n, new Vector2(1, 0));
        var i3 = Add(d, n, new Vector2(0, 0));
        Index(i0, i1, i2);
        Index(i0, i2, i3);
    }

    public void QuadSmooth(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 na, Vector3 nb, Vector3 nc, Vector3 nd)
    {
        var i0 = Add(a, na);
        var i1 = Add(b, nb);
        var i2 = Add(c, nc);
        var i3 = Add(d, nd);
        Index(i0, i1, i2);
        Index(i0, i2, i3);
    }

    /// <summary>A quad seen from both sides (a blade, a flag): two faces back to back.</summary>
    public void DoubleQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD)
    {
        var n = Vector3.Normalize(Vector3.Cross(d - a, b - a));
        foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
        {
            var i0 = Add(a, n * side, uvA);
            var i1 = Add(b, n * side, uvB);
            var i2 = Add(c, n * side, uvC);
            var i3 = Add(d, n * side, uvD);
            Index(i0, i1, i2);
            Index(i0, i2, i3);
        }
    }

    public Mesh Build(string name) => _b.Build(name);
}
