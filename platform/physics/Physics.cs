/*
 * Forwards static calls to PhysicsWorld.Active, so callers can query physics without holding a
 * world. It keeps no state: the world is looked up again on every call, so settings and results
 * belong to whichever world is active at that moment. Unless told otherwise, queries reach all
 * layers, have no length limit where they take one, and leave triggers out.
 */
using System.Numerics;

namespace FeralArena.Platform;

/// <summary>Queries against the active scene's physics world; see <see cref="PhysicsWorld"/> for the rules.</summary>
public static class Physics
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>
    /// The value lives on the active world; no copy is held here.
    /// </summary>
    public static Vector3 Gravity
    {
        get => PhysicsWorld.Active.Gravity;
        set => PhysicsWorld.Active.Gravity = value;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore, Collider? ignore = null, RigidBody? skip = null) =>
        PhysicsWorld.Active.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers, ignore, skip);

    /// <summary>
    /// Short form for callers that need only a yes or no: the hit is discarded, and trigger
    /// handling and exclusions are left to the world's method.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        PhysicsWorld.Active.Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>
    /// The caller supplies the list, so one list can serve many queries.
    /// </summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore) =>
        PhysicsWorld.Active.RaycastAll(origin, direction, results, maxDistance, layerMask, triggers);

    public static int OverlapSphere(Vector3 centre, float radius, List<Collider> results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore) =>
        PhysicsWorld.Active.OverlapSphere(centre, radius, results, layerMask, triggers);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore) =>
        PhysicsWorld.Active.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) =>
        PhysicsWorld.Active.IgnoreLayerCollision(layerA, layerB, ignore);
}
