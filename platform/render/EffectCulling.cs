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

    /// <summary>Particles nearer the eye than this (metres, along the view) are not drawn.</summary>
    public const float ParticleFadeNear = 0.3f;

    /// <summary>From here in to <see cref="ParticleFadeNear"/> a particle fades out.</summary>
    public const float ParticleFadeFar = 1f;

    /// <summary>
    /// How much of a particle <paramref name="depth"/> metres in front of the eye is drawn: none
    /// at arm's length, all from a metre on. Dust off a wall the player stands against otherwise
    /// fills the screen, hundreds of sprites deep, and hides everything for a second or two (and
    /// software GL takes two or three times as long over such a frame).
    /// </summary>
    public static float NearFade(float depth) => Mathx.Clamp01((depth - ParticleFadeNear) / (ParticleFadeFar - ParticleFadeNear));
}
