using System.Numerics;

namespace FeralArena.Platform;

/// <summary>
/// Collects vertices and triangles for a <see cref="Mesh"/>, ordering each triangle's corners so
/// it faces along its normals (the engine's front: (c - a) x (b - a) points out).
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _v = [];
    private readonly List<Vector3> _n = [];
    private readonly List<Vector2> _uv = [];
    private readonly List<int> _t = [];
    private readonly float _degenerate;

    /// <param name="degenerate">Triangles whose doubled area squared is below this are left out (nothing to see).</param>
    public MeshBuilder(float degenerate = 1e-14f) => _degenerate = degenerate;

    public int VertexCount => _v.Count;

    public int Add(Vector3 p, Vector3 n, Vector2 uv = default)
    {
        _v.Add(p);
        _n.Add(n);
        _uv.Add(uv);
        return _v.Count - 1;
    }

    /// <summary>A triangle of indices already added, kept in the order given.</summary>
    public void Raw(int a, int b, int c)
    {
        _t.Add(a);
        _t.Add(b);
        _t.Add(c);
    }

    /// <summary>A triangle of indices already added, wound to face along their normals.</summary>
    public void Triangle(int a, int b, int c)
    {
        var face = Vector3.Cross(_v[c] - _v[a], _v[b] - _v[a]);
        if (face.LengthSquared() < _degenerate)
        {
            return;
        }

        if (Vector3.Dot(face, _n[a] + _n[b] + _n[c]) >= 0)
        {
            Raw(a, b, c);
        }
        else
        {
            Raw(a, c, b);
        }
    }

    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    public Mesh Build(string name) => new([.. _v], [.. _t], [.. _n], [.. _uv], name);
}
