using System.Numerics;

namespace FeralArena.Platform;

/// <summary>
/// Triangles in object space: positions, normals, texture coordinates and indices. The factory
/// methods make the engine's primitives centred on the origin; called with their default sizes
/// they hand out one shared mesh each, so many copies draw in one instanced call.
/// </summary>
public sealed class Mesh
{
    // Made at the first ask; tests side by side may ask at once, and all get the one published.
    private static Mesh? s_box;
    private static Mesh? s_sphere;
    private static Mesh? s_capsule;
    private static Mesh? s_cylinder;
    private static Mesh? s_cone;
    private static Mesh? s_plane;
    private static Mesh? s_quad;

    private Vector3[] _vertices;
    private Vector3[] _normals;
    private Vector2[] _uv;
    private int[] _triangles;
    private Solid? _solid;
    private int _solidVersion;

    /// <summary>
    /// A mesh from the caller's data. Triangles are index triples; front faces wind clockwise seen
    /// from outside. Missing normals are computed (smooth), missing texture coordinates are zero.
    /// </summary>
    public Mesh(Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Vector2[]? uv = null, string name = "mesh")
    {
        Name = name;
        _vertices = vertices;
        _triangles = triangles;
        _normals = normals ?? [];
        _uv = uv ?? [];
        Validate();
    }

    public string Name { get; set; }

    public IReadOnlyList<Vector3> Vertices => _vertices;

    public IReadOnlyList<Vector3> Normals => _normals;

    public IReadOnlyList<Vector2> Uv => _uv;

    public IReadOnlyList<int> Triangles => _triangles;

    public int VertexCount => _vertices.Length;

    public int TriangleCount => _triangles.Length / 3;

    /// <summary>Object-space box around every vertex.</summary>
    public Vector3 BoundsMin { get; private set; }

    public Vector3 BoundsMax { get; private set; }

    /// <summary>Changes whenever the data changes, so the backend uploads again.</summary>
    public int Version { get; private set; }

    internal Vector3[] VertexArray => _vertices;

    internal Vector3[] NormalArray => _normals;

    internal Vector2[] UvArray => _uv;

    internal int[] TriangleArray => _triangles;

