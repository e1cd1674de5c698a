using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;
using RlTexture = Raylib_cs.Texture2D;

namespace FeralArena.Platform.Rendering;

/// <summary>
/// Draws a scene through raylib: the mesh renderers of the main camera's view (copies of one mesh
/// and material in one instanced call, nearest first), the sky where they left the background,
/// the blended meshes, billboards, particles and lines, then the UI.
/// </summary>
public sealed unsafe partial class RaylibRenderer : IFrameRenderer, IDisposable
{
    /// <summary>At least this many copies of one mesh and material draw instanced.</summary>
    private const int InstancingThreshold = 4;

    /// <summary>
    /// Triangles sent between two flushes under software GL. Its raster threads start on what was
    /// sent only at a flush, and the frame's triangles are otherwise prepared on this thread while
    /// they wait, then drawn while it waits. Whether to flush at all is timed as the game runs
    /// (<see cref="FlushChoice"/>): on a busy machine the flushes cost more than they gain.
    /// </summary>
    private const int FlushTriangles = 3000;

    // Added to the nearness of what lies under everything, so its batches sort after all others.
    private const float GroundPass = 1e7f;

    /// <summary>
    /// A batch not drawn for this many frames is let go. Not the ones merely out of view in one
    /// frame: a batch that comes and goes would be made and grown again all the time.
    /// </summary>
    private const int IdleFramesBeforePrune = 600;

    private readonly GpuCache _gpu = new();
    private readonly Dictionary<(Mesh, Material.Look), InstanceBatch> _batches = [];
    // Lists sized for a crowded frame, so a busier one than before does not grow them in play.
    private readonly List<InstanceBatch> _activeBatches = new(256);
    // Room for more batches than a crowded frame holds, so a pruning never grows it.
    private readonly Stack<InstanceBatch> _freeBatches = new(256);
    private readonly ArrayShelf<Matrix4x4> _matrixShelf = new();
    private readonly List<(MeshRenderer R, Material M, float Depth)> _transparent = new(512);
    private readonly List<ParticleSystem> _particleOrder = [];
    // Room for a crowd's faces, so sorting them never grows it in play.
    private readonly List<(Billboard B, float Depth)> _spriteOrder = new(512);
    private readonly InstanceBatch _blendedRun = new();
    // By instancing, shadows and light tier.
    private readonly LitShader?[] _programs = new LitShader?[2 * 2 * 4];
    private ViewFrustum _frustum;
    private RenderWorld _frameWorld = null!;
    private Camera _frameCam = null!;
    private bool _frameShadows;
    private long _drawStamp;
    private RenderWorld? _preparedWorld;
    private bool _warmed;
    private RlShader _sky;
    private RlShader _cover;
    private RlMaterial _material;
    private Texture? _dot;
    private Vector3 _camPos;
    private Vector3 _camRight;
    private Vector3 _camUp;
    private Vector3 _camForward;
    private bool _loaded;
    private long _frames;
    private delegate* unmanaged<void> _flush;
    private long _sinceFlush;
    private readonly FlushChoice _flushChoice = new();

    /// <summary>
    /// Under software GL, the share of frames drawn flushing as they went, and the probes that
    /// chose it (see <see cref="FlushChoice"/>); null where frames never flush.
    /// </summary>
    public (double Share, int Probes, int ProbesOn)? Flushing =>
        _flush is null ? null : (_flushChoice.FramesOn / (double)Math.Max(1, _flushChoice.FramesOn + _flushChoice.FramesOff), _flushChoice.Probes, _flushChoice.ProbesOn);

    /// <summary>Objects drawn in the last frame (one instanced batch counts its copies).</summary>
    public int LastDrawnObjects { get; private set; }

    /// <summary>Draw calls issued for meshes in the last frame.</summary>
    public int LastMeshDrawCalls { get; private set; }

    /// <summary>Whether copies of one mesh share one call; off gives one call per renderer (for comparisons).</summary>
    public bool Instancing { get; set; } = true;

    /// <summary>
    /// Whether the depth of what blended sprites cover fully opaque is drawn before the meshes, so
    /// the pixels behind a crowd's faces are never shaded. Off: under software GL it spared the
    /// raster threads less than it cost the thread that feeds them.
    /// </summary>
    public bool SpriteCover { get; set; }

