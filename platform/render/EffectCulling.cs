using System.Numerics;

namespace FeralArena.Platform;

/// <summary>Whether billboards and particle clouds can be seen, by their bounding spheres against the view, as meshes are culled.</summary>
internal static class EffectCulling
{
    /// <summary>A billboard of this drawn size turns to face the camera, so a sphere round it covers every way it can turn.</summary>
    public static bool Visible(in ViewFrustum view, Vector3 position, Vector2 size) =>
        view.Intersects(position, 0.5f * MathF.Sqrt((size.X * size.X) + (size.Y * size.Y)));

    public static bool Visible(in ViewFrustum view, ParticleSystem particles) =>
        particles.LiveBounds(out var centre, out var radius) && view.Intersects(centre, radius);
}
