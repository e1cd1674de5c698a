using System.Numerics;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Platform.Tests.Render;

public class ModelPartsTests
{
    [Fact]
    public void Parts_hang_under_their_parent_in_its_space_and_draw_with_their_material()
    {
        using var w = new TestWorld();
        var model = new GameObject("Model");
        model.Transform.Position = new Vector3(10, 0, 0);
        model.Transform.EulerAngles = new Vector3(0, 90, 0);
        var mat = new Material();
        var arm = ModelParts.Part("Arm", model, Mesh.Box(), mat, new Vector3(0, 1, 1), new Vector3(0.2f, 0.2f, 1f));
        var hand = ModelParts.Part("Hand", arm, Mesh.Sphere(0.5f, 6), mat, new Vector3(0, 0, 0.5f), Vector3.One, new Vector3(0, 0, 45));

        Assert.Same(model.Transform, arm.Transform.Parent);
        // Turned a quarter to the right, the parent's forward (+z) is the world's +x.
        Assert.Equal(11f, arm.Transform.Position.X, 0.001f);
        Assert.Equal(1f, arm.Transform.Position.Y, 0.001f);
        Assert.Equal(45f, hand.Transform.LocalEulerAngles.Z, 0.01f);
        // The child's offset is scaled by the arm's length (1) along the arm.
        Assert.Equal(11.5f, hand.Transform.Position.X, 0.001f);
        Assert.Same(mat, arm.GetComponent<MeshRenderer>()!.Materials[0]);
    }
}