    /// <summary>
    /// The meshes the last frame drew, in drawing order: the opaque batches, then the blended pass.
    /// World matrices are as raylib takes them. For the benchmark's hand-written baseline.
    /// </summary>
    internal void CopyLastDrawList(List<(Mesh Mesh, Material Material, Matrix4x4 World, bool Blended)> into)
    {
        into.Clear();
        foreach (var b in _activeBatches)
        {
            for (var k = 0; k < b.Count; k++)
            {
                into.Add((b.Mesh, b.Material, b.Transforms[k], false));
            }
        }

        foreach (var (r, mat, _) in _transparent)
        {
            into.Add((r.Mesh!, mat, ToRl(r.Transform.LocalToWorld), true));
        }

        foreach (var (r, mat, blended, _) in _viewModel)
        {
            into.Add((r.Mesh!, mat, ToRl(r.Transform.LocalToWorld), blended));
        }
    }

    public void Render(Scene scene)
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Draw(scene);
        Raylib.EndDrawing();
        if (_flush is not null)
        {
            _flushChoice.FrameDone(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        _gpu.EndFrame();
        if (++_frames % 600 == 0)
        {
            Prune();
        }
    }

    /// <summary>Draws the frame into the back buffer without presenting it (screenshots read it back).</summary>
    public void Draw(Scene scene)
    {
        EnsureLoaded();
        var world = scene.FindSystem<RenderWorld>();
        var cam = world?.MainCamera;
        if (world is null || cam is null)
        {
            Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
        }
        else
        {
            Raylib.ClearBackground(ToRl(cam.ClearColor));
            Draw3D(world, cam);
        }

        DrawUi(scene);
    }

    public void Dispose()
    {
        if (!_loaded)
        {
            return;
        }

        _gpu.Dispose();
        foreach (var p in _programs)
        {
            if (p is not null)
            {
                Raylib.UnloadShader(p.Shader);
            }
        }

        Array.Clear(_programs);
        UnloadShadows();
        Raylib.UnloadShader(_sky);
        Raylib.UnloadShader(_cover);
        UnloadFont();
        _loaded = false;
    }

    /// <summary>Forgets batches and text caches of things no longer drawn, so they can be collected.</summary>
    private void Prune()
    {
        // A dictionary may lose entries while enumerated; no list of stale keys has to grow.
        // A batch whose mesh and look some renderer still has stays: it is drawn again when that
        // comes into view, and making it anew then would allocate in play.
        foreach (var (key, b) in _batches)
        {
            if (_frames - b.LastUsed >= IdleFramesBeforePrune && (_preparedWorld is null || CopiesOf(_preparedWorld, key.Item1, key.Item2) == 0))
            {
                _batches.Remove(key);
                b.Mesh = null!;
                b.Material = null!;
                _freeBatches.Push(b);
            }
        }

        ForgetShadowBatches();

        foreach (var t in _texts.Keys)
        {
            if (!t.IsAlive)
            {
                _texts.Remove(t);
            }
        }
    }

    internal static RlColor ToRl(Color c)
    {
        var b = c.ToColor32();
        return new RlColor(b.R, b.G, b.B, b.A);
    }

    /// <summary>Engine matrices (row vectors) as raylib wants them (column vectors).</summary>
    private static Matrix4x4 ToRl(Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>A world-space sphere round a renderer's mesh.</summary>
    private static void Bounds(MeshRenderer r, Mesh mesh, out Vector3 centre, out float radius)
    {
        var world = r.Transform.LocalToWorld;
        centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, world);
        var s = r.Transform.LossyScale;
        radius = ((mesh.BoundsMax - mesh.BoundsMin) * 0.5f).Length() * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
    }

    private static bool InView(in Matrix4x4 viewProj, MeshRenderer r, Mesh mesh, out float depth, out Vector3 centre, out float radius)
    {
        // Bounding sphere against the clip volume: cheap and conservative.
        Bounds(r, mesh, out centre, out radius);
        var clip = Vector4.Transform(new Vector4(centre, 1f), viewProj);
        depth = clip.W;
        var w = clip.W + (radius * 2.5f);
        return clip.W > -radius && clip.X > -w && clip.X < w && clip.Y > -w && clip.Y < w;
    }

    private void EnsureLoaded()
    {
        if (_loaded)
        {
            return;
        }

        // Built now, not when a fire first lights something: a program built mid-play stalls that frame.
        for (var i = 0; i < _programs.Length; i++)
        {
            _programs[i] = LoadLit(instanced: (i & 1) != 0, shadowed: (i & 2) != 0, tier: i >> 2);
        }

        LoadShadowShaders();
        _flush = SoftwareGl.Likely() ? SoftwareGl.Flush() : null;
        _sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        _cover = Raylib.LoadShaderFromMemory(Shaders.CoverVertex, Shaders.CoverFragment);
        _material = Raylib.LoadMaterialDefault();
        LoadFont();
        _loaded = true;
    }

    private static LitShader LoadLit(bool instanced, bool shadowed, int tier)
    {
        var (vertex, fragment) = Shaders.Lit(instanced, shadowed, tier);
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (instanced)
        {
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        }

        if (shadowed)
        {
            shader.Locs[(int)ShaderLocationIndex.MapAlbedo + (int)ShadowMapSlot] = Raylib.GetShaderLocation(shader, "shadowMap");
        }

        return new LitShader(shader, Shaders.LightTiers[tier]);
    }

    /// <summary>
    /// The lighting program for a draw with <paramref name="lights"/> local lights, its frame's
    /// uniforms set the first time this frame asks for it.
    /// </summary>
    private LitShader Program(bool instanced, int lights)
    {
        var tier = Shaders.LightTier(lights);
        var index = (instanced ? 1 : 0) + (_frameShadows ? 2 : 0) + (tier * 4);
        var s = _programs[index]!;
        if (s.FrameStamp != _drawStamp)
        {
            s.FrameStamp = _drawStamp;
            SetFrameUniforms(s, _frameWorld, _frameCam);
            if (_frameShadows)
            {
                SetShadowUniforms(s, _frameWorld);
            }
        }

        return s;
    }

    /// <summary>
    /// Software GL compiles a program's code for the state it is drawn with on its first draw, a
    /// few milliseconds each, and the first fire would stall play for all of them. A box behind the
    /// camera, clipped before it is shaded, draws once with every program that holds lights, plain
    /// and textured.
    /// </summary>
    private void WarmPrograms(Camera cam)
    {
        var behind = ToRl(Matrix4x4.CreateTranslation(cam.Transform.Position - (cam.Transform.Forward * 50f)));
        // Its own mesh and texture, let go of at once: idle in the cache they would be released in play.
        var mesh = Mesh.Box(new Vector3(0.1f));
        var texture = Texture.Noise(8, 8, Color.White, Color.Black);
        var box = _gpu.Get(mesh);
        var plain = new Material(Color.White);
        var textured = new Material(Color.White, texture);
        for (var i = 4; i < _programs.Length; i++)
        {
            var s = Program((i & 1) != 0, Shaders.LightTiers[i >> 2]);
            if (!ReferenceEquals(s, _programs[i]))
            {
                continue;
            }

            foreach (var m in (ReadOnlySpan<Material>)[plain, textured])
            {
                Bind(s, m);
                UploadLights(s, 0);
                if ((i & 1) != 0)
                {
                    var one = behind;
                    Raylib.DrawMeshInstanced(box, _material, &one, 1);
                }
                else
                {
                    Raylib.DrawMesh(box, _material, behind);
                }
            }
        }

        _gpu.Release(mesh, texture);
    }

    /// <summary>Picks the lights that reach the sphere, binds the program that holds that many and the material, and uploads the lights.</summary>
    private void Use(bool instanced, Material m, Vector3 centre, float radius, ref LitShader? bound)
    {
        var n = ChooseLights(centre, radius);
        var s = Program(instanced, n);
        if (!ReferenceEquals(s, bound))
        {
            Bind(s, m);
            bound = s;
        }

        UploadLights(s, n);
    }

    private void DrawSky(RenderWorld world, Camera cam)
    {
        var set = world.Settings;
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        var t = MathF.Tan(cam.FieldOfView * Mathx.Deg2Rad / 2f);
        var rot = cam.Transform.Rotation;
        var sun = world.Sun;
        var sunDir = sun?.Direction ?? set.DefaultSunDirection;
        var sunColor = sun is null ? new Color(1f, 0.95f, 0.85f) : sun.Color * sun.Intensity;
        SetVec2(_sky, "screenSize", new Vector2(w, h));
        SetVec3(_sky, "camRight", Vector3.Transform(Vector3.UnitX, rot) * t * ((float)w / Math.Max(1, h)));
        SetVec3(_sky, "camUp", Vector3.Transform(Vector3.UnitY, rot) * t);
        SetVec3(_sky, "camForward", Vector3.Transform(Vector3.UnitZ, rot));
        SetVec3(_sky, "skyTop", Rgb(set.SkyTop));
        SetVec3(_sky, "skyHorizon", Rgb(set.SkyHorizon));
        SetVec3(_sky, "skyGround", Rgb(set.SkyGround));
        SetVec3(_sky, "sunDir", Vector3.Normalize(sunDir));
        SetVec3(_sky, "sunColor", Rgb(sunColor));
        SetVec4(_sky, "clouds", new Vector4(set.CloudCover, set.CloudScale, set.CloudOffset.X, set.CloudOffset.Y));
        SetVec3(_sky, "cloudColor", Rgb(set.CloudColor));

        // The sky lies on the far plane: after the solid meshes, the depth test leaves it only the
        // pixels they did not cover, so no pixel is shaded twice for it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(_sky);
        Raylib.DrawRectangle(0, 0, w, h, new RlColor(255, 255, 255, 255));
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void Draw3D(RenderWorld world, Camera cam)
    {
        var view = cam.ViewMatrix;
        var proj = cam.ProjectionMatrix;
        var viewProj = view * proj;
        _camPos = cam.Transform.Position;
        _camRight = cam.Transform.Right;
        _camUp = cam.Transform.Up;
        _camForward = cam.Transform.Forward;

        GatherLights(world);
        _frustum = new ViewFrustum(viewProj);
        var shadows = DrawShadowMap(world, cam);
        _frameWorld = world;
        _frameCam = cam;
        _frameShadows = shadows;
        _drawStamp++;
        _material.Maps[(int)ShadowMapSlot].Texture = shadows ? _shadowTarget.Depth : default;

        Rlgl.DrawRenderBatchActive();
        var savedProj = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(ToRl(proj));
        Rlgl.SetMatrixModelView(ToRl(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        if (!_warmed)
        {
            WarmPrograms(cam);
            _warmed = true;
        }

        if (!ReferenceEquals(world, _preparedWorld))
        {
            PrepareBatches(world);
            _preparedWorld = world;
        }

        OrderSprites(world);
        if (SpriteCover)
        {
            DrawSpriteCover();
        }

        DrawMeshes(world, viewProj, cam);
        DrawEffects(world);
        DrawViewModel(cam);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProj);
        Rlgl.SetMatrixModelView(savedView);
    }

    private void SetFrameUniforms(LitShader s, RenderWorld world, Camera cam)
    {
        var set = world.Settings;
        var sun = world.Sun;
        var dir = Vector3.Normalize(sun?.Direction ?? set.DefaultSunDirection);
        var color = sun is null ? new Color(1f, 0.96f, 0.88f) : sun.Color * sun.Intensity;
        SetVec3(s.Shader, s.SunDir, dir);
        SetVec3(s.Shader, s.SunColor, Rgb(color));
        SetVec3(s.Shader, s.Ambient, Rgb(set.AmbientLight));
        SetVec3(s.Shader, s.FogColor, Rgb(set.FogColor));
        SetVec2(s.Shader, s.FogRange, set.Fog ? new Vector2(set.FogStart, set.FogEnd) : Vector2.Zero);
        SetVec3(s.Shader, s.ViewPos, cam.Transform.Position);
        s.Uploaded[0] = -1;
    }

    private void DrawMeshes(RenderWorld world, Matrix4x4 viewProj, Camera cam)
    {
        foreach (var b in _activeBatches)
        {
            b.Count = 0;
        }

        _activeBatches.Clear();
        _transparent.Clear();
        _viewModel.Clear();
        var drawn = 0;
        var calls = 0;
        var renderers = world.MeshRenderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            if (mesh is null || r.Materials.Length == 0 || mesh.TriangleCount == 0 || !InView(viewProj, r, mesh, out var depth, out var centre, out var radius))
            {
                continue;
            }

            if (r.LodDistance > 0f && Vector3.DistanceSquared(centre, _camPos) > r.LodDistance * r.LodDistance)
            {
                mesh = r.LodMesh;
                if (mesh is null || mesh.TriangleCount == 0)
                {
                    continue;
                }
            }

            drawn++;
            if (r.ViewModel)
            {
                QueueViewModel(r, depth);
                continue;
            }

            for (var m = 0; m < r.Materials.Length && m < 2; m++)
            {
                var mat = r.Materials[m];
                // A second slot that looks like the first solid one (a prop's, charred or not) would only paint the same pixels twice.
                if (mat is null || (m == 1 && !mat.IsTransparent && r.Materials[0] is { } first && (ReferenceEquals(mat, first) || mat.DrawnLook == first.DrawnLook)))
                {
                    continue;
                }

                // The second slot draws over the first, so it goes with the blended pass.
                if (mat.IsTransparent || m == 1)
                {
                    _transparent.Add((r, mat, depth + (m * 1e-3f)));
                    continue;
                }

                var batch = BatchOf(mesh, mat);
                if (batch.Count == 0)
                {
                    _activeBatches.Add(batch);
                    batch.LastUsed = _frames;
                }

                // Any copy of this frame's look binds the same; the first one seen may look otherwise now.
                batch.Material = mat;

                batch.Add(ToRl(r.Transform.LocalToWorld), centre, radius, r.Ground ? GroundPass + Vector3.Distance(centre, _camPos) : depth - radius);
            }
        }

        // Nearest first, so the depth test turns away what lies behind before it is shaded.
        _activeBatches.Sort(static (a, b) => a.Nearest.CompareTo(b.Nearest));
        foreach (var b in _activeBatches)
        {
            b.SortNearestFirst();
            calls += DrawBatch(b);
            Sent((long)b.Count * b.Mesh.TriangleCount);
        }

        if (cam.ClearFlags == CameraClearFlags.Sky)
        {
            DrawSky(world, cam);
        }

        // Far to near, so nearer glass blends over farther.
        _transparent.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
        if (_transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            calls += DrawBlended();
            Rlgl.EnableDepthMask();
        }

        LastDrawnObjects = drawn;
        LastMeshDrawCalls = calls;
    }

    /// <summary>Under software GL, counts triangles sent and flushes when enough have gathered since the last time.</summary>
    private void Sent(long triangles)
    {
        if (_flush is null || !_flushChoice.On)
        {
            return;
        }

        _sinceFlush += triangles;
        if (_sinceFlush < FlushTriangles)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        _flush();
        _sinceFlush = 0;
    }

    /// <summary>The copies of one batch: in one instanced call when there are enough of them, else one call each.</summary>
    private int DrawBatch(InstanceBatch b)
    {
        var gpu = _gpu.Get(b.Mesh);
        LitShader? bound = null;
        if (Instancing && b.Count >= InstancingThreshold)
        {
            Use(true, b.Material, b.BoundsCentre, b.BoundsRadius, ref bound);
            fixed (Matrix4x4* p = b.Transforms)
            {
                Raylib.DrawMeshInstanced(gpu, _material, p, b.Count);
            }

            return 1;
        }

        for (var k = 0; k < b.Count; k++)
        {
            var sphere = b.Spheres[k];
            Use(false, b.Material, new Vector3(sphere.X, sphere.Y, sphere.Z), sphere.W, ref bound);
            Raylib.DrawMesh(gpu, _material, b.Transforms[k]);
        }

        return b.Count;
    }

    /// <summary>
    /// The blended pass in its far-to-near order. Neighbours in that order with one mesh and
    /// material (blood stains, mostly) go in one instanced call, which keeps their order.
    /// </summary>
    private int DrawBlended()
    {
        var calls = 0;
        var run = _blendedRun;
        for (var i = 0; i < _transparent.Count;)
        {
            var (first, mat, _) = _transparent[i];
            run.Mesh = first.Mesh!;
            run.Material = mat;
            run.Count = 0;
            for (; i < _transparent.Count && ReferenceEquals(_transparent[i].M, mat) && ReferenceEquals(_transparent[i].R.Mesh, run.Mesh); i++)
            {
                var r = _transparent[i].R;
                Bounds(r, r.Mesh!, out var centre, out var radius);
                run.Add(ToRl(r.Transform.LocalToWorld), centre, radius, 0f);
            }

            calls += DrawBatch(run);
        }

        return calls;
    }

    /// <summary>
    /// The batch of a mesh and a material's look. Pruned batches are kept with their grown arrays
    /// and handed out again, so copies going out of view and back in allocate nothing.
    /// </summary>
    private InstanceBatch BatchOf(Mesh mesh, Material mat)
    {
        var key = (mesh, mat.DrawnLook);
        if (!_batches.TryGetValue(key, out var batch))
        {
            batch = _freeBatches.TryPop(out var free) ? free : new InstanceBatch();
            batch.Mesh = mesh;
            batch.Material = mat;
            batch.Reserve(CopiesOf(_frameWorld, mesh, key.DrawnLook));
            _batches[key] = batch;
        }

        return batch;
    }

    /// <summary>
    /// A batch for every mesh and look the scene holds when it is first drawn, with room for all
    /// its copies, and the same for the shadow map: turning round to what was out of view allocates nothing.
    /// </summary>
    private void PrepareBatches(RenderWorld world)
    {
        var renderers = world.MeshRenderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh is null || r.Materials.Length == 0 || r.Materials[0] is not { IsTransparent: false } mat)
            {
                continue;
            }

            BatchOf(r.Mesh, mat).LastUsed = _frames;
            if (r.LodMesh is { } lod)
            {
                BatchOf(lod, mat).LastUsed = _frames;
            }

            if (r.CastShadows)
            {
                ShadowBatchOf(world, r.ShadowCaster!).LastUsed = _frames;
            }
        }
    }

