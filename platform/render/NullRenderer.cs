using System.Numerics;

namespace FeralArena.Platform;

/// <summary>
/// A renderer without a GPU for headless measurements: it pays what the frame costs on the CPU
/// before anything is drawn, the world matrix of every enabled mesh renderer (posed parts
/// included) and the place of every billboard, and draws nothing.
/// </summary>
public sealed class NullRenderer : IFrameRenderer
{
    /// <summary>Mesh renderers whose world matrix the last frame computed.</summary>
    public int LastMeshes { get; private set; }

    /// <summary>A sum over the last frame's matrices, so the work cannot be optimised away.</summary>
    public float LastChecksum { get; private set; }

    public void Render(Scene scene)
    {
        var world = scene.FindSystem<RenderWorld>();
        if (world is null)
        {
            LastMeshes = 0;
            return;
        }

        var sum = Vector3.Zero;
        var renderers = world.MeshRenderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var m = renderers[i].Transform.LocalToWorld;
            sum += m.Translation;
        }

        var billboards = world.Billboards;
        for (var i = 0; i < billboards.Count; i++)
        {
            sum += billboards[i].Transform.Position;
        }

        LastMeshes = renderers.Count;
        LastChecksum = sum.X + sum.Y + sum.Z;
    }
}
