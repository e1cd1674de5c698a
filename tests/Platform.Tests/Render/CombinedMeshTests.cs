using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Platform.Tests.Render;

public class CombinedMeshTests
{
    // A squashed sphere, a mirrored box and a turned cone: what a creature's body is made of, and a
    // mirror; apart, so none hides another's faces.
    private static readonly MeshPiece[] s_pieces =
    [
        new(Mesh.Sphere(0.5f, 10), new Color(0.2f, 0.6f, 0.3f), new Vector3(0f, 1f, 0f), new Vector3(1f, 1.5f, 0.6f)),
        new(Mesh.Box(), new Color(0.1f, 0.1f, 0.1f), new Vector3(0.4f, 0.2f, 0.3f), new Vector3(-0.3f, 0.1f, 0.2f)),
        new(Mesh.Cone(0.5f, 1f, 8), new Color(0.2f, 0.6f, 0.3f), new Vector3(-0.6f, 1.6f, 0f), new Vector3(0.2f, 0.4f, 0.2f), new Vector3(10f, 30f, 20f)),
    ];

    [Fact]
    public void Pieces_land_where_child_parts_would_face_outwards_and_light_as_their_surface()
    {
        var palette = new ColorPalette(4);
        var combined = Mesh.Combine(s_pieces, palette);
        var parent = new GameObject("parent");
        // Where the current piece starts in the combined mesh: offset counts vertices, triOffset
        // counts triangle indices, three to a triangle.
        var offset = 0;
        var triOffset = 0;
        foreach (var piece in s_pieces)
        {
            // The yardstick: the same piece as an ordinary child object, whose world matrix says
            // where each vertex belongs.
            var part = ModelParts.Part("part", parent, piece.Mesh, new Material(), piece.Position, piece.Scale, piece.Euler);
            var world = part.Transform.LocalToWorld;
            var centre = Vector3.Transform(Vector3.Zero, world);
            for (var i = 0; i < piece.Mesh.VertexCount; i++)
            {
                var at = combined.Vertices[offset + i];
                Assert.True(Vector3.Distance(Vector3.Transform(piece.Mesh.Vertices[i], world), at) < 1e-4f, $"vertex {offset + i} is off its part's place");
                var n = combined.Normals[offset + i];
                Assert.Equal(1f, n.Length(), 3);
                // This picks the squashed sphere alone. The mirrored box has no rotation either,
                // so the mesh must be compared as well.
                if (piece.Euler == Vector3.Zero && ReferenceEquals(piece.Mesh, s_pieces[0].Mesh))
                {
                    // On an ellipsoid the surface's normal is the offset divided by the squared half-axes.
                    var expected = Vector3.Normalize((at - piece.Position) / (piece.Scale * piece.Scale));
                    Assert.True(Vector3.Dot(expected, n) > 0.999f, $"normal {offset + i} leans off the squashed surface");
                }
            }

            for (var i = 0; i < piece.Mesh.TriangleCount; i++)
            {
                var t = combined.Triangles;
                // The combined indices already point into the combined vertices, so the vertex
                // offset must not be added again.
                var (a, b, c) = (combined.Vertices[t[triOffset + (i * 3)]], combined.Vertices[t[triOffset + (i * 3) + 1]], combined.Vertices[t[triOffset + (i * 3) + 2]]);
                var face = Vector3.Cross(c - a, b - a);
                // A triangle without area, as may occur at a sphere's pole, has no direction to
                // face and would fail the strict test below.
                if (face.LengthSquared() < 1e-12f)
                {
                    continue;
                }

                // Front faces wind as the engine's primitives do; a mirrored piece keeps them on the outside.
                Assert.True(Vector3.Dot(face, ((a + b + c) / 3f) - centre) > 0f, $"triangle {i} of a piece faces inwards");
            }

            offset += piece.Mesh.VertexCount;
            triOffset += piece.Mesh.TriangleCount * 3;
        }
    }

