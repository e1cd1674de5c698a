using System.Numerics;
using Raylib_cs;

namespace FeralArena.Platform.Rendering;

/// <summary>The arms and the gun: drawn after the world, in front of all of it.</summary>
public sealed partial class RaylibRenderer
{
    /// <summary>How near the held model's own clip plane is: the gun's muzzle comes closer to the eye than the world's near plane.</summary>
    private const float ViewModelNear = 0.01f;

    private const float ViewModelFar = 20f;

    /// <summary>
    /// The slice of the depth buffer the held model is squeezed into, at its near end. The world
    /// reaches it only closer than about its near clip, so nothing of the world is ever drawn in
    /// front of the model, while the model still hides its own back faces.
    /// </summary>
    private const float ViewModelDepthSlice = 0.002f;

    private readonly List<(MeshRenderer R, Material M, bool Blended, float Depth)> _viewModel = new(128);

    /// <summary>
    /// A projection like the camera's whose depth lands in the buffer's nearest slice: clearing
    /// only depth is not open to us, and this costs no clear at all.
    /// </summary>
    internal static Matrix4x4 ViewModelProjection(Camera cam)
    {
        var p = Camera.Projection(cam.FieldOfView, cam.Aspect, ViewModelNear, ViewModelFar);

        // z' = a z + b w puts depth -1..1 into -1..-1 + 2 slice.
        var a = ViewModelDepthSlice;
        var b = ViewModelDepthSlice - 1f;
        var squeeze = Matrix4x4.Identity;
        squeeze.M33 = a;
        squeeze.M43 = b;
        return p * squeeze;
    }

    /// <summary>Keeps a held renderer's materials for the pass after the world.</summary>
    private void QueueViewModel(MeshRenderer r, float depth)
    {
        for (var m = 0; m < r.Materials.Length && m < 2; m++)
        {
            if (r.Materials[m] is { } mat)
            {
                _viewModel.Add((r, mat, mat.IsTransparent || m == 1, depth + (m * 1e-3f)));
            }
        }
    }

    private void DrawViewModel(Camera cam)
    {
        if (_viewModel.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(ToRl(ViewModelProjection(cam)));

        // Solid parts first, then the blended ones far to near.
        _viewModel.Sort(static (a, b) => a.Blended != b.Blended ? a.Blended.CompareTo(b.Blended) : b.Depth.CompareTo(a.Depth));
        var calls = 0;
        foreach (var (r, mat, blended, _) in _viewModel)
        {
            if (blended)
            {
                Rlgl.DisableDepthMask();
            }

            Bounds(r, r.Mesh!, out var centre, out var radius);
            // Each part has its own material: bound afresh every time.
            LitShader? bound = null;
            Use(false, mat, centre, radius, ref bound);
            Raylib.DrawMesh(_gpu.Get(r.Mesh!), _material, ToRl(r.Transform.LocalToWorld));
            calls++;
            if (blended)
            {
                Rlgl.EnableDepthMask();
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(ToRl(cam.ProjectionMatrix));
        LastMeshDrawCalls += calls;
    }
}
