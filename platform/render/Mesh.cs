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
    /// </summary>
    public static Mesh Combine(ReadOnlySpan<MeshPiece> pieces, ColorPalette? palette, string name = "combined")
    {
        var vertexCount = 0;
        var indexCount = 0;
        foreach (var p in pieces)
        {
            vertexCount += p.Mesh.VertexCount;
            indexCount += p.Mesh._triangles.Length;
        }

        var v = new Vector3[vertexCount];
        var n = new Vector3[vertexCount];
        var uv = new Vector2[vertexCount];
        var t = new int[indexCount];
        var vi = 0;
        var ti = 0;
        foreach (var p in pieces)
        {
            var m = p.Matrix;
            // Normals go through the inverse transpose, so a squashed sphere still lights as one.
            Matrix4x4.Invert(m, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            // Every corner of a piece on one texel: no slope for the sampler to filter or pick a mip level by.
            var texel = palette?.Uv(p.Color);
            var src = p.Mesh;
            for (var i = 0; i < src.VertexCount; i++)
            {
                v[vi + i] = Vector3.Transform(src._vertices[i], m);
                var normal = Vector3.TransformNormal(src._normals[i], normalMatrix);
                n[vi + i] = normal.LengthSquared() > 1e-20f ? Vector3.Normalize(normal) : Vector3.UnitY;
                uv[vi + i] = texel ?? src._uv[i];
            }

            // A mirroring piece turns its faces inside out unless their winding turns too.
            var mirrored = m.GetDeterminant() < 0f;
            var tris = src._triangles;
            for (var i = 0; i < tris.Length; i += 3)
            {
                t[ti + i] = vi + tris[i];
                t[ti + i + 1] = vi + tris[mirrored ? i + 2 : i + 1];
                t[ti + i + 2] = vi + tris[mirrored ? i + 1 : i + 2];
            }

            vi += src.VertexCount;
            ti += tris.Length;
        }

        return new Mesh(v, t, n, uv, name);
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
