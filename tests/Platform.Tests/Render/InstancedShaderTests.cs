using FeralArena.Platform.Rendering;
using FeralArena.TestKit;
using Raylib_cs;

namespace FeralArena.Platform.Tests.Render;

/// <summary>
/// Instanced draws bind the per-copy matrix into the mesh's own vertex array, and that binding stays there:
/// every instanced shader must take it at the same slot, clear of the slots meshes keep their attributes in.
/// </summary>
// A raylib window is one per process.
[Collection(Alone.Name)]
public class InstancedShaderTests
{
    [DisplayFact]
    public void Every_instanced_shader_builds_and_takes_its_matrix_at_the_one_slot_past_the_mesh_attributes()
    {
        using var window = RaylibBackend.TryOpen(320, 240, fullScreen: false, "instancing", out var problem, vsync: false, multisample: false);
        Assert.True(window is not null, $"no window: {problem}");
        var (single, depth) = RaylibRenderer.LoadDepthShaders();
        try
        {
            Assert.Equal(Shaders.InstanceTransformLocation, Raylib.GetShaderLocationAttrib(depth, "instanceTransform"));
            for (var tier = 0; tier < Shaders.LightTiers.Length; tier++)
            {
                foreach (var shadowed in new[] { false, true })
                {
                    var (vertex, fragment) = Shaders.Lit(instanced: true, shadowed, tier);
                    var lit = Raylib.LoadShaderFromMemory(vertex, fragment);
                    try
                    {
                        // A program that fails to build comes back as raylib's default one.
                        Assert.NotEqual(Rlgl.GetShaderIdDefault(), lit.Id);
                        Assert.Equal(Shaders.InstanceTransformLocation, Raylib.GetShaderLocationAttrib(lit, "instanceTransform"));
                        foreach (var attribute in new[] { "vertexPosition", "vertexTexCoord", "vertexNormal" })
                        {
                            Assert.InRange(Raylib.GetShaderLocationAttrib(lit, attribute), 0, Shaders.InstanceTransformLocation - 1);
                        }
                    }
                    finally
                    {
                        Raylib.UnloadShader(lit);
                    }
                }
            }
        }
        finally
        {
            Raylib.UnloadShader(depth);
            Raylib.UnloadShader(single);
        }
    }
}
