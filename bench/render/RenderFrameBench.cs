/*
 * Measures how long 2,000 boxes take to draw through the engine and through two hand-written
 * raylib paths, then prints a comparison table. The command handler opens one window, builds the
 * scene, and hands the camera and scene settings to the raw drawer, which copies what it needs up
 * front. Each round then times an engine block, a one-call-per-box block and an instanced block in
 * turn. All three share the window's graphics context, so the raw drawer and the engine are
 * disposed before the window closes. Box order ties the halves together: box i uses material i % 4
 * on both sides.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using FeralArena.Platform;
using FeralArena.Platform.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using RlShader = Raylib_cs.Shader;

namespace FeralArena.Bench;

/// <summary>
/// Frame time of 2,000 boxes drawn through the engine (objects with mesh renderers, the whole
/// frame loop) against the same boxes drawn with raw raylib calls in the same window and run:
/// one DrawMesh per box, and one instanced call. Blocks of frames alternate so drift hits all
/// three alike; the figure is the median block. Needs a display (xvfb-run works).
/// </summary>
internal static unsafe class RenderFrameBench
{
    /// <summary>
    /// A multiple of four, so each material gets 500 boxes. The report text spells out 2,000 by
    /// hand and must change along with this value.
    /// </summary>
    private const int Boxes = 2000;

    public static void Register() => Program.AddCommand("render-frame", Run);

    /// <summary>
    /// Takes an optional round count and an optional screenshot path. Returns 2 when no window can
    /// be opened and 0 once the report is printed.
    /// </summary>
    private static int Run(string[] args)
    {
        var rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 15;
        var shot = args.Length > 1 ? args[1] : null;
        const int framesPerBlock = 20;
        // Vsync is off because waiting for the display would otherwise set a floor under every
        // frame time and hide the differences.
        var window = RaylibBackend.TryOpen(1280, 720, false, "render bench", out var problem, vsync: false);
        if (window is null)
        {
            Console.Error.WriteLine($"render-frame: {problem}");
            return 2;
        }

        using (window)
        {
            var engine = new Engine(new EngineOptions { Input = new ScriptedInput(), Seed = 1 });
            engine.Screen.Width = Raylib.GetScreenWidth();
            engine.Screen.Height = Raylib.GetScreenHeight();
            engine.Renderer = window.Renderer;
            window.Attach(engine);
            var scene = engine.Scenes.CreateEmpty("bench");
            var transforms = BuildScene(scene, out var camera);
            var materials = new[] { new Vector4(0.8f, 0.5f, 0.3f, 1), new Vector4(0.3f, 0.6f, 0.8f, 1), new Vector4(0.5f, 0.8f, 0.4f, 1), new Vector4(0.8f, 0.8f, 0.8f, 1) };
            // Must follow BuildScene, since the constructor reads the camera's matrices and
            // position once and does not look at the camera again.
            var raw = new RawDraw(camera, RenderSettings.Of(scene));

            var engineTimes = new List<double>();
            var loopTimes = new List<double>();
            var instancedTimes = new List<double>();
            long allocated = 0;
            long engineFrames = 0;
            // The delegates are created once, before the allocation counter is read, so their own
            // cost stays out of the per-frame figure. The fixed 1/60 step keeps simulated time
            // independent of how fast frames really run.
            Action engineFrame = () => engine.Frame(1.0 / 60);
            Action loopFrame = () => raw.Frame(transforms, materials, instanced: false);
            Action instancedFrame = () => raw.Frame(transforms, materials, instanced: true);
            for (var r = -2; r < rounds; r++)
            {
                // Two warm-up rounds, not counted.
                var before = GC.GetAllocatedBytesForCurrentThread();
                var e = Time(framesPerBlock, engineFrame);
                // Read before the raw blocks run, so only the engine block's allocations on this
                // thread are counted.
                var alloc = GC.GetAllocatedBytesForCurrentThread() - before;
                var l = Time(framesPerBlock, loopFrame);
                var i = Time(framesPerBlock, instancedFrame);
                if (r >= 0)
                {
                    engineTimes.Add(e);
                    loopTimes.Add(l);
                    instancedTimes.Add(i);
                    allocated += alloc;
                    engineFrames += framesPerBlock;
                }
            }

            var renderer = window.FrameRenderer;
            var me = Median(engineTimes);
            var ml = Median(loopTimes);
            var mi = Median(instancedTimes);
            // The last column is engine time divided by the row's time: 3.00 ms against 1.50 ms
            // gives 2.00, so above 1 means the engine is slower.
            var report = string.Create(CultureInfo.InvariantCulture, $"""
                2,000 boxes (four materials), 1280x720 window, {rounds} rounds of {framesPerBlock}-frame blocks, median block, {Environment.ProcessorCount} cores, GL: {GlRenderer()}.

                | path | ms per frame | engine / this |
                |---|---|---|
                | engine: objects with `MeshRenderer`, whole frame loop ({renderer.LastMeshDrawCalls} draw calls) | {me:0.00} | 1.00 |
                | raw raylib: one `DrawMesh` per box, same shader | {ml:0.00} | {me / ml:0.00} |
                | raw raylib: one `DrawMeshInstanced` per material, same shader | {mi:0.00} | {me / mi:0.00} |

                Managed allocation in the engine's steady frames: {(double)allocated / engineFrames:0} bytes per frame.
                """);
            Console.WriteLine(report);
            if (shot is not null)
            {
                window.SaveScreenshot(Path.GetFullPath(shot));
            }

            // Unloading shaders and meshes needs a live graphics context, so this has to happen
            // inside the window's using block.
            raw.Dispose();
            engine.Dispose();
        }

        return 0;
    }

    /// <summary>
    /// Returns the box matrices in creation order. The raw drawer relies on that order, because it
    /// finds a material's boxes by stepping through the array four at a time.
    /// </summary>
    private static Matrix4x4[] BuildScene(Scene scene, out Camera camera)
    {
        var camObj = new GameObject("camera") { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(0, 22, -22);
        camObj.Transform.LookAt(new Vector3(0, 0, 18));
        camera = camObj.AddComponent(new Camera { FieldOfView = 60f, ClearFlags = CameraClearFlags.SolidColor, FarClip = 500f });
        new GameObject("sun").AddComponent<Light>().Transform.Rotation = Mathx.Euler(50f, 30f, 0f);
        var mats = new[]
        {
            new FeralArena.Platform.Material(new FeralArena.Platform.Color(0.8f, 0.5f, 0.3f)), new FeralArena.Platform.Material(new FeralArena.Platform.Color(0.3f, 0.6f, 0.8f)),
            new FeralArena.Platform.Material(new FeralArena.Platform.Color(0.5f, 0.8f, 0.4f)), new FeralArena.Platform.Material(new FeralArena.Platform.Color(0.8f, 0.8f, 0.8f)),
        };
        var result = new Matrix4x4[Boxes];
        for (var i = 0; i < Boxes; i++)
        {
            var o = new GameObject($"box{i}");
            // Integer division lays out 40 rows of 50. Box 57 is column 7, row 1, so x = (7 - 25)
            // * 1.2 = -21.6 and z = 1.2.
            o.Transform.Position = new Vector3(((i % 50) - 25) * 1.2f, 0.5f, (i / 50) * 1.2f);
            o.Transform.Rotation = Mathx.Euler(0f, i * 7f, 0f);
            o.Transform.LocalScale = new Vector3(0.8f);
            o.AddComponent(new MeshRenderer { Mesh = FeralArena.Platform.Mesh.Box(), Materials = [mats[i % 4]] });
            // Taken after position, rotation and scale are set. System.Numerics keeps translation
            // in the last row while raylib expects it in the last column, hence the transpose;
            // doing it here keeps it out of the timed frames.
            result[i] = Matrix4x4.Transpose(o.Transform.LocalToWorld);
        }

        return result;
    }

    /// <summary>
    /// Returns the mean over one block, so a 20-frame block lasting 50 ms gives 2.5 ms per frame.
    /// </summary>
    private static double Time(int frames, Action frame)
    {
        var start = Stopwatch.GetTimestamp();
        for (var f = 0; f < frames; f++)
        {
            frame();
        }

        return Stopwatch.GetElapsedTime(start).TotalMilliseconds / frames;
    }

    /// <summary>
    /// Sorts the caller's list in place, losing round order. An even count gives the upper middle
    /// value: four entries return the third smallest. An empty list gives 0.
    /// </summary>
    private static double Median(List<double> v)
    {
        v.Sort();
        return v.Count == 0 ? 0 : v[v.Count / 2];
    }

    private static string GlRenderer() => Rlgl.GetVersion() switch
    {
        GlVersion.OpenGl33 => "OpenGL 3.3",
        GlVersion.OpenGl43 => "OpenGL 4.3",
        var v => v.ToString(),
    };

    /// <summary>The same picture drawn by hand with raylib: no objects, no frame loop.</summary>
    private sealed class RawDraw : IDisposable
    {
        private readonly RlShader _shader;
        private readonly RlShader _instanced;
        private readonly RlMesh _cube;
        /// <summary>
        /// Not readonly because Frame assigns its Shader field, which C# forbids on a readonly
        /// struct field.
        /// </summary>
        private RlMaterial _material;
        private readonly Matrix4x4 _view;
        private readonly Matrix4x4 _proj;
        private readonly Vector3 _camPos;
        /// <summary>
        /// Filled on the first instanced frame, which falls in the warm-up, and reused afterwards;
        /// later calls must therefore pass the same transforms.
        /// </summary>
        private readonly Matrix4x4[][] _byMaterial = new Matrix4x4[4][];

        public RawDraw(Camera camera, RenderSettings settings)
        {
            _shader = RawShadowPass.LoadLit(instanced: false, shadowed: false, lightTier: 0);
            _instanced = RawShadowPass.LoadLit(instanced: true, shadowed: false, lightTier: 0);
            _cube = Raylib.GenMeshCube(1f, 1f, 1f);
            _material = Raylib.LoadMaterialDefault();
            _view = Matrix4x4.Transpose(camera.ViewMatrix);
            _proj = Matrix4x4.Transpose(camera.ProjectionMatrix);
            _camPos = camera.Transform.Position;
            // Uniform values belong to a shader program and persist between draws, so each program
            // is set up once here and Frame uploads none of these again.
            foreach (var s in new[] { _shader, _instanced })
            {
                // Repeats the sun rotation from BuildScene; change both together or the pictures
                // will be lit differently.
                Set(s, "sunDir", Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, Mathx.Euler(50f, 30f, 0f))));
                Set(s, "sunColor", new Vector3(1f, 0.96f, 0.88f));
                Set(s, "ambient", new Vector3(settings.AmbientLight.R, settings.AmbientLight.G, settings.AmbientLight.B));
                Set(s, "fogColor", new Vector3(settings.FogColor.R, settings.FogColor.G, settings.FogColor.B));
                Set(s, "viewPos", _camPos);
                Set(s, "emission", Vector3.Zero);
                var fog = new Vector2(settings.FogStart, settings.FogEnd);
                Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "fogRange"), &fog, ShaderUniformDataType.Vec2);
                var uv = Vector2.One;
                Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "uvScale"), &uv, ShaderUniformDataType.Vec2);
            }
        }

        public void Frame(Matrix4x4[] transforms, Vector4[] colors, bool instanced)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RlColor(48, 77, 120, 255));
            // Flushes anything already queued so it is drawn with the matrices it was queued
            // under, before they are replaced below.
            Rlgl.DrawRenderBatchActive();
            var savedProj = Rlgl.GetMatrixProjection();
            var savedView = Rlgl.GetMatrixModelview();
            Rlgl.SetMatrixProjection(_proj);
            Rlgl.SetMatrixModelView(_view);
            Rlgl.EnableDepthTest();
            for (var m = 0; m < 4; m++)
            {
                var c = colors[m];
                // The casts truncate: 0.5 * 255 = 127.5 becomes 127.
                _material.Maps[0].Color = new RlColor((byte)(c.X * 255), (byte)(c.Y * 255), (byte)(c.Z * 255), (byte)255);
                if (instanced)
                {
                    // Grouping happens only once per material, so steady instanced frames pay just
                    // for the draw call.
                    _byMaterial[m] ??= Slice(transforms, m);
                    _material.Shader = _instanced;
                    fixed (Matrix4x4* p = _byMaterial[m])
                    {
                        Raylib.DrawMeshInstanced(_cube, _material, p, _byMaterial[m].Length);
                    }
                }
                else
                {
                    _material.Shader = _shader;
                    // Material 1 draws boxes 1, 5, 9 and so on: 500 calls per material, 2,000 per
                    // frame, against four in the instanced path.
                    for (var i = m; i < transforms.Length; i += 4)
                    {
                        Raylib.DrawMesh(_cube, _material, transforms[i]);
                    }
                }
            }

            // Flush first, then put back the depth state and matrices, all before EndDrawing,
            // which draws whatever is still batched using the current matrices.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
            Rlgl.SetMatrixProjection(savedProj);
            Rlgl.SetMatrixModelView(savedView);
            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            Raylib.UnloadShader(_shader);
            Raylib.UnloadShader(_instanced);
            Raylib.UnloadMesh(_cube);
        }

        private static Matrix4x4[] Slice(Matrix4x4[] all, int m)
        {
            var list = new List<Matrix4x4>();
            for (var i = m; i < all.Length; i += 4)
            {
                list.Add(all[i]);
            }

            return [.. list];
        }

        /// <summary>
        /// The by-value parameter lives on the stack, so its address can be passed without pinning.
        /// A name the shader lacks gives location -1, and the upload then has no effect.
        /// </summary>
        private static void Set(RlShader s, string name, Vector3 v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), &v, ShaderUniformDataType.Vec3);
    }
}
