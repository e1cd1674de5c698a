/*
 * Chooses and uploads the point and spot lights for what is being drawn. GatherLights fills _local
 * from the scene, ChooseLights writes indexes into _local to _chosen for one bounding sphere, and
 * UploadLights sends those lights to a shader. They must run in that order, as each reads what the
 * one before left in the shared arrays.
 */
using System.Numerics;
using Raylib_cs;

namespace FeralArena.Platform.Rendering;

public sealed unsafe partial class RaylibRenderer
{
    private readonly int[] _chosen = new int[Shaders.MaxLights];
    private readonly Vector4[] _lightPosRange = new Vector4[Shaders.MaxLights];
    private readonly Vector4[] _lightColor = new Vector4[Shaders.MaxLights];
    private readonly Vector4[] _lightDirCone = new Vector4[Shaders.MaxLights];
    /// <summary>
    /// Only the first _localCount entries belong to this frame. The array doubles when full, 16 to
    /// 32, and is kept between frames.
    /// </summary>
    private LocalLight[] _local = new LocalLight[16];
    private int _localCount;

    /// <summary>Point and spot lights that could light something in the last frame.</summary>
    public int LastLocalLights => _localCount;

    /// <summary>This frame's point and spot lights, read once from the scene.</summary>
    private void GatherLights(RenderWorld world)
    {
        _localCount = 0;
        var lights = world.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Type == LightType.Directional || l.Intensity <= 0f || l.Range <= 0f)
            {
                continue;
            }

            if (_localCount == _local.Length)
            {
                Array.Resize(ref _local, _local.Length * 2);
            }

            _local[_localCount++] = LocalLight.From(l);
        }
    }

    /// <summary>Picks the lights that reach the sphere into the chosen list; how many.</summary>
    private int ChooseLights(Vector3 centre, float radius) =>
        _localCount == 0 ? 0 : LightSelection.Select(_local.AsSpan(0, _localCount), centre, radius, _chosen);

    /// <summary>Hands the program the <paramref name="n"/> chosen lights, unless it holds the same ones already this frame.</summary>
    private void UploadLights(LitShader s, int n)
    {
        // Uploaded holds the count at 0 and the chosen indexes from 1. Indexes mean the same
        // lights only until GatherLights runs again.
        var last = s.Uploaded;
        if (last[0] == n)
        {
            var same = true;
            for (var k = 0; k < n && same; k++)
            {
                // Order counts: 2, 5 after 5, 2 is uploaded again.
                same = last[k + 1] == _chosen[k];
            }

            if (same)
            {
                return;
            }
        }

        last[0] = n;
        for (var k = 0; k < n; k++)
        {
            last[k + 1] = _chosen[k];
            ref readonly var l = ref _local[_chosen[k]];
            // The fourth component carries a scalar: range here, then the cosines of the inner and
            // outer cone.
            _lightPosRange[k] = new Vector4(l.Position, l.Range);
            _lightColor[k] = new Vector4(l.Color, l.CosInner);
            _lightDirCone[k] = new Vector4(l.Direction, l.CosOuter);
        }

        if (s.Lights == 0)
        {
            return;
        }

        // All s.Lights entries are sent, but only the first n were written above, so padding must
        // come before the uploads.
        Shaders.PadLights(_lightPosRange.AsSpan(0, s.Lights), _lightColor.AsSpan(0, s.Lights), _lightDirCone.AsSpan(0, s.Lights), n);

        fixed (Vector4* p = _lightPosRange)
        {
            Raylib.SetShaderValueV(s.Shader, s.LightPosRange, p, ShaderUniformDataType.Vec4, s.Lights);
        }

        fixed (Vector4* p = _lightColor)
        {
            Raylib.SetShaderValueV(s.Shader, s.LightColor, p, ShaderUniformDataType.Vec4, s.Lights);
        }

        fixed (Vector4* p = _lightDirCone)
        {
            Raylib.SetShaderValueV(s.Shader, s.LightDirCone, p, ShaderUniformDataType.Vec4, s.Lights);
        }
    }
}
