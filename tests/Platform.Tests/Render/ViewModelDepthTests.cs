using System.Numerics;
using FeralArena.Platform;
using FeralArena.Platform.Rendering;
using FeralArena.TestKit;

namespace FeralArena.Platform.Tests.Render;

/// <summary>The held model's projection: where it lands on screen and in the depth buffer against the world's.</summary>
public class ViewModelDepthTests
{
    private static Vector3 Ndc(Vector3 viewPoint, Matrix4x4 proj)
    {
        var c = Vector4.Transform(new Vector4(viewPoint, 1f), proj);
        return new Vector3(c.X, c.Y, c.Z) / c.W;
    }

    [Fact]
    public void The_held_model_lines_up_with_the_view_and_lies_in_front_of_all_the_world_in_its_own_depth_order()
    {
        using var w = new TestWorld();
        var cam = new GameObject("cam").AddComponent(new Camera { FieldOfView = 60f, NearClip = 0.05f, FarClip = 400f });
        var held = RaylibRenderer.ViewModelProjection(cam);
        var world = cam.ProjectionMatrix;

        // Half a millimetre past the near plane: the world never comes closer than its body allows.
        var nearestWorld = Ndc(new Vector3(0f, 0f, cam.NearClip + 0.0005f), world).Z;
        var previous = -1.0001f;
        foreach (var z in new[] { 0.011f, 0.05f, 0.3f, 0.8f, 5f, 19f })
        {
            var p = new Vector3(0.12f, -0.2f, z);
            var a = Ndc(p, held);
            var b = Ndc(p, world);
            Assert.Equal(b.X, a.X, 4);
            Assert.Equal(b.Y, a.Y, 4);
            Assert.True(a.Z > previous, $"depth at {z} does not grow");
            Assert.True(a.Z < nearestWorld, $"the held model at {z} ({a.Z}) is behind the world's nearest depth {nearestWorld}");
            previous = a.Z;
        }
    }
}
