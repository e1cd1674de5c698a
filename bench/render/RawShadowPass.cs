using System.Numerics;
using FeralArena.Platform;
using FeralArena.Platform.Rendering;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using RlShader = Raylib_cs.Shader;

namespace FeralArena.Bench;

/// <summary>
/// The raw baseline's own shadow map: the casters the engine's last frame drew into its map, from
/// the same shadow camera, into a depth texture of the same size with the engine's depth shader,
/// copies of one mesh in one instanced call. Then the same lighting shader with shadows reads it.
/// </summary>
internal sealed unsafe class RawShadowPass : IDisposable
{
    private const int InstancedFrom = 4;
    private const int Slot = (int)MaterialMapIndex.Brdf;

    private readonly List<(FeralArena.Platform.Mesh Mesh, Matrix4x4 World)> _casters = [];
    private readonly List<(RlMesh Mesh, Matrix4x4[] Transforms)> _groups = [];
    private readonly RlShader _depth;
    private readonly RlShader _depthInstanced;
    private RlMaterial _material;
    private RenderTexture2D _target;
    private int _size;
    private Matrix4x4 _view;
    private Matrix4x4 _proj;
    private Matrix4x4 _viewProj;
    private float _bias;
    private Vector2 _fade;

    public RawShadowPass()
    {
        (_depth, _depthInstanced) = RaylibRenderer.LoadDepthShaders();
        _material = Raylib.LoadMaterialDefault();
    }

    /// <summary>Whether the engine's last captured frame had shadows.</summary>
    public bool Active { get; private set; }

    public int Casters => _casters.Count;

    public int Calls { get; private set; }

    public uint DepthTexture => _target.Depth.Id;

    /// <summary>A lighting shader as the engine builds it: with or without instancing and the shadow map, for a tier of lights.</summary>
    public static RlShader LoadLit(bool instanced, bool shadowed, int lightTier)
    {
        var (vertex, fragment) = Shaders.Lit(instanced, shadowed, lightTier);
        var s = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (instanced)
        {
            s.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(s, "instanceTransform");
        }

        if (shadowed)
        {
            s.Locs[(int)ShaderLocationIndex.MapAlbedo + Slot] = Raylib.GetShaderLocation(s, "shadowMap");
        }

        return s;
    }

    /// <summary>Takes the engine's last casters and shadow camera; uploads what is new. Not timed.</summary>
    public void Capture(RaylibRenderer renderer, RenderWorld world, GpuCache uploads)
    {
        Active = renderer.LastFrameHadShadows;
        if (!Active)
        {
            return;
        }

        var (cascade, size) = renderer.LastShadowMap;
        if (size != _size)
        {
            Release();
            _target = RaylibRenderer.LoadDepthTarget(size) ?? throw new InvalidOperationException("the driver cannot make a depth-only framebuffer");
            _size = size;
        }

        _view = Matrix4x4.Transpose(cascade.View);
        _proj = Matrix4x4.Transpose(cascade.Projection);
        _viewProj = Matrix4x4.Transpose(cascade.ViewProjection);
        _bias = RaylibRenderer.NormalBiasFor(cascade.TexelSize);
        var distance = MathF.Max(1f, world.Settings.ShadowDistance);
        _fade = new Vector2(distance * 0.8f, distance);

        renderer.CopyLastShadowCasters(_casters);
        _groups.Clear();
        var i = 0;
        while (i < _casters.Count)
        {
            var mesh = _casters[i].Mesh;
            var j = i + 1;
            while (j < _casters.Count && ReferenceEquals(_casters[j].Mesh, mesh))
            {
                j++;
            }

            var transforms = new Matrix4x4[j - i];
            for (var k = i; k < j; k++)
            {
                transforms[k - i] = _casters[k].World;
            }

            _groups.Add((uploads.Get(mesh), transforms));
            i = j;
        }
    }

    /// <summary>The shadow uniforms of a lighting shader with shadows.</summary>
    public void SetUniforms(RlShader s)
    {
        Raylib.SetShaderValueMatrix(s, Raylib.GetShaderLocation(s, "lightVP"), _viewProj);
        var bias = _bias;
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "normalBias"), &bias, ShaderUniformDataType.Float);
        var fade = _fade;
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "shadowFade"), &fade, ShaderUniformDataType.Vec2);
    }

    /// <summary>Binds the map to a material's shadow slot (or unbinds it when there are no shadows).</summary>
    public void Bind(ref RlMaterial material) => material.Maps[Slot].Texture = Active ? _target.Depth : default;

    /// <summary>Draws the map: timed as part of the raw frame.</summary>
    public void Draw(bool batched)
    {
        if (!Active)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(_target);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetMatrixProjection(_proj);
        Rlgl.SetMatrixModelView(_view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        var calls = 0;
        foreach (var (mesh, transforms) in _groups)
        {
            if (batched && transforms.Length >= InstancedFrom)
            {
                _material.Shader = _depthInstanced;
                fixed (Matrix4x4* p = transforms)
                {
                    Raylib.DrawMeshInstanced(mesh, _material, p, transforms.Length);
                }

                calls++;
            }
            else
            {
                _material.Shader = _depth;
                foreach (var m in transforms)
                {
                    Raylib.DrawMesh(mesh, _material, m);
                    calls++;
                }
            }
        }

        Raylib.EndTextureMode();
        Calls = calls;
    }

    public void Dispose()
    {
        Raylib.UnloadShader(_depth);
        Raylib.UnloadShader(_depthInstanced);
        Release();
    }

    private void Release()
    {
        RaylibRenderer.UnloadDepthTarget(_target);
        _target = default;
        _size = 0;
    }
}
