using System.Numerics;
using FeralArena.Platform;
using FeralArena.Platform.Rendering;
using Raylib_cs;
using RlShader = Raylib_cs.Shader;

namespace FeralArena.Bench;

/// <summary>The raw baseline's local lights: the scene's first point and spot lights, the same for every draw (no choosing per object).</summary>
internal static unsafe class RawLights
{
    /// <summary>Uploads the lights into the <paramref name="slots"/> a program of that tier holds, the rest dark as the engine pads them.</summary>
    public static void Set(RlShader s, RenderWorld world, int slots)
    {
        var pos = stackalloc Vector4[Shaders.MaxLights];
        var col = stackalloc Vector4[Shaders.MaxLights];
        var dir = stackalloc Vector4[Shaders.MaxLights];
        var n = 0;
        foreach (var light in world.Lights)
        {
            if (n == Shaders.MaxLights || light.Type == LightType.Directional)
            {
                continue;
            }

            var l = LocalLight.From(light);
            pos[n] = new Vector4(l.Position, l.Range);
            col[n] = new Vector4(l.Color, l.CosInner);
            dir[n] = new Vector4(l.Direction, l.CosOuter);
            n++;
        }

        if (slots > 0)
        {
            Shaders.PadLights(new Span<Vector4>(pos, slots), new Span<Vector4>(col, slots), new Span<Vector4>(dir, slots), Math.Min(n, slots));
            Raylib.SetShaderValueV(s, Raylib.GetShaderLocation(s, "lightPosRange"), pos, ShaderUniformDataType.Vec4, slots);
            Raylib.SetShaderValueV(s, Raylib.GetShaderLocation(s, "lightColor"), col, ShaderUniformDataType.Vec4, slots);
            Raylib.SetShaderValueV(s, Raylib.GetShaderLocation(s, "lightDirCone"), dir, ShaderUniformDataType.Vec4, slots);
        }
    }
}
