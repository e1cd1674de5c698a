using System.Numerics;
using FeralArena.Platform.Rendering;
using FeralArena.TestKit;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace FeralArena.Platform.Tests.Render;

/// <summary>One window for the class: an X server that resets as its last client leaves (run it with -noreset) fails a window opened just then.</summary>
public sealed class DrawPassWindow : IDisposable
{
    private readonly Lazy<RaylibBackend> _window = new(() =>
        RaylibBackend.TryOpen(320, 240, false, "draw passes", out var problem, vsync: false, multisample: false) ?? throw new InvalidOperationException(problem));

    public RaylibRenderer Renderer => _window.Value.FrameRenderer;

    public void Dispose()
    {
        if (_window.IsValueCreated)
        {
            _window.Value.Dispose();
        }
    }
}

/// <summary>What the renderer's passes make of a small scene: the calls they take and the pixels they leave.</summary>
// A raylib window is one per process.
[Collection(Alone.Name)]
public class DrawPassTests(DrawPassWindow window) : IClassFixture<DrawPassWindow>
{
    private static readonly Color s_sky = new(0.9f, 0.1f, 0.1f);

    /// <summary>A camera at the origin looking along +z at a sky of one colour (red) over a black clear.</summary>
    private static void Stage(TestWorld w)
    {
        var cam = new GameObject("cam") { Tag = "MainCamera" }.AddComponent(new Camera { ClearColor = Color.Black });
        cam.ClearFlags = CameraClearFlags.Sky;
        var set = RenderSettings.Of(w.Scene);
        set.SkyTop = s_sky;
        set.SkyHorizon = s_sky;
        set.SkyGround = s_sky;
        set.Fog = false;
        // The sun behind the camera, so the sky has no glow in view.
        new GameObject("sun").AddComponent(new Light());
    }

    private static GameObject Box(Vector3 at, Material first, Material? second = null)
    {
        var o = new GameObject("box");
        o.Transform.Position = at;
        o.AddComponent(new MeshRenderer { Mesh = Mesh.Box(), Materials = second is null ? [first] : [first, second] });
        return o;
    }

    private static RlColor[] Pixels(RaylibRenderer renderer, Scene scene, params (int X, int Y)[] at)
    {
        Raylib.BeginDrawing();
        renderer.Draw(scene);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var colors = at.Select(p => Raylib.GetImageColor(image, p.X, p.Y)).ToArray();
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
        return colors;
    }

