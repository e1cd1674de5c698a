using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;

namespace FeralArena.Platform.Rendering;

public sealed unsafe partial class RaylibRenderer
{
    /// <summary>Material map slot that carries the shadow map, so raylib binds it with every draw.</summary>
    private const MaterialMapIndex ShadowMapSlot = MaterialMapIndex.Brdf;

    private readonly Dictionary<Mesh, ShadowBatch> _shadowBatches = [];
    private readonly List<ShadowBatch> _activeShadowBatches = [];
    private readonly Stack<ShadowBatch> _freeShadowBatches = new(256);
    private RlShader _depth;
    private RlShader _depthInstanced;
    private RlMaterial _depthMaterial;
    private RenderTexture2D _shadowTarget;
    private int _shadowSize;
    private bool _shadowFailed;
    private ShadowCascade _cascade;
    private bool _shadowsThisFrame;
    private Vector3 _sunDir;

    /// <summary>Meshes drawn into the shadow map in the last frame, and the draw calls that took.</summary>
    public int LastShadowCasters { get; private set; }

    public int LastShadowDrawCalls { get; private set; }

    /// <summary>Whether the last frame drew the sun's shadow map.</summary>
    public bool LastFrameHadShadows => _shadowsThisFrame;

    /// <summary>The shadow camera of the last frame with shadows and the map's size (for the benchmark's baseline).</summary>
    internal (ShadowCascade Cascade, int Size) LastShadowMap => (_cascade, _shadowSize);

    /// <summary>The meshes the last frame drew into the shadow map, with their world matrices as raylib takes them.</summary>
    internal void CopyLastShadowCasters(List<(Mesh Mesh, Matrix4x4 World)> into)
    {
        into.Clear();
        foreach (var b in _activeShadowBatches)
        {
            for (var k = 0; k < b.Count; k++)
            {
                into.Add((b.Mesh, b.Transforms[k]));
            }
        }
    }

    /// <summary>
    /// The normal offset of the shadow lookup for a map of texels this large (metres): a texel off
    /// the surface is enough against acne on slopes and too little to lift a shadow off its caster.
    /// </summary>
    internal static float NormalBiasFor(float texelSize) => texelSize;

    private void LoadShadowShaders()
    {
        (_depth, _depthInstanced) = LoadDepthShaders();
        _depthMaterial = Raylib.LoadMaterialDefault();
    }

    /// <summary>The depth-only shaders of the shadow pass, one call at a time and instanced.</summary>
    internal static (RlShader Single, RlShader Instanced) LoadDepthShaders()
    {
        var single = Raylib.LoadShaderFromMemory(Shaders.ShadowVertex, Shaders.ShadowFragment);
        var instanced = Raylib.LoadShaderFromMemory(Shaders.Variant(Shaders.ShadowVertex, "INSTANCED"), Shaders.ShadowFragment);
        instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(instanced, "instanceTransform");
        return (single, instanced);
    }

    private void UnloadShadows()
    {
        Raylib.UnloadShader(_depth);
        Raylib.UnloadShader(_depthInstanced);
        ReleaseShadowTarget();
    }

    private void ReleaseShadowTarget()
    {
        UnloadDepthTarget(_shadowTarget);
        _shadowTarget = default;
        _shadowSize = 0;
    }

    /// <summary>A depth-only framebuffer of the asked size; false (and shadows stay off) when the driver cannot make one.</summary>
    private bool EnsureShadowTarget(int size)
    {
        if (_shadowSize == size)
        {
            return true;
        }

        ReleaseShadowTarget();
        if (LoadDepthTarget(size) is not { } target)
        {
            return false;
        }

        _shadowTarget = target;
        _shadowSize = size;
        return true;
    }

    /// <summary>A framebuffer with only a depth texture of <paramref name="size"/> squared texels, or null when the driver cannot make one.</summary>
    internal static RenderTexture2D? LoadDepthTarget(int size)
    {
        var fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0)
        {
            return null;
        }