    [Fact]
    public void Every_piece_samples_its_colour_and_a_full_palette_says_so()
    {
        // The argument is not the number of colours: with 2, the pieces' two colours and the red
        // and blue added below all fit, and the fifth is refused. That is the room of a 2 x 2
        // grid.
        var palette = new ColorPalette(2);
        var combined = Mesh.Combine(s_pieces, palette);
        // Two pieces share a colour and so a texel.
        Assert.Equal(2, palette.Count);
        var offset = 0;
        foreach (var piece in s_pieces)
        {
            var uv = combined.Uv[offset];
            // Texture coordinates run from 0 to 1, so scaling by the size and cutting off the
            // fraction gives the texel: 0.75 across a width of 2 is texel 1.
            var texel = palette.Texture.GetPixel((int)(uv.X * palette.Texture.Width), (int)(uv.Y * palette.Texture.Height));
            // Compared as bytes, because a component such as 0.2 need not survive storage in a
            // texture exactly.
            Assert.Equal(piece.Color.ToColor32(), texel.ToColor32());
            for (var i = 0; i < piece.Mesh.VertexCount; i++)
            {
                Assert.Equal(uv, combined.Uv[offset + i]);
            }

            offset += piece.Mesh.VertexCount;
        }

        // Any smoothing filter would blend neighbouring texels and so tint a piece with another's
        // colour.
        Assert.Equal(FilterMode.Point, palette.Texture.Filter);
        Assert.Same(palette.Texture, palette.Material.MainTexture);
        palette.Uv(Color.Red);
        palette.Uv(Color.Blue);
        var e = Assert.Throws<InvalidOperationException>(() => palette.Uv(Color.Green));
        Assert.Contains("no room", e.Message);
        // Without a palette the pieces keep their own texture coordinates.
        var plain = Mesh.Combine(s_pieces.AsSpan(1, 1), null);
        // The single piece taken is the mirrored box; mirroring must leave its texture coordinates
        // alone.
        Assert.Equal(Mesh.Box().Uv, plain.Uv);
    }

    public static TheoryData<string, MeshPiece[], int> Hiders => new()
    {
        // A ball wholly inside a box: none of it can be seen.
        { "ball in a box", [new(Mesh.Box(), Color.White, Vector3.Zero, Vector3.One), new(Mesh.Sphere(0.5f, 8), Color.Red, Vector3.Zero, new Vector3(0.6f))], 0 },
        // Inside a faceted ball, not merely its sphere: the inner box's corners reach 0.87 of the radius.
        { "box in a ball", [new(Mesh.Sphere(0.5f, 12), Color.White, Vector3.Zero, Vector3.One), new(Mesh.Box(), Color.Red, Vector3.Zero, new Vector3(0.5f))], 0 },
        // Half out: the faces that stick out stay.
        { "ball half out", [new(Mesh.Box(), Color.White, Vector3.Zero, Vector3.One), new(Mesh.Sphere(0.5f, 8), Color.Red, new Vector3(0.5f, 0f, 0f), new Vector3(0.6f))], -1 },
        // Flush with a face: not strictly inside, so nothing is lost to rounding.
        { "coinciding boxes", [new(Mesh.Box(), Color.White, Vector3.Zero, Vector3.One), new(Mesh.Box(), Color.Red, Vector3.Zero, Vector3.One)], 12 },
        // A plane is open, and two boxes in one mesh are closed but not convex: neither hides anything.
        { "under a plane", [new(Mesh.Plane(2f), Color.White, Vector3.Zero, Vector3.One), new(Mesh.Box(), Color.Red, new Vector3(0f, -1f, 0f), new Vector3(0.2f))], 12 },
        { "between two boxes", [new(TwoBoxes(), Color.White, Vector3.Zero, Vector3.One), new(Mesh.Box(), Color.Red, Vector3.Zero, new Vector3(0.2f))], 12 },
    };