    /// <summary>
    /// One mesh of <paramref name="pieces"/> that always move together, each painted its colour
    /// from <paramref name="palette"/>: drawn with the palette's material it looks as the pieces
    /// did with flat materials of their own, in one draw instead of one each. Without a palette
    /// the pieces keep their texture coordinates and colours are ignored (a shadow's stand-in).
    /// Triangles wholly inside another piece that is a closed convex solid (a belly's back half in
    /// the torso, an eye's in the head) can never be seen and are left out.
    /// </summary>
    public static Mesh Combine(ReadOnlySpan<MeshPiece> pieces, ColorPalette? palette, string name = "combined")
    {
        var solids = new List<(Matrix4x4 ToLocal, Solid Solid, int Piece)>();
        for (var k = 0; k < pieces.Length; k++)
        {
            if (pieces[k].Mesh.ConvexSolid() is { } solid && Matrix4x4.Invert(pieces[k].Matrix, out var toLocal))
            {
                solids.Add((toLocal, solid, k));
            }
        }

        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var t = new List<int>();
        var remap = new List<int>();
        var placed = new List<Vector3>();
        var kept = new List<(int A, int B, int C)>();
        for (var k = 0; k < pieces.Length; k++)
        {
            var p = pieces[k];
            var m = p.Matrix;
            // Normals go through the inverse transpose, so a squashed sphere still lights as one.
            Matrix4x4.Invert(m, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            // Every corner of a piece on one texel: no slope for the sampler to filter or pick a mip level by.
            var texel = palette?.Uv(p.Color);
            var src = p.Mesh;
            placed.Clear();
            remap.Clear();
            for (var i = 0; i < src.VertexCount; i++)
            {
                placed.Add(Vector3.Transform(src._vertices[i], m));
                remap.Add(-1);
            }

            // A mirroring piece turns its faces inside out unless their winding turns too.
            var mirrored = m.GetDeterminant() < 0f;
            var tris = src._triangles;
            kept.Clear();
            for (var i = 0; i < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[mirrored ? i + 2 : i + 1], c = tris[mirrored ? i + 1 : i + 2];
                if (!Hidden(solids, k, placed[a], placed[b], placed[c]))
                {
                    kept.Add((a, b, c));
                    remap[a] = remap[b] = remap[c] = 0;
                }
            }

            // Corners in the piece's own order; all of them when it lost nothing.
            for (var i = 0; i < src.VertexCount; i++)
            {
                if (remap[i] < 0 && kept.Count * 3 < tris.Length)
                {
                    continue;
                }

                remap[i] = v.Count;
                v.Add(placed[i]);
                var normal = Vector3.TransformNormal(src._normals[i], normalMatrix);
                n.Add(normal.LengthSquared() > 1e-20f ? Vector3.Normalize(normal) : Vector3.UnitY);
                uv.Add(texel ?? src._uv[i]);
            }

            foreach (var (a, b, c) in kept)
            {
                t.Add(remap[a]);
                t.Add(remap[b]);
                t.Add(remap[c]);
            }
        }

        return new Mesh([.. v], [.. t], [.. n], [.. uv], name);
    }

    /// <summary>Whether a triangle lies wholly inside one of the solids other than its own piece's (convex: all three corners inside).</summary>
    private static bool Hidden(List<(Matrix4x4 ToLocal, Solid Solid, int Piece)> solids, int piece, Vector3 a, Vector3 b, Vector3 c)
    {
        foreach (var (toLocal, solid, owner) in solids)
        {
            if (owner != piece && solid.Inside(Vector3.Transform(a, toLocal)) && solid.Inside(Vector3.Transform(b, toLocal)) && solid.Inside(Vector3.Transform(c, toLocal)))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// This mesh's faces as the planes of a closed convex solid, or null when it is not one (open,
    /// flat or dented): every edge is shared by two faces and every corner lies on or behind every face.
    /// </summary>
    private Solid? ConvexSolid()
    {
        if (_solidVersion == Version + 1)
        {
            return _solid;
        }

        _solid = Solid.Of(_vertices, _triangles);
        _solidVersion = Version + 1;
        return _solid;
    }

    /// <summary>A closed convex solid as the planes of its faces (outward normals).</summary>
    private sealed class Solid(Vector4[] planes, float margin)
    {
        /// <summary>Strictly inside, by more than a small share of its size: a face lying on another's surface stays.</summary>
        public bool Inside(Vector3 p)
        {
            foreach (var plane in planes)
            {
                if ((plane.X * p.X) + (plane.Y * p.Y) + (plane.Z * p.Z) - plane.W > -margin)
                {
                    return false;
                }
            }

            return true;
        }

        public static Solid? Of(Vector3[] vertices, int[] triangles)
        {
            if (vertices.Length < 4 || triangles.Length < 12)
            {
                return null;
            }

            var min = vertices[0];
            var max = vertices[0];
            var centroid = Vector3.Zero;
            foreach (var p in vertices)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
                centroid += p;
            }

            centroid /= vertices.Length;
            var size = (max - min).Length();
            var eps = 1e-4f * size;
            var planes = new List<Vector4>();
            // Corners welded by position (a sphere's seam and poles repeat theirs) to see that every edge closes.
            var weld = new Dictionary<(int, int, int), int>();
            var ids = new int[vertices.Length];
            var cell = MathF.Max(eps, 1e-6f);
            for (var i = 0; i < vertices.Length; i++)
            {
                var key = ((int)MathF.Round(vertices[i].X / cell), (int)MathF.Round(vertices[i].Y / cell), (int)MathF.Round(vertices[i].Z / cell));
                if (!weld.TryGetValue(key, out var id))
                {
                    id = weld.Count;
                    weld[key] = id;
                }

                ids[i] = id;
            }

            var edges = new Dictionary<(int, int), int>();
            for (var i = 0; i < triangles.Length; i += 3)
            {
                var a = vertices[triangles[i]];
                var b = vertices[triangles[i + 1]];
                var c = vertices[triangles[i + 2]];
                var normal = Vector3.Cross(b - a, c - a);
                if (normal.Length() <= eps * eps)
                {
                    continue;
                }

                normal = Vector3.Normalize(normal);
                var d = Vector3.Dot(normal, a);
                if (Vector3.Dot(normal, centroid) > d)
                {
                    normal = -normal;
                    d = -d;
                }

                planes.Add(new Vector4(normal, d));
                for (var e = 0; e < 3; e++)
                {
                    var u = ids[triangles[i + e]];
                    var w = ids[triangles[i + ((e + 1) % 3)]];
                    var edge = u < w ? (u, w) : (w, u);
                    edges[edge] = edges.GetValueOrDefault(edge) + 1;
                }
            }

            foreach (var count in edges.Values)
            {
                if (count != 2)
                {
                    return null;
                }
            }

            foreach (var plane in planes)
            {
                foreach (var p in vertices)
                {
                    if (Vector3.Dot(new Vector3(plane.X, plane.Y, plane.Z), p) - plane.W > eps)
                    {
                        return null;
                    }
                }

                // A flat mesh is closed on both sides but holds nothing.
                if (Vector3.Dot(new Vector3(plane.X, plane.Y, plane.Z), centroid) - plane.W > -eps)
                {
                    return null;
                }
            }

            return new Solid([.. planes], eps);
        }
    }

    /// <summary>
    /// The mesh cut into square tiles <paramref name="tile"/> metres wide across x and z, each
    /// triangle in the tile that holds its centre, corners repeated where tiles meet: drawn
    /// together they are the same picture, and a view sees only some of them, so the tiles behind
    /// the camera are not drawn at all (a wide ground is otherwise sent whole every frame).
    /// Empty tiles are left out.
    /// </summary>
    public static List<Mesh> Tiles(Mesh mesh, float tile, string name = "tile")
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(tile);
        var cells = new Dictionary<(int X, int Z), List<int>>();
        var src = mesh._triangles;
        for (var i = 0; i < src.Length; i += 3)
        {
            var c = (mesh._vertices[src[i]] + mesh._vertices[src[i + 1]] + mesh._vertices[src[i + 2]]) / 3f;
            var key = ((int)MathF.Floor(c.X / tile), (int)MathF.Floor(c.Z / tile));
            if (!cells.TryGetValue(key, out var list))
            {
                cells[key] = list = [];
            }

            list.Add(i);
        }

        var tiles = new List<Mesh>(cells.Count);
        var remap = new int[mesh.VertexCount];
        foreach (var ((x, z), firsts) in cells.OrderBy(c => c.Key.Z).ThenBy(c => c.Key.X))
        {
            Array.Fill(remap, -1);
            var v = new List<Vector3>();
            var n = new List<Vector3>();
            var uv = new List<Vector2>();
            var t = new int[firsts.Count * 3];
            var k = 0;
            foreach (var first in firsts)
            {
                for (var e = 0; e < 3; e++)
                {
                    var corner = src[first + e];
                    if (remap[corner] < 0)
                    {
                        remap[corner] = v.Count;
                        v.Add(mesh._vertices[corner]);
                        n.Add(mesh._normals[corner]);
                        uv.Add(mesh._uv[corner]);
                    }

                    t[k++] = remap[corner];
                }
            }

            tiles.Add(new Mesh([.. v], t, [.. n], [.. uv], string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{name} {x},{z}")));
        }

        return tiles;
    }

    /// <summary>Replaces the data (same rules as the constructor).</summary>
    public void SetData(Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Vector2[]? uv = null)
    {
        _vertices = vertices;
        _triangles = triangles;
        _normals = normals ?? [];
        _uv = uv ?? [];
        Validate();
        Version++;
    }

    /// <summary>A box; the default is the shared unit cube.</summary>
    public static Mesh Box(Vector3? size = null)
    {
        if (size is null)
        {
            return LazyInitializer.EnsureInitialized(ref s_box, static () => MakeBox(Vector3.One));
        }

        return MakeBox(size.Value);
    }

    /// <summary>A sphere of <paramref name="radius"/>; the default is the shared one of diameter 1.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24)
    {
        if (radius == 0.5f && segments == 24)
        {
            return LazyInitializer.EnsureInitialized(ref s_sphere, static () => MakeSphere(0.5f, 24));
        }

        return MakeSphere(radius, segments);
    }

    /// <summary>A capsule along y, <paramref name="height"/> from tip to tip; the default is radius 0.5, height 2.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 20)
    {
        if (radius == 0.5f && height == 2f && segments == 20)
        {
            return LazyInitializer.EnsureInitialized(ref s_capsule, static () => MakeCapsule(0.5f, 2f, 20));
        }

        return MakeCapsule(radius, height, segments);
    }

    /// <summary>A capped cylinder along y; the default is radius 0.5, height 2.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 20)
    {
        if (radius == 0.5f && height == 2f && segments == 20)
        {
            return LazyInitializer.EnsureInitialized(ref s_cylinder, static () => MakeCylinder(0.5f, 0.5f, 2f, 20, "cylinder"));
        }

        return MakeCylinder(radius, radius, height, segments, "cylinder");
    }

    /// <summary>A cone along y with its base at -height/2 and its tip at +height/2; the default is radius 0.5, height 1.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 20)
    {
        if (radius == 0.5f && height == 1f && segments == 20)
        {
            return LazyInitializer.EnsureInitialized(ref s_cone, static () => MakeCylinder(0.5f, 0f, 1f, 20, "cone"));
        }

        return MakeCylinder(radius, 0f, height, segments, "cone");
    }

    /// <summary>A flat square in the xz plane facing +y; the default is the shared 10 x 10 one.</summary>
    public static Mesh Plane(float size = 10f, float uvTiles = 1f)
    {
        if (size == 10f && uvTiles == 1f)
        {
            return LazyInitializer.EnsureInitialized(ref s_plane, static () => MakePlane(10f, 1f));
        }

        return MakePlane(size, uvTiles);
    }

    /// <summary>A 1 x 1 square in the xy plane facing -z (towards a camera looking along +z).</summary>
    public static Mesh Quad() => LazyInitializer.EnsureInitialized(ref s_quad, static () => MakeQuad());

    private void Validate()
    {
        if (_triangles.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{Name}': the index count {_triangles.Length} is not a multiple of 3.");
        }

        if (_vertices.Length > 65535)
        {
            throw new ArgumentException($"Mesh '{Name}': {_vertices.Length} vertices; a mesh holds at most 65535 (split it).");
        }

        foreach (var i in _triangles)
        {
            if ((uint)i >= (uint)_vertices.Length)
            {
                throw new ArgumentException($"Mesh '{Name}': index {i} is outside its {_vertices.Length} vertices.");
            }
        }

        if (_normals.Length != 0 && _normals.Length != _vertices.Length)
        {
            throw new ArgumentException($"Mesh '{Name}': {_normals.Length} normals for {_vertices.Length} vertices.");
        }

        if (_uv.Length != 0 && _uv.Length != _vertices.Length)
        {
            throw new ArgumentException($"Mesh '{Name}': {_uv.Length} texture coordinates for {_vertices.Length} vertices.");
        }

        if (_normals.Length == 0)
        {
            _normals = SmoothNormals(_vertices, _triangles);
        }

        if (_uv.Length == 0)
        {
            _uv = new Vector2[_vertices.Length];
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        BoundsMin = _vertices.Length == 0 ? Vector3.Zero : min;
        BoundsMax = _vertices.Length == 0 ? Vector3.Zero : max;
    }

    private static Vector3[] SmoothNormals(Vector3[] v, int[] t)
    {
        var n = new Vector3[v.Length];
        for (var i = 0; i < t.Length; i += 3)
        {
            // Counter-clockwise front faces in a left-handed frame: the outward normal is (c - a) x (b - a).
            var face = Vector3.Cross(v[t[i + 2]] - v[t[i]], v[t[i + 1]] - v[t[i]]);
            n[t[i]] += face;
            n[t[i + 1]] += face;
            n[t[i + 2]] += face;
        }

        for (var i = 0; i < n.Length; i++)
        {
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        }

        return n;
    }

    private static Mesh MakeBox(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size / 2f;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two axes spanning the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var w = Vector3.Cross(n, u);
            var c = n * h;
            var hu = u * h;
            var hw = w * h;
            var i0 = b.Add(c - hu - hw, n, new Vector2(0, 1));
            var i1 = b.Add(c + hu - hw, n, new Vector2(1, 1));
            var i2 = b.Add(c + hu + hw, n, new Vector2(1, 0));
            var i3 = b.Add(c - hu + hw, n, new Vector2(0, 0));
            b.Quad(i0, i1, i2, i3);
        }

        return b.Build("box");
    }

    private static Mesh MakeSphere(float radius, int segments)
    {
        var b = new MeshBuilder();
        var rings = Math.Max(4, segments / 2);
        segments = Math.Max(6, segments);
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Add(n * radius, n, new Vector2((float)s / segments, (float)r / rings));
            }
        }

        var row = segments + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = (r * row) + s;
                b.Quad(a, a + 1, a + row + 1, a + row);
            }
        }

