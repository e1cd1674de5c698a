using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>Random reachable points for spawning.</summary>
public static class NavMeshUtils
{
    /// <summary>
    /// A navigation-mesh point near a random spot within <paramref name="radius"/> units of
    /// <paramref name="origin"/> (horizontally, at the origin's height); (0, 0, 0) when the mesh
    /// has no point within <paramref name="radius"/> of that spot.
    /// </summary>
    public static Vector3 GetRandomInArea(Vector3 origin, float radius)
    {
        var u = Rng.InsideUnitSphere;
        // r bounds the reach, not the distance: u's horizontal part may be short.
        var r = Rng.Range(0.6f * radius, radius);
        var candidate = new Vector3(origin.X + (u.X * r), origin.Y, origin.Z + (u.Z * r));
        return NavMesh.SamplePosition(candidate, out var hit, radius) ? hit.Position : Vector3.Zero;
    }
}