        Rlgl.EnableFramebuffer(fbo);
        var depth = Rlgl.LoadTextureDepth(size, size, false);
        var comparing = depth != 0 && CompareOnSampling(depth);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete || !comparing)
        {
            Rlgl.UnloadTexture(depth);
            Rlgl.UnloadFramebuffer(fbo);
            return null;
        }

        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = size, Height = size, Mipmaps = 1 },
            Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 },
        };
    }

    /// <summary>
    /// Sampling the map compares with the depth asked and blends the four nearest results: one
    /// lookup, not four fetches, a third of what shadows cost software GL. False when the system's
    /// GL library cannot be reached for it (raylib has no call for comparison).
    /// </summary>
    private static bool CompareOnSampling(uint depth)
    {
        const int texture2D = 0x0DE1, minFilter = 0x2801, magFilter = 0x2800, linear = 0x2601;
        const int compareMode = 0x884C, compareRefToTexture = 0x884E, compareFunc = 0x884D, lessOrEqual = 0x0203;
        var set = TexParameter();
        if (set is null)
        {
            return false;
        }

        Rlgl.EnableTexture(depth);
        set(texture2D, minFilter, linear);
        set(texture2D, magFilter, linear);
        set(texture2D, compareMode, compareRefToTexture);
        set(texture2D, compareFunc, lessOrEqual);
        Rlgl.DisableTexture();
        return true;
    }

    /// <summary>glTexParameteri from the system's GL library (a GL 1.0 call each of them exports), or null.</summary>
    private static delegate* unmanaged<int, int, int, void> TexParameter()
    {
        string[] libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in libraries)
        {
            if (System.Runtime.InteropServices.NativeLibrary.TryLoad(name, out var lib)
                && System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "glTexParameteri", out var f))
            {
                return (delegate* unmanaged<int, int, int, void>)f;
            }
        }

        return null;
    }

    internal static void UnloadDepthTarget(RenderTexture2D target)
    {
        if (target.Id != 0)
        {
            Rlgl.UnloadTexture(target.Depth.Id);
            Rlgl.UnloadFramebuffer(target.Id);
        }
    }

    /// <summary>
    /// Draws the sun's shadow map for this view when the scene asks for shadows, and says whether
    /// there is one. Casters are opaque meshes in the shadow box or between it and the sun; copies
    /// of one mesh go in one instanced call whatever their materials, as depth needs no colour.
    /// </summary>
    private bool DrawShadowMap(RenderWorld world, Camera cam)
    {
        var set = world.Settings;
        _shadowsThisFrame = false;
        LastShadowCasters = 0;
        LastShadowDrawCalls = 0;
        if (!set.Shadows || _shadowFailed)
        {
            return false;
        }

        var size = Math.Clamp(set.ShadowMapSize, 256, 4096);
        if (!EnsureShadowTarget(size))
        {
            _shadowFailed = true;
            Log.Warn("The graphics driver cannot draw a shadow map; shadows are off.");
            return false;
        }

        var sun = world.Sun;
        var sunDir = Vector3.Normalize(sun?.Direction ?? set.DefaultSunDirection);
        var t = cam.Transform;
        _cascade = ShadowCascade.Fit(t.Position, t.Rotation, cam.FieldOfView, cam.Aspect, cam.NearClip, MathF.Max(1f, set.ShadowDistance), sunDir, size, MathF.Max(0f, set.ShadowCasterReach));

        _sunDir = sunDir;
        CollectCasters(world);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(_shadowTarget);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetMatrixProjection(ToRl(_cascade.Projection));
        Rlgl.SetMatrixModelView(ToRl(_cascade.View));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        var calls = 0;
        foreach (var b in _activeShadowBatches)
        {
            var gpu = _gpu.Get(b.Mesh);
            if (Instancing && b.Count >= InstancingThreshold)
            {
                _depthMaterial.Shader = _depthInstanced;
                fixed (Matrix4x4* p = b.Transforms)
                {
                    Raylib.DrawMeshInstanced(gpu, _depthMaterial, p, b.Count);
                }

                calls++;
            }
            else
            {
                _depthMaterial.Shader = _depth;
                for (var k = 0; k < b.Count; k++)
                {
                    Raylib.DrawMesh(gpu, _depthMaterial, b.Transforms[k]);
                    calls++;
                }
            }

            Sent((long)b.Count * b.Mesh.TriangleCount);
        }

        Raylib.EndTextureMode();
        LastShadowDrawCalls = calls;
        _shadowsThisFrame = true;
        return true;
    }

    private void CollectCasters(RenderWorld world)
    {
        foreach (var b in _activeShadowBatches)
        {
            b.Count = 0;
        }

        _activeShadowBatches.Clear();
        var casters = 0;
        var reach = MathF.Max(0f, world.Settings.ShadowCasterReach);
        var distance = MathF.Max(1f, world.Settings.ShadowDistance);
        var renderers = world.MeshRenderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            if (!r.CastShadows || mesh is null || mesh.TriangleCount == 0 || r.Materials.Length == 0 || r.Materials[0] is not { IsTransparent: false })
            {
                continue;
            }

            Bounds(r, mesh, out var centre, out var radius);
            // A shadow falls away from the sun, at most the caster reach: one that cannot land in the
            // shadowed part of the view is not drawn into the map.
            if (!_cascade.Catches(centre, radius) || !_frustum.IntersectsSwept(centre, radius, _sunDir, reach, _camPos, _camForward, distance))
            {
                continue;
            }

            // A shadow shows an outline only: the stand-in or the coarser mesh casts it at any
            // distance; a detail with neither, left out beyond its distance, casts none there.
            mesh = r.ShadowCaster!;
            if (ReferenceEquals(mesh, r.Mesh) && r.LodDistance > 0f && Vector3.DistanceSquared(centre, _camPos) > r.LodDistance * r.LodDistance)
            {
                continue;
            }

            var batch = ShadowBatchOf(world, mesh);

            if (batch.Count == 0)
            {
                _activeShadowBatches.Add(batch);
                batch.LastUsed = _frames;
            }

            _matrixShelf.Grow(ref batch.Transforms, batch.Count + 1);
            batch.Add(ToRl(r.Transform.LocalToWorld));
            casters++;
        }

        LastShadowCasters = casters;
    }

    private ShadowBatch ShadowBatchOf(RenderWorld world, Mesh mesh)
    {
        if (!_shadowBatches.TryGetValue(mesh, out var batch))
        {
            batch = _freeShadowBatches.TryPop(out var free) ? free : new ShadowBatch();
            batch.Mesh = mesh;
            _matrixShelf.Grow(ref batch.Transforms, CastersOf(world, mesh));
            _shadowBatches[mesh] = batch;
        }

        return batch;
    }

    /// <summary>How many renderers could cast a shadow with this mesh: a batch's room from the start.</summary>
    private static int CastersOf(RenderWorld world, Mesh mesh)
    {
        var renderers = world.MeshRenderers;
        var n = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.CastShadows && ReferenceEquals(r.ShadowCaster, mesh))
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>Uniforms of the shadowed lighting shader for this frame's shadow camera.</summary>
    private void SetShadowUniforms(LitShader s, RenderWorld world)
    {
        var set = world.Settings;
        var vp = ToRl(_cascade.ViewProjection);
        Raylib.SetShaderValueMatrix(s.Shader, s.LightVP, vp);
        var bias = NormalBiasFor(_cascade.TexelSize);
        Raylib.SetShaderValue(s.Shader, s.NormalBias, &bias, ShaderUniformDataType.Float);
        var distance = MathF.Max(1f, set.ShadowDistance);
        SetVec2(s.Shader, s.ShadowFade, new Vector2(distance * 0.8f, distance));
    }

    private void ForgetShadowBatches()
    {
        // Removing while enumerating is allowed for a dictionary and needs no list of stale keys.
        foreach (var (mesh, b) in _shadowBatches)
        {
            if (_frames - b.LastUsed >= IdleFramesBeforePrune && (_preparedWorld is null || CastersOf(_preparedWorld, mesh) == 0))
            {
                _shadowBatches.Remove(mesh);
                b.Mesh = null!;
                _matrixShelf.GiveBack(ref b.Transforms);
                _freeShadowBatches.Push(b);
            }
        }
    }

    /// <summary>World matrices of the copies of one mesh that cast shadows this frame.</summary>
    private sealed class ShadowBatch
    {
        public Mesh Mesh = null!;
        public Matrix4x4[] Transforms = [];
        public int Count;
        public long LastUsed;

        public void Add(Matrix4x4 m) => Transforms[Count++] = m;
    }
}