        return b.Build("sphere");
    }

    private static Mesh MakeCapsule(float radius, float height, int segments)
    {
        var b = new MeshBuilder();
        segments = Math.Max(6, segments);
        var half = MathF.Max(0f, (height / 2f) - radius);
        var capRings = Math.Max(3, segments / 4);
        var rings = (capRings * 2) + 1;
        var row = segments + 1;
        for (var r = 0; r <= rings; r++)
        {
            // Rings 0..capRings: top cap; capRings+1..rings: bottom cap, joined by the straight part.
            var top = r <= capRings;
            var phi = top ? MathF.PI / 2f * r / capRings : MathF.PI / 2f * (1 + ((float)(r - capRings - 1) / capRings));
            var yOff = top ? half : -half;
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                var p = (n * radius) + new Vector3(0, yOff, 0);
                b.Add(p, n, new Vector2((float)s / segments, 0.5f - (p.Y / MathF.Max(height, 1e-3f))));
            }
        }

        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = (r * row) + s;
                b.Quad(a, a + 1, a + row + 1, a + row);
            }
        }

        return b.Build("capsule");
    }

    private static Mesh MakeCylinder(float bottomRadius, float topRadius, float height, int segments, string name)
    {
        var b = new MeshBuilder();
        segments = Math.Max(3, segments);
        var h = height / 2f;
        var slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-6f);
        for (var s = 0; s <= segments; s++)
        {
            var theta = 2 * MathF.PI * s / segments;
            var dir = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            b.Add((dir * bottomRadius) + new Vector3(0, -h, 0), n, new Vector2((float)s / segments, 1));
            b.Add((dir * topRadius) + new Vector3(0, h, 0), n, new Vector2((float)s / segments, 0));
        }

        for (var s = 0; s < segments; s++)
        {
            var a = s * 2;
            b.Quad(a, a + 2, a + 3, a + 1);
        }

        Cap(b, bottomRadius, -h, -Vector3.UnitY, segments);
        if (topRadius > 0f)
        {
            Cap(b, topRadius, h, Vector3.UnitY, segments);
        }

        return b.Build(name);
    }

    private static void Cap(MeshBuilder b, float radius, float y, Vector3 n, int segments)
    {
        var centre = b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        var first = -1;
        for (var s = 0; s <= segments; s++)
        {
            var theta = 2 * MathF.PI * s / segments;
            var i = b.Add(new Vector3(MathF.Cos(theta) * radius, y, MathF.Sin(theta) * radius), n, new Vector2(0.5f + (MathF.Cos(theta) / 2), 0.5f + (MathF.Sin(theta) / 2)));
            if (first >= 0)
            {
                b.Triangle(centre, i - 1, i);
            }

            first = i;
        }
    }

    private static Mesh MakePlane(float size, float tiles)
    {
        var b = new MeshBuilder();
        var h = size / 2f;
        var n = Vector3.UnitY;
        var i0 = b.Add(new Vector3(-h, 0, -h), n, new Vector2(0, tiles));
        var i1 = b.Add(new Vector3(h, 0, -h), n, new Vector2(tiles, tiles));
        var i2 = b.Add(new Vector3(h, 0, h), n, new Vector2(tiles, 0));
        var i3 = b.Add(new Vector3(-h, 0, h), n, new Vector2(0, 0));
        b.Quad(i0, i1, i2, i3);
        return b.Build("plane");
    }

    private static Mesh MakeQuad()
    {
        var b = new MeshBuilder();
        var n = -Vector3.UnitZ;
        var i0 = b.Add(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 1));
        var i1 = b.Add(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 1));
        var i2 = b.Add(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 0));
        var i3 = b.Add(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 0));
        b.Quad(i0, i1, i2, i3);
        return b.Build("quad");
    }
}

/// <summary>
/// A mesh placed in a combined mesh's space as a child part would be under its parent (scale,
/// then turn in degrees, then position) and painted <see cref="Color"/>.
/// </summary>
public readonly record struct MeshPiece(Mesh Mesh, Color Color, Vector3 Position, Vector3 Scale, Vector3 Euler = default)
{
    /// <summary>The piece's matrix, composed as a transform composes its local one.</summary>
    public Matrix4x4 Matrix
    {
        get
        {
            var m = Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(Mathx.Euler(Euler));
            m.Translation = Position;
            return m;
        }
    }
}
