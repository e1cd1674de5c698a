/*
 * Checks the conventions that rendering and game code share: screen projection and its inverse,
 * the choice of main camera, mesh winding and normals, material ownership, colours and textures.
 * Camera tests build a TestWorld, add a camera and step once before projecting. Mesh, colour and
 * texture tests need no world and work on the objects directly. The winding test runs once for
 * each name in Primitives, which Primitive turns into a mesh.
 */
using System.Numerics;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Platform.Tests.Render;

public class CameraAndMeshTests
{
    private static Camera MakeCamera(TestWorld w, Vector3 at, Vector3 euler)
    {
        var o = new GameObject("cam") { Tag = "MainCamera" };
        o.Transform.Position = at;
        o.Transform.EulerAngles = euler;
        return o.AddComponent(new Camera { FieldOfView = 60f });
    }

    [Fact]
    public void What_the_engine_calls_right_and_up_appear_right_and_up_on_the_screen()
    {
        using var w = new TestWorld();
        var cam = MakeCamera(w, Vector3.Zero, Vector3.Zero);
        w.Step();
        // The screen's centre is (640, 360) and its y grows downwards, so a point further up must
        // give a smaller Y. The 50 pixel margin proves the direction without fixing the exact
        // scale.
        var right = cam.WorldToScreenPoint(new Vector3(2, 0, 10));
        var up = cam.WorldToScreenPoint(new Vector3(0, 2, 10));
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.True(right.X > 640 + 50, $"+x at {right}");
        Assert.True(up.Y < 360 - 50, $"+y at {up}");
        Assert.Equal(640f, centre.X, 0.01f);
        Assert.Equal(360f, centre.Y, 0.01f);
        // Z carries the distance along the view direction, not a depth buffer value, and turns
        // negative behind the camera.
        Assert.Equal(10f, centre.Z, 0.001f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(20f, 45f)]
    [InlineData(-30f, 200f)]
    public void A_screen_ray_passes_through_the_point_that_projects_there(float pitch, float yaw)
    {
        using var w = new TestWorld();
        var cam = MakeCamera(w, new Vector3(1, 2, 3), new Vector3(pitch, yaw, 0));
        w.Step();
        // Built from the camera's own axes, 8 m ahead, 2 m right and 1.5 m down, so the point is
        // in view for every pitch and yaw. Being off centre on both axes, it would expose a
        // flipped one.
        var target = cam.Transform.Position + (cam.Transform.Forward * 8f) + (cam.Transform.Right * 2f) - (cam.Transform.Up * 1.5f);
        var screen = cam.WorldToScreenPoint(target);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Measured from the ray's origin, so the test holds wherever along the line of sight the
        // ray starts. A dot product above 0.99999 allows about a quarter of a degree.
        var toTarget = Vector3.Normalize(target - ray.Origin);
        Assert.True(Vector3.Dot(toTarget, ray.Direction) > 0.99999f);
        Assert.Same(cam, Camera.Main);
    }

    [Fact]
    public void Main_camera_prefers_the_tag_and_falls_back_to_the_first_enabled()
    {
        using var w = new TestWorld();
        var first = new GameObject("a").AddComponent<Camera>();
        var tagged = new GameObject("b") { Tag = "MainCamera" }.AddComponent<Camera>();
        w.Step();
        Assert.Same(tagged, Camera.Main);
        // No step follows: Camera.Main must notice a disabled camera at once.
        tagged.Enabled = false;
        Assert.Same(first, Camera.Main);
    }

    public static TheoryData<string> Primitives => ["box", "sphere", "capsule", "cylinder", "cone", "plane", "quad", "big box"];

    /// <summary>
    /// A name without an arm of its own gets the 2 x 3 x 4 box, as "big box" does. A name added to
    /// Primitives needs an arm here, or it tests that box again.
    /// </summary>
    private static Mesh Primitive(string name) => name switch
    {
        "box" => Mesh.Box(),
        "sphere" => Mesh.Sphere(),
        "capsule" => Mesh.Capsule(),
        "cylinder" => Mesh.Cylinder(),
        "cone" => Mesh.Cone(),
        "plane" => Mesh.Plane(),
        "quad" => Mesh.Quad(),
        _ => Mesh.Box(new Vector3(2, 3, 4)),
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitives_face_outwards_so_culling_keeps_their_outside(string name)
    {
        var m = Primitive(name);
        var v = m.Vertices;
        var n = m.Normals;
        var t = m.Triangles;
        Assert.True(m.TriangleCount > 0);
        var centre = (m.BoundsMin + m.BoundsMax) / 2f;
        for (var i = 0; i < t.Count; i += 3)
        {
            // Front faces wind counter-clockwise seen from outside: (c - a) x (b - a) points out.
            var face = Vector3.Cross(v[t[i + 2]] - v[t[i]], v[t[i + 1]] - v[t[i]]);
            // The three normals are summed because on a curved surface each leans its own way. The
            // comparison is strict, so a triangle without area, whose cross product is zero, fails
            // too.
            Assert.True(Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0f, $"{name}: triangle {i / 3} faces inwards");
            // Flat shapes enclose nothing: their centre lies in their own plane, and the check
            // below would tell nothing about them.
            if (name is not ("plane" or "quad"))
            {
                var mid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
                // The small negative allowance absorbs rounding where a normal is nearly at right
                // angles to the offset from the centre.
                Assert.True(Vector3.Dot(n[t[i]], mid - centre) >= -1e-4f, $"{name}: normal of triangle {i / 3} points inwards");
            }
        }
    }

    [Fact]
    public void Default_primitives_are_shared_and_bad_custom_meshes_are_refused_clearly()
    {
        Assert.Same(Mesh.Box(), Mesh.Box());
        Assert.NotSame(Mesh.Box(), Mesh.Box(Vector3.One * 2));
        Assert.Equal(new Vector3(0.5f), Mesh.Box().BoundsMax);
        // Three vertices allow indices 0 to 2, and the message has to name the offending one. The
        // next mesh fails for another reason: two indices do not make a whole triangle.
        var e = Assert.Throws<ArgumentException>(() => new Mesh([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 5]));
        Assert.Contains("index 5", e.Message);
        Assert.Throws<ArgumentException>(() => new Mesh([Vector3.Zero], [0, 0]));
        // Seen from +z these corners run counter-clockwise, so that is the side they face.
        var custom = new Mesh([Vector3.Zero, Vector3.UnitY, Vector3.UnitX], [0, 1, 2]);
        // No normals were given, so the mesh derives them from the winding: (c - a) x (b - a) =
        // (1, 0, 0) x (0, 1, 0) = (0, 0, 1).
        Assert.Equal(Vector3.UnitZ, custom.Normals[0]);
    }

    [Fact]
    public void A_renderers_own_material_is_copied_once_so_copies_of_a_template_stay_apart()
    {
        using var w = new TestWorld();
        var shared = new Material(Color.Red);
        var template = GameObject.CreateTemplate("barrel");
        template.AddComponent(new MeshRenderer { Mesh = Mesh.Box(), Materials = [shared] });
        var a = GameObject.Instantiate(template).GetComponent<MeshRenderer>()!;
        var b = GameObject.Instantiate(template).GetComponent<MeshRenderer>()!;
        var burnt = Texture.Solid(4, 4, Color.Black);
        // Reading Material gives this renderer its own copy and puts it in slot 0; later reads
        // must return that same copy, or the texture set here would be lost.
        a.Material.MainTexture = burnt;
        Assert.Same(burnt, a.Material.MainTexture);
        Assert.Same(a.Material, a.Materials[0]);
        // Read through SharedMaterial, since reading Material would give b a copy too and spoil
        // the comparison with the shared one.
        Assert.Null(b.SharedMaterial.MainTexture);
        Assert.Same(shared, b.SharedMaterial);
        w.Step();
        // Two, not three: the template itself must not be registered for drawing.
        Assert.Equal(2, w.Scene.GetSystem<RenderWorld>().Renderers.Count);
    }

    [Fact]
    public void Colours_and_textures_keep_what_game_code_paints()
    {
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), Color.Lerp(Color.Black.WithAlpha(0), Color.White, 0.5f));
        Assert.Equal(Color.FromBytes(0x12, 0x34, 0x56), Color.FromHex("#123456"));
        Assert.Throws<FormatException>(() => Color.FromHex("#12"));

        var t = new Texture(16, 16);
        var v = t.Version;
        t.FillCircle(8, 8, 6, Color.Red);
        // Painting must raise the version, so that a holder of an older number can tell the pixels
        // have changed.
        Assert.True(t.Version > v);
        Assert.Equal(Color.Red, t.GetPixel(8, 8));
        // The corner is about 11.3 pixels from the circle's centre, well outside its radius of 6,
        // so it stays clear.
        Assert.Equal(0f, t.GetPixel(0, 0).A);
        // Reading outside the texture yields clear instead of throwing.
        Assert.Equal(Color.Clear, t.GetPixel(-1, 99));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture(0, 10));

        var checker = Texture.Checker(8, 8, 4, Color.White, Color.Black);
        Assert.Equal(Color.White, checker.GetPixel(0, 0));
        // Cells are 4 pixels wide, so x = 0 to 3 has the first colour and x = 4 starts the second.
        Assert.Equal(Color.Black, checker.GetPixel(4, 0));
        Assert.Equal(Texture.Noise(32, 32, Color.Black, Color.White, seed: 4).GetPixel(5, 9), Texture.Noise(32, 32, Color.Black, Color.White, seed: 4).GetPixel(5, 9));
    }
}