    [DisplayFact]
    public void Turning_round_to_a_crowd_that_was_out_of_view_allocates_nothing()
    {
        using var w = new TestWorld();
        Stage(w);
        var lit = new Material(new Color(0.4f, 0.6f, 0.3f));
        Box(new Vector3(0f, 0f, 5f), lit);
        // Three hundred copies of the one in view, behind the camera, in rows.
        for (var i = 0; i < 300; i++)
        {
            Box(new Vector3((i % 20) - 10f, (i / 20 * 0.5f) - 3f, -12f), lit);
        }

        var cam = w.Scene.Find("cam")!.Transform;
        for (var f = 0; f < 3; f++)
        {
            Render(w);
        }

        cam.Rotation = Mathx.Euler(0f, 180f, 0f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Render(w);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(window.Renderer.LastDrawnObjects >= 300, $"{window.Renderer.LastDrawnObjects} drawn");
        Assert.Equal(0, allocated);
    }

    [DisplayFact]
    public void A_rim_light_brightens_the_outline_and_leaves_the_face_turned_to_the_eye_as_it_was()
    {
        using var w = new TestWorld();
        Stage(w);
        var grey = new Material(new Color(0.5f, 0.5f, 0.5f));
        var ball = new GameObject("ball");
        ball.Transform.Position = new Vector3(0f, 0f, 4f);
        ball.AddComponent(new MeshRenderer { Mesh = Mesh.Sphere(1f, 48), Materials = [grey] });
        // The middle faces the eye; 32 pixels out is near the outline (about 36 at this distance).
        (int, int)[] at = [(160, 120), (192, 120)];

        var plain = Pixels(window.Renderer, w.Scene, at);
        grey.RimLight = new Color(0f, 0f, 1f);
        var rimmed = Pixels(window.Renderer, w.Scene, at);
        Assert.InRange(rimmed[0].B - plain[0].B, 0, 3);
        Assert.True(rimmed[1].B - plain[1].B > 25, $"the outline went from {plain[1].B} to {rimmed[1].B} blue");
        Assert.Equal((plain[1].R, plain[1].G), (rimmed[1].R, rimmed[1].G));
    }

    [DisplayFact]
    public void The_sky_fills_only_what_the_solid_meshes_left_and_glass_blends_over_it()
    {
        using var w = new TestWorld();
        Stage(w);
        var green = new Material(new Color(0f, 1f, 0f)) { Unlit = true };
        var blue = new Material(new Color(0f, 0f, 1f, 0.5f)) { Unlit = true };
        // A solid box in the middle; a pane of half-clear blue over the sky above it.
        Box(new Vector3(0f, 0f, 5f), green);
        var pane = Box(new Vector3(0f, 1.6f, 5f), blue);
        pane.Transform.LocalScale = new Vector3(1f, 1f, 0.01f);

        var px = Pixels(window.Renderer, w.Scene, (160, 120), (5, 5), (160, 54));
        Assert.True(px[0] is { R: < 10, G: > 245, B: < 10 }, $"the box is {px[0].R},{px[0].G},{px[0].B}");
        Assert.True(px[1].R > 200 && px[1].G < 60, $"the sky is {px[1].R},{px[1].G},{px[1].B}");
        // Half the sky's red under half the blue: drawn after the sky, once.
        Assert.True(px[2].R is > 90 and < 140 && px[2].B is > 100 and < 150, $"the pane is {px[2].R},{px[2].G},{px[2].B}");
    }

    [DisplayFact]
    public void Copies_of_a_mesh_and_material_take_one_call_however_many_and_however_they_stand()
    {
        foreach (var copies in new[] { 8, 40 })
        {
            using var w = new TestWorld();
            Stage(w);
            var wood = new Material(new Color(0.6f, 0.4f, 0.2f));
            var stain = new Material(new Color(0.5f, 0f, 0f, 0.6f));
            var rng = new Random(3);
            for (var i = 0; i < copies; i++)
            {
                // Scattered in depth, so the nearest-first order has work to do; both slots hold one material, as the props' do.
                Box(new Vector3((rng.NextSingle() * 8f) - 4f, (rng.NextSingle() * 4f) - 2f, 6f + (rng.NextSingle() * 20f)), wood, wood);
                // Stains one behind the other: neighbours in the far-to-near order.
                var s = Box(new Vector3(0f, -1.5f, 4f + i), stain);
                s.Transform.LocalScale = new Vector3(0.5f, 0.01f, 0.5f);
            }

            Render(w);
            Assert.Equal((2 * copies, 2), (window.Renderer.LastDrawnObjects, window.Renderer.LastMeshDrawCalls));
        }
    }

    [DisplayFact]
    public void Copies_of_a_material_that_look_alike_draw_together_and_one_changed_draws_apart()
    {
        using var w = new TestWorld();
        Stage(w);
        var wood = new Material(new Color(0.6f, 0.4f, 0.2f)) { Name = "wood" };
        var boxes = Enumerable.Range(0, 10).Select(i => Box(new Vector3(i - 4.5f, 0f, 12f), wood).GetComponent<MeshRenderer>()!).ToList();
        // Each its own copy, as a charred piece has: still one call.
        foreach (var b in boxes)
        {
            b.Material.Name = "own copy";
        }

        Render(w);
        Assert.Equal(1, window.Renderer.LastMeshDrawCalls);
        // Four of them char: those four draw together, apart from the other six.
        var charred = new Texture(4, 4, "charred");
        foreach (var b in boxes.Take(4))
        {
            b.Material.MainTexture = charred;
        }

        Render(w);
        Assert.Equal(2, window.Renderer.LastMeshDrawCalls);
    }

    private void Render(TestWorld w)
    {
        // The window opens on first use: before anything is drawn.
        var renderer = window.Renderer;
        w.Step(1);
        Raylib.BeginDrawing();
        renderer.Draw(w.Scene);
        Raylib.EndDrawing();
    }

    [DisplayFact]
    public void A_particle_at_arms_length_is_not_drawn_and_one_a_metre_off_is_drawn_whole()
    {
        // One white particle straight ahead, sized to look the same at every depth; the sky behind it is red.
        foreach (var (depth, green) in new[] { (0.2f, (0, 60)), (0.65f, (100, 180)), (3f, (235, 256)) })
        {
            using var w = new TestWorld();
            Stage(w);
            var o = new GameObject("puff");
            o.Transform.Position = new Vector3(0f, 0f, depth);
            var ps = o.AddComponent(new ParticleSystem { PlayOnAwake = false, Loop = false, EmissionRate = 0f, StartSpeed = 0f, StartSize = depth * 0.5f, StartLifetime = 10f });
            w.Step();
            ps.Emit(1);

            var px = Pixels(window.Renderer, w.Scene, (160, 120))[0];
            Assert.True(px.G >= green.Item1 && px.G < green.Item2, $"at {depth} m the middle is {px.R},{px.G},{px.B}");
        }
    }

    private static Billboard Sprite(Vector3 at, Color color, bool additive = false)
    {
        var o = new GameObject("sprite");
        o.Transform.Position = at;
        return o.AddComponent(new Billboard { Size = new Vector2(2f, 2f), Color = color, Additive = additive });
    }

    [DisplayFact]
    public void A_nearer_sprite_blends_over_a_farther_one_and_with_the_cover_hides_what_lies_behind_its_opaque_face()
    {
        using var w = new TestWorld();
        Stage(w);
        var green = new Material(new Color(0f, 1f, 0f)) { Unlit = true };
        // Listed nearest first: drawn in that order the far one would paint over it.
        Sprite(new Vector3(-0.6f, 0f, 4f), new Color(0f, 0f, 1f));
        Sprite(new Vector3(-0.6f, 0f, 7f), new Color(1f, 1f, 0f));
        // A glow between them over their lower half, and a box behind both.
        Sprite(new Vector3(-0.6f, -1.2f, 5f), new Color(1f, 1f, 1f), additive: true);
        Box(new Vector3(-0.6f, 0f, 9f), green);
        // On the right a faded sprite before a box: it covers nothing, the box shows through it.
        Sprite(new Vector3(1.2f, 0f, 4f), new Color(0f, 0f, 1f, 0.5f));
        Box(new Vector3(1.2f, 0f, 6f), green);
        w.Step(1);

        var px = Pixels(window.Renderer, w.Scene, (125, 110), (125, 150));
        Assert.True(px[0] is { R: < 10, G: < 10, B: > 245 }, $"the near face: {px[0].R},{px[0].G},{px[0].B}");
        // Without the cover the glow behind the face shines through it.
        Assert.True(px[1] is { R: > 245, G: > 245 }, $"the near face over the glow: {px[1].R},{px[1].G},{px[1].B}");

        window.Renderer.SpriteCover = true;
        try
        {
            px = Pixels(window.Renderer, w.Scene, (125, 110), (125, 150), (192, 120));
        }
        finally
        {
            window.Renderer.SpriteCover = false;
        }

        Assert.True(px[0] is { R: < 10, G: < 10, B: > 245 }, $"the near face: {px[0].R},{px[0].G},{px[0].B}");
        Assert.True(px[1] is { R: < 10, G: < 10, B: > 245 }, $"the near face hiding the glow: {px[1].R},{px[1].G},{px[1].B}");
        Assert.True(px[2] is { R: < 10, G: > 90 and < 160, B: > 90 and < 160 }, $"behind the faded face: {px[2].R},{px[2].G},{px[2].B}");
    }
}