    /// <summary>
    /// How many renderers could put a copy into the batch of this mesh and look: room for all of
    /// them from the start, so turning round to face a crowd never grows a batch in play.
    /// </summary>
    private static int CopiesOf(RenderWorld world, Mesh mesh, Material.Look look)
    {
        var renderers = world.MeshRenderers;
        var n = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!ReferenceEquals(r.Mesh, mesh) && !ReferenceEquals(r.LodMesh, mesh))
            {
                continue;
            }

            for (var m = 0; m < r.Materials.Length && m < 2; m++)
            {
                if (r.Materials[m] is { } mat && mat.DrawnLook == look)
                {
                    n++;
                    break;
                }
            }
        }

        return n;
    }

    private void Bind(LitShader s, Material m)
    {
        _material.Shader = s.Shader;
        var tex = m.MainTexture is { } t ? _gpu.Get(t) : DefaultTexture();
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(m.Color);
        SetVec3(s.Shader, s.Emission, Rgb(m.Emission));
        SetVec3(s.Shader, s.RimLight, Rgb(m.RimLight));
        SetVec2(s.Shader, s.UvScale, m.TextureScale);
        var unlit = m.Unlit ? 1 : 0;
        Raylib.SetShaderValue(s.Shader, s.Unlit, &unlit, ShaderUniformDataType.Int);
    }

    private static RlTexture DefaultTexture() => new()
    {
        Id = Rlgl.GetTextureIdDefault(),
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    private void DrawEffects(RenderWorld world)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();

        var billboards = world.Billboards;
        for (var pass = 0; pass < 2; pass++)
        {
            var additive = pass == 1;
            Raylib.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            if (!additive)
            {
                // Far to near, so a nearer face blends over a farther one.
                foreach (var (b, _) in _spriteOrder)
                {
                    DrawSprite(b);
                }
            }
            else
            {
                for (var i = 0; i < billboards.Count; i++)
                {
                    if (billboards[i].Additive)
                    {
                        DrawSprite(billboards[i]);
                    }
                }
            }

            var lines = world.Lines;
            for (var i = 0; i < lines.Count; i++)
            {
                var l = lines[i];
                if (l.Additive == additive)
                {
                    DrawLine(l);
                }
            }

            _particleOrder.Clear();
            foreach (var p in world.Particles)
            {
                if (p.Additive == additive && p.ParticleCount > 0 && EffectCulling.Visible(_frustum, p))
                {
                    _particleOrder.Add(p);
                }
            }

            foreach (var ps in _particleOrder)
            {
                var tex = ps.Sprite is { } sp ? _gpu.Get(sp.Texture) : _gpu.Get(_dot ??= MakeDot());
                var uv = ps.Sprite is { } sp2 ? new Vector4(sp2.Rect.X / sp2.Texture.Width, sp2.Rect.Y / sp2.Texture.Height, sp2.Rect.XMax / sp2.Texture.Width, sp2.Rect.YMax / sp2.Texture.Height) : new Vector4(0, 0, 1, 1);
                foreach (ref readonly var p in ps.Live)
                {
                    var fade = EffectCulling.NearFade(Vector3.Dot(p.Position - _camPos, _camForward));
                    if (fade <= 0f)
                    {
                        continue;
                    }

                    ps.Appearance(p, out var size, out var color);
                    color.A *= fade;
                    Quad(tex.Id, p.Position, new Vector2(size, size), p.Rotation, uv, color);
                }

                Sent(2L * ps.ParticleCount);
            }

            Raylib.EndBlendMode();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>A billboard in view, in the blend mode already set.</summary>
    private void DrawSprite(Billboard b)
    {
        if (!SpriteSize(b, out var size))
        {
            return;
        }

        var tex = b.Sprite is { } sp ? _gpu.Get(sp.Texture) : DefaultTexture();
        Quad(tex.Id, b.Transform.Position, size, b.Rotation, SpriteUv(b.Sprite), b.Color);
    }

    /// <summary>The billboard's drawn size; false when it has none or lies out of view.</summary>
    private bool SpriteSize(Billboard b, out Vector2 size)
    {
        var s = b.Transform.LossyScale;
        size = new Vector2(b.Size.X * s.X, b.Size.Y * s.Y);
        return size.X > 0f && size.Y > 0f && EffectCulling.Visible(_frustum, b.Transform.Position, size);
    }

    private static Vector4 SpriteUv(Sprite? sp) =>
        sp is null ? new Vector4(0, 0, 1, 1) : new Vector4(sp.Rect.X / sp.Texture.Width, sp.Rect.Y / sp.Texture.Height, sp.Rect.XMax / sp.Texture.Width, sp.Rect.YMax / sp.Texture.Height);

    /// <summary>The blended billboards in view, farthest first.</summary>
    private void OrderSprites(RenderWorld world)
    {
        _spriteOrder.Clear();
        var billboards = world.Billboards;
        for (var i = 0; i < billboards.Count; i++)
        {
            var b = billboards[i];
            if (!b.Additive && SpriteSize(b, out _))
            {
                _spriteOrder.Add((b, Vector3.Dot(b.Transform.Position - _camPos, _camForward)));
            }
        }

        _spriteOrder.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
    }

    /// <summary>
    /// The depth of the blended sprites' fully opaque texels (a face inside its rim), before the
    /// meshes: what lies behind them is not shaded, and the sprite drawn over it later hides it
    /// whole anyway. Additive sprites and faded ones cover nothing.
    /// </summary>
    private void DrawSpriteCover()
    {
        if (_spriteOrder.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.ColorMask(false, false, false, false);
        Raylib.BeginShaderMode(_cover);
        foreach (var (b, _) in _spriteOrder)
        {
            if (b.Color.A >= 1f && SpriteSize(b, out var size))
            {
                var tex = b.Sprite is { } sp ? _gpu.Get(sp.Texture) : DefaultTexture();
                Quad(tex.Id, b.Transform.Position, size, b.Rotation, SpriteUv(b.Sprite), b.Color);
            }
        }

        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableBackfaceCulling();
    }

    private void Quad(uint texId, Vector3 centre, Vector2 size, float rotationDegrees, Vector4 uv, Color color)
    {
        var right = _camRight * (size.X * 0.5f);
        var up = _camUp * (size.Y * 0.5f);
        if (rotationDegrees != 0f)
        {
            var (sin, cos) = MathF.SinCos(rotationDegrees * Mathx.Deg2Rad);
            var r2 = (right * cos) + (up * sin * (size.X / MathF.Max(size.Y, 1e-6f)));
            var u2 = (up * cos) - (right * sin * (size.Y / MathF.Max(size.X, 1e-6f)));
            right = r2;
            up = u2;
        }

        var c = color.ToColor32();
        if (Rlgl.CheckRenderBatchLimit(4))
        {
            // The batch was flushed, and its texture with it.
        }

        Rlgl.SetTexture(texId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vertex(centre - right + up, uv.X, uv.Y);
        Vertex(centre - right - up, uv.X, uv.W);
        Vertex(centre + right - up, uv.Z, uv.W);
        Vertex(centre + right + up, uv.Z, uv.Y);
        Rlgl.End();
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void DrawLine(LineRenderer l)
    {
        var n = l.PositionCount;
        if (n < 2 || l.Width <= 0f)
        {
            return;
        }

        var end = l.EndColor ?? l.Color;
        var tex = DefaultTexture().Id;
        for (var i = 0; i < n - 1; i++)
        {
            var a = l.WorldPoint(i);
            var b = l.WorldPoint(i + 1);
            var along = b - a;
            if (along.LengthSquared() < 1e-10f)
            {
                continue;
            }

            var side = Vector3.Cross(along, _camPos - ((a + b) * 0.5f));
            if (side.LengthSquared() < 1e-10f)
            {
                continue;
            }

            side = Vector3.Normalize(side) * (l.Width * 0.5f);
            var ca = Color.Lerp(l.Color, end, (float)i / (n - 1)).ToColor32();
            var cb = Color.Lerp(l.Color, end, (float)(i + 1) / (n - 1)).ToColor32();
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(tex);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A);
            Vertex(a + side, 0, 0);
            Vertex(a - side, 0, 1);
            Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A);
            Vertex(b - side, 1, 1);
            Vertex(b + side, 1, 0);
            Rlgl.End();
        }
    }

    private static Texture MakeDot()
    {
        var t = new Texture(64, 64, "particle");
        for (var y = 0; y < 64; y++)
        {
            for (var x = 0; x < 64; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(32, 32)) / 32f;
                // A solid core with a soft rim, so small particles still read.
                var a = Mathx.Clamp01((1f - d) * 1.6f);
                t.Pixels[(y * 64) + x] = new Color32(255, 255, 255, (byte)(a * a * (3f - (2f * a)) * 255));
            }
        }

        t.Apply();
        return t;
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    private static void SetVec3(RlShader s, string name, Vector3 v) => SetVec3(s, Raylib.GetShaderLocation(s, name), v);

    private static void SetVec2(RlShader s, string name, Vector2 v) => SetVec2(s, Raylib.GetShaderLocation(s, name), v);

    private static void SetVec3(RlShader s, int loc, Vector3 v) => Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec3);

    private static void SetVec2(RlShader s, int loc, Vector2 v) => Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec2);

    private static void SetVec4(RlShader s, string name, Vector4 v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), &v, ShaderUniformDataType.Vec4);

    /// <summary>The lighting shader and its uniform locations.</summary>
    private sealed class LitShader
    {
        public LitShader(RlShader shader, int lights)
        {
            Shader = shader;
            Lights = lights;
            SunDir = Raylib.GetShaderLocation(shader, "sunDir");
            SunColor = Raylib.GetShaderLocation(shader, "sunColor");
            Ambient = Raylib.GetShaderLocation(shader, "ambient");
            FogColor = Raylib.GetShaderLocation(shader, "fogColor");
            FogRange = Raylib.GetShaderLocation(shader, "fogRange");
            ViewPos = Raylib.GetShaderLocation(shader, "viewPos");
            Emission = Raylib.GetShaderLocation(shader, "emission");
            RimLight = Raylib.GetShaderLocation(shader, "rimLight");
            Unlit = Raylib.GetShaderLocation(shader, "unlit");
            UvScale = Raylib.GetShaderLocation(shader, "uvScale");
            LightPosRange = Raylib.GetShaderLocation(shader, "lightPosRange");
            LightColor = Raylib.GetShaderLocation(shader, "lightColor");
            LightDirCone = Raylib.GetShaderLocation(shader, "lightDirCone");
            LightVP = Raylib.GetShaderLocation(shader, "lightVP");
            NormalBias = Raylib.GetShaderLocation(shader, "normalBias");
            ShadowFade = Raylib.GetShaderLocation(shader, "shadowFade");
        }

        /// <summary>How many local lights the shader holds now (-1: none uploaded this frame), then their indices.</summary>
        public int[] Uploaded { get; } = new int[Shaders.MaxLights + 1];

        /// <summary>The lights the program is built for; fewer are padded with dark ones.</summary>
        public int Lights { get; }

        /// <summary>The draw whose frame uniforms it holds.</summary>
        public long FrameStamp { get; set; } = -1;

        public int LightPosRange { get; }

        public int LightColor { get; }

        public int LightDirCone { get; }

        public int LightVP { get; }

        public int NormalBias { get; }

        public int ShadowFade { get; }

        public RlShader Shader { get; }

        public int SunDir { get; }

        public int SunColor { get; }

        public int Ambient { get; }

        public int FogColor { get; }

        public int FogRange { get; }

        public int ViewPos { get; }

        public int Emission { get; }

        public int RimLight { get; }

        public int Unlit { get; }

        public int UvScale { get; }
    }
}
