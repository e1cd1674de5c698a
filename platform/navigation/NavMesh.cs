using System.Numerics;

namespace FeralArena.Platform;

/// <summary>The result of a navigation-mesh query.</summary>
public struct NavMeshHit
{
    /// <summary>The point found on the mesh.</summary>
    public Vector3 Position;

    /// <summary>Distance from the query point to <see cref="Position"/> (units).</summary>
    public float Distance;

    /// <summary>True when a point was found.</summary>
    public bool Hit;
}

/// <summary>
/// The active scene's navigation mesh. It is baked from the static colliders whose
/// <see cref="Collider.Walkable"/> is set (floors, ramps, roofs); every other static collider is an
/// obstacle. Scene builders call <see cref="Bake(Scene, NavMeshBuildSettings?)"/> once the level
/// stands; otherwise the first query bakes it with default settings.
/// </summary>
public static class NavMesh
{
    /// <summary>Every area (the mesh has one kind of ground).</summary>
    public const int AllAreas = ~0;

    /// <summary>Bakes (or bakes again) the navigation mesh of <paramref name="scene"/>.</summary>
    public static void Bake(Scene scene, NavMeshBuildSettings? settings = null) =>
        scene.GetSystem<NavMeshSystem>().Bake(settings ?? new NavMeshBuildSettings());

    /// <summary>The nearest point of the mesh within <paramref name="maxDistance"/> of <paramref name="point"/>; false when there is none.</summary>
    public static bool SamplePosition(Vector3 point, out NavMeshHit hit, float maxDistance, int areaMask = AllAreas) =>
        NavMeshSystem.Active.SamplePosition(point, out hit, maxDistance, areaMask);

    /// <summary>Corners of a path from <paramref name="from"/> to <paramref name="to"/> (both snapped to the mesh), into <paramref name="corners"/>.</summary>
    public static bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners) =>
        NavMeshSystem.Active.CalculatePath(from, to, corners);
}