    [Theory]
    [MemberData(nameof(Hiders))]
    public void Faces_wholly_inside_a_closed_convex_piece_are_left_out(string what, MeshPiece[] pieces, int expectedInner)
    {
        var palette = new ColorPalette(4);
        var combined = Mesh.Combine(pieces, palette);
        var inner = pieces[1];
        var innerUv = palette.Uv(inner.Color);
        var t = combined.Triangles;
        var kept = 0;
        for (var i = 0; i < t.Count; i += 3)
        {
            if (combined.Uv[t[i]] != innerUv)
            {
                continue;
            }

            kept++;
            if (expectedInner < 0)
            {
                // What stays of a piece half out has a corner outside the unit box.
                Assert.True(Math.Max(Math.Max(Math.Abs(combined.Vertices[t[i]].X), Math.Abs(combined.Vertices[t[i + 1]].X)), Math.Abs(combined.Vertices[t[i + 2]].X)) >= 0.5f - 1e-4f, $"{what}: a face inside the box stayed");
            }
        }

        if (expectedInner >= 0)
        {
            Assert.True(expectedInner == kept, $"{what}: {kept} faces of the inner piece stayed, {expectedInner} expected");
        }
        else
        {
            Assert.InRange(kept, 1, inner.Mesh.TriangleCount - 1);
        }

        // The outer piece loses nothing, and a piece that lost faces keeps no corner that no face uses.
        Assert.Equal(pieces[0].Mesh.TriangleCount + kept, combined.TriangleCount);
        if (kept < inner.Mesh.TriangleCount)
        {
            var used = new HashSet<int>(t);
            for (var i = 0; i < combined.VertexCount; i++)
            {
                Assert.True(combined.Uv[i] != innerUv || used.Contains(i), $"{what}: corner {i} of the inner piece is used by no face");
            }
        }
    }

    private static Mesh TwoBoxes() => Mesh.Combine(
        [new(Mesh.Box(), Color.White, new Vector3(-0.6f, 0f, 0f), Vector3.One), new(Mesh.Box(), Color.White, new Vector3(0.6f, 0f, 0f), Vector3.One)], null);

    [Fact]
    public void Tiles_hold_every_triangle_once_as_it_was_each_where_its_centre_lies()
    {
        // A bumpy 12 m square of 1 m cells, and a sphere, cut into 5 m tiles.
        var grid = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (var z = 0; z <= 12; z++)
        {
            for (var x = 0; x <= 12; x++)
            {
                grid.Add(new Vector3(x - 6f, MathF.Sin(x * z), z - 6f));
                uvs.Add(new Vector2(x / 12f, z / 12f));
            }
        }

        var tris = new List<int>();
        for (var z = 0; z < 12; z++)
        {
            for (var x = 0; x < 12; x++)
            {
                var a = (z * 13) + x;
                tris.AddRange([a, a + 1, a + 13, a + 1, a + 14, a + 13]);
            }
        }

        foreach (var mesh in new[] { new Mesh([.. grid], [.. tris], uv: [.. uvs]), Mesh.Sphere(3f, 12) })
        {
            var tiles = Mesh.Tiles(mesh, 5f);
            var original = Corners(mesh).ToList();
            var cut = tiles.SelectMany(Corners).ToList();
            Assert.Equal(original.Count, cut.Count);
            Assert.Equal(original.OrderBy(Key), cut.OrderBy(Key));
            foreach (var tile in tiles)
            {
                Assert.InRange(tile.TriangleCount, 1, int.MaxValue);
                var key = Tile(Corners(tile).First());
                Assert.All(Corners(tile), c => Assert.Equal(key, Tile(c)));
            }
        }

        Assert.Throws<ArgumentOutOfRangeException>(() => Mesh.Tiles(Mesh.Box(), 0f));

        static (int, int) Tile(((Vector3 P, Vector3 N, Vector2 Uv) A, (Vector3 P, Vector3 N, Vector2 Uv) B, (Vector3 P, Vector3 N, Vector2 Uv) C) t)
        {
            var c = (t.A.P + t.B.P + t.C.P) / 3f;
            return ((int)MathF.Floor(c.X / 5f), (int)MathF.Floor(c.Z / 5f));
        }

        static string Key(((Vector3 P, Vector3 N, Vector2 Uv) A, (Vector3 P, Vector3 N, Vector2 Uv) B, (Vector3 P, Vector3 N, Vector2 Uv) C) t) => t.ToString();
    }

    /// <summary>Each triangle of a mesh as its three corners (position, normal, texture coordinates), in winding order.</summary>
    private static IEnumerable<((Vector3 P, Vector3 N, Vector2 Uv) A, (Vector3 P, Vector3 N, Vector2 Uv) B, (Vector3 P, Vector3 N, Vector2 Uv) C)> Corners(Mesh m)
    {
        for (var i = 0; i < m.Triangles.Count; i += 3)
        {
            yield return (Corner(m, m.Triangles[i]), Corner(m, m.Triangles[i + 1]), Corner(m, m.Triangles[i + 2]));
        }
    }

    private static (Vector3 P, Vector3 N, Vector2 Uv) Corner(Mesh m, int i) => (m.Vertices[i], m.Normals[i], m.Uv[i]);
}
