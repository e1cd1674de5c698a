using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace FeralArena.Platform;

public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    private readonly DynamicTree.RayCastFilterPost _rayNearest;
    private readonly DynamicTree.SweepCastFilterPost _sweepNearest;

    // The filters are delegates made once; the query in progress lives in these fields.
    private int _qMask;
    private bool _qTriggers;
    private Collider? _qIgnore;
    private RigidBody? _qSkip;
    private List<RaycastHit>? _qAll;
    private bool _qAllSurfaces;
    private JVector _qOrigin;
    private JVector _qDir;
    private CharacterBody? _qSelf;
    private int _qSelfLayer;
    private SupportPrimitives.Capsule _qCapsule;
    private JVector _qCentre;
    private float _qBestLambda;
    private ulong _qBestShape;
    private DynamicTree.RayCastResult _qBestRay;
    private DynamicTree.SweepCastResult _qBestSweep;

    // How far past the first pass's hit the second pass of a ray or a sweep looks: well over the
    // library's error in the distance to a shape (a ten-thousandth of a unit, more at a slant).
    private const float SecondPassSlack = 0.01f;
    private const float SecondPassShare = 1e-3f;

    /// <summary>
    /// The nearest collider along the ray within <paramref name="maxDistance"/>. Colliders that
    /// contain the origin are not hit; triggers only when asked; mesh triangles from both sides.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore, Collider? ignore = null, RigidBody? skip = null)
    {
        hit = default;
        var len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance > 0f))
        {
            return false;
        }

        Sync();
        var dir = direction / len;
        BeginQuery(layerMask, triggers, ignore, skip);
        var found = Tree.RayCast(origin, dir, maxDistance, _rayPre, _rayPost, out var proxy, out var normal, out var lambda);
        if (found && proxy is not null)
        {
            ResetSweepBest();
            Tree.RayCast(origin, dir, SecondPassReach(lambda, maxDistance), _rayPre, _rayNearest, out _, out _, out _);
            if (_qBestRay.Entity is { } nearest)
            {
                proxy = nearest;
                normal = _qBestRay.Normal;
                lambda = _qBestRay.Lambda;
            }
        }

        EndQuery();
        if (!found || proxy is not IColliderShape s)
        {
            return false;
        }

        hit.Point = origin + (dir * lambda);
        hit.Normal = Unit(normal);
        hit.Distance = lambda;
        hit.Collider = s.Owner;
        return true;
    }

    /// <summary>Every collider along the ray, nearest first, one hit per collider, into <paramref name="results"/> (cleared first).</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = ~0,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore, Collider? ignore = null, RigidBody? skip = null)
    {
        results.Clear();
        var len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance > 0f))
        {
            return 0;
        }

        Sync();
        var dir = direction / len;
        BeginQuery(layerMask, triggers, ignore, skip);
        _qAll = results;
        _qOrigin = origin;
        _qDir = dir;
        Tree.RayCast(origin, dir, maxDistance, _rayPre, _rayPost, out _, out _, out _);
        EndQuery();
        SortByDistance(results);
        return results.Count;
    }

    /// <summary>Colliders overlapping the ball, each once, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapSphere(Vector3 centre, float radius, List<Collider> results, int layerMask = ~0,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore)
    {
        results.Clear();
        if (!(radius >= 0f))
        {
            return 0;
        }

        Sync();
        var stamp = ++_queryStamp;
        BeginQuery(layerMask, triggers, null, null);
        QueryShapes(new JBoundingBox(centre - new Vector3(radius), centre + new Vector3(radius)));
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f));
        for (var i = 0; NextOverlap(sphere, centre, sceneryOnly: false, stamp, ref i) is { } c;)
        {
            c.QueryStamp = stamp;
            results.Add(c);
        }

        EndQuery();
        return results.Count;
    }

    /// <summary>Sweeps a ball from <paramref name="origin"/>; colliders it starts inside are not hit.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore, Collider? ignore = null, RigidBody? skip = null)
    {
        hit = default;
        var len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance > 0f) || !(radius > 0f))
        {
            return false;
        }

        Sync();
        var dir = direction / len;
        BeginQuery(layerMask, triggers, ignore, skip);
        JVector from = origin;
        JVector d = dir;
        var found = Tree.SweepCastSphere(radius, from, d, maxDistance, _sweepPre, _sweepPost, out var proxy, out _, out var pointB, out var normal, out var lambda);
        if (found && proxy is not null)
        {
            ResetSweepBest();
            Tree.SweepCastSphere(radius, from, d, SecondPassReach(lambda, maxDistance), _sweepPre, _sweepNearest, out _, out _, out _, out _, out _);
            if (_qBestSweep.Entity is { } nearest)
            {
                (proxy, pointB, normal, lambda) = (nearest, _qBestSweep.PointB, _qBestSweep.Normal, _qBestSweep.Lambda);
            }
        }

        EndQuery();
        if (!found || proxy is not IColliderShape s)
        {
            return false;
        }

        hit.Point = pointB;
        hit.Normal = -Unit(normal);
        hit.Distance = lambda;
        hit.Collider = s.Owner;
        return true;
    }

    /// <summary>
    /// The first obstacle of a character's upright capsule moving from <paramref name="centre"/>
    /// along the unit <paramref name="dir"/>. Touching obstacles block only a move into them.
    /// </summary>
    internal bool SweepCharacter(CharacterBody self, Vector3 centre, float radius, float halfLength, Vector3 dir, float maxDistance,
        out float distance, out Vector3 surfaceNormal, out Vector3 point, out Collider? collider)
    {
        distance = 0f;
        surfaceNormal = Vector3.Zero;
        point = centre;
        collider = null;
        ResetSweepBest();
        _qSelf = self;
        _qSelfLayer = self.GameObject.Layer;
        _qCapsule = SupportPrimitives.CreateCapsule(radius, halfLength);
        _qCentre = centre;
        _qDir = dir;
        var identity = JQuaternion.Identity;
        JVector d = dir;
        var found = Tree.SweepCastCapsule(radius, halfLength, identity, _qCentre, d, maxDistance, _sweepPre, _sweepPost,
            out var proxy, out _, out var pointB, out var normal, out var lambda);
        if (found && proxy is not null)
        {
            ResetSweepBest();
            Tree.SweepCastCapsule(radius, halfLength, identity, _qCentre, d, SecondPassReach(lambda, maxDistance), _sweepPre, _sweepNearest,
                out _, out _, out _, out _, out _);
            if (_qBestSweep.Entity is { } nearest)
            {
                (proxy, pointB, normal, lambda) = (nearest, _qBestSweep.PointB, _qBestSweep.Normal, _qBestSweep.Lambda);
            }
        }

        if (found && proxy is IColliderShape s)
        {
            var n = lambda > 0f ? (Vector3)normal : ContactNormal(proxy);
            if (n.LengthSquared() < 1e-12f)
            {
                n = dir;
            }

            distance = lambda;
            surfaceNormal = -Unit(n);
            point = pointB;
            collider = s.Owner;
        }

        _qSelf = null;
        _qBestSweep = default;
        return collider is not null;
    }

    /// <summary>Every surface along a ray (several per mesh), nearest first, for baking navigation.</summary>
    internal void RaycastSurfaces(Vector3 origin, Vector3 direction, float maxDistance, List<RaycastHit> results)
    {
        results.Clear();
        Sync();
        var dir = Vector3.Normalize(direction);
        BeginQuery(~0, QueryTriggerInteraction.Ignore, null, null);
        _qAll = results;
        _qAllSurfaces = true;
        _qOrigin = origin;
        _qDir = dir;
        Tree.RayCast(origin, dir, maxDistance, _rayPre, _rayPost, out _, out _, out _);
        _qAllSurfaces = false;
        EndQuery();
        SortByDistance(results);
    }

    /// <summary>True when an upright capsule (centre, radius, half length of its straight part) overlaps static scenery.</summary>
    internal bool OverlapsStatic(Vector3 centre, float radius, float halfLength)
    {
        Sync();
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        var reach = new Vector3(radius, radius + halfLength, radius);
        var box = new JBoundingBox(centre - reach, centre + reach);
        Tree.Query(ref sink, box);
        var capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
        var first = 0;
        return NextOverlap(capsule, centre, sceneryOnly: true, stamp: 0, ref first) is not null;
    }

    /// <summary>
    /// From candidate <paramref name="next"/> on, the next collider that is wanted (solid static
    /// scenery only, or one the query admits and has not found yet under <paramref name="stamp"/>)
    /// and whose shape overlaps <paramref name="probe"/> standing unturned at <paramref name="at"/>;
    /// null past the last.
    /// </summary>
    private Collider? NextOverlap<TProbe>(in TProbe probe, Vector3 at, bool sceneryOnly, int stamp, ref int next)
        where TProbe : struct, ISupportMappable
    {
        var identity = JQuaternion.Identity;
        JVector centre = at;
        while (next < _candidates.Count)
        {
            var candidate = _candidates[next++];
            if (candidate is not IColliderShape cs || candidate is not RigidBodyShape shape)
            {
                continue;
            }

            var c = cs.Owner;
            var wanted = sceneryOnly ? c.IsStatic && !c.IsTrigger : c.QueryStamp != stamp && Admit(c);
            if (!wanted)
            {
                continue;
            }

            var body = shape.RigidBody;
            var ori = body.Orientation;
            var pos = body.Position;
            if (NarrowPhase.Overlap(probe, shape, identity, ori, centre, pos))
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>
    /// Pushes a character's capsule out of static scenery it overlaps (a spawn inside the floor,
    /// a gate moved onto it). Bodies are left alone: the solver moves dynamic ones, and kinematic
    /// ones (monster hit boxes) must not shove the player about.
    /// </summary>
    internal Vector3 Depenetrate(CharacterBody self, Vector3 centre, float radius, float halfLength, float skin)
    {
        _qSelf = self;
        _qSelfLayer = self.GameObject.Layer;
        _qCapsule = SupportPrimitives.CreateCapsule(radius, halfLength);
        var identity = JQuaternion.Identity;
        var reach = new Vector3(radius, radius + halfLength, radius);
        for (var iteration = 0; iteration < 4; iteration++)
        {
            QueryShapes(new JBoundingBox(centre - reach, centre + reach));
            var moved = false;
            for (var i = 0; i < _candidates.Count; i++)
            {
                if (_candidates[i] is not IColliderShape cs || _candidates[i] is not RigidBodyShape shape)
                {
                    continue;
                }

                var c = cs.Owner;
                if (!AdmitForCharacter(c) || !c.IsStatic)
                {
                    continue;
                }

                var body = shape.RigidBody;
                var ori = body.Orientation;
                var pos = body.Position;
                JVector at = centre;
                if (NarrowPhase.Collision(_qCapsule, shape, identity, ori, at, pos, out _, out _, out var normal, out var depth) && depth > 1e-4f)
                {
                    centre -= Unit(normal) * (depth + (skin * 0.5f));
                    moved = true;
                }
            }

            if (!moved)
            {
                break;
            }
        }

        _qSelf = null;
        return centre;
    }

    private static Vector3 Unit(Vector3 v)
    {
        var l = v.Length();
        return l > 1e-12f ? v / l : v;
    }

    /// <summary>
    /// The shapes whose boxes meet <paramref name="box"/>, into the reused candidate list, oldest
    /// shape first. The tree's own order differs from process to process (its layout follows the
    /// library's pair bookkeeping, hashed with a per-process seed), and the order of overlaps
    /// decides which trigger hook runs first and how a capsule is pushed out of corners.
    /// </summary>
    private void QueryShapes(in JBoundingBox box)
    {
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        Tree.Query(ref sink, box);
        CollectionsMarshal.AsSpan(_candidates).Sort(s_byShapeId);
    }

    private static readonly Comparison<IDynamicTreeProxy> s_byShapeId = static (a, b) => ShapeIdOf(a).CompareTo(ShapeIdOf(b));

    private static ulong ShapeIdOf(IDynamicTreeProxy proxy) => proxy is RigidBodyShape s ? s.ShapeId : 0;

    /// <summary>
    /// The reach of a second pass after a first hit at <paramref name="lambda"/>. The tree hands on
    /// the first hit its walk meets and then skips every box beyond it, and its layout differs from
    /// process to process: of two faces that nearly coincide (a wall and an invisible bound in it)
    /// either may come first, a hair's breadth apart. So the second pass tries every shape up to
    /// just past the first hit and keeps the nearest (the oldest of equals), whatever the order.
    /// </summary>
    private static float SecondPassReach(float lambda, float maxDistance) =>
        MathF.Min(maxDistance, lambda + SecondPassSlack + (MathF.Abs(lambda) * SecondPassShare));

    private bool Nearer(float lambda, IDynamicTreeProxy? entity)
    {
        var id = entity is null ? ulong.MaxValue : ShapeIdOf(entity);
        if (lambda < _qBestLambda || (lambda == _qBestLambda && id < _qBestShape))
        {
            _qBestLambda = lambda;
            _qBestShape = id;
            return true;
        }

        return false;
    }

    private void BeginQuery(int layerMask, QueryTriggerInteraction triggers, Collider? ignore, RigidBody? skip)
    {
        ResetSweepBest();
        // A ray cast on behalf of a collider or body (the caster) also skips the layers the
        // caster's layer ignores, so a player's own hit boxes stay out of its aiming ray.
        var caster = ignore?.GameObject ?? skip?.GameObject;
        _qMask = caster is null ? layerMask : layerMask & CollisionMaskOf(caster.Layer);
        _qTriggers = triggers == QueryTriggerInteraction.Collide;
        _qIgnore = ignore;
        _qSkip = skip;
        _qAll = null;
        _qSelf = null;
    }

    private void EndQuery()
    {
        _qBestRay = default;
        _qBestSweep = default;
        _qIgnore = null;
        _qSkip = null;
        _qAll = null;
    }

    private bool Admit(Collider c) =>
        c.Body is not null
        && ((_qMask >> (c.GameObject.Layer & 31)) & 1) != 0
        && (_qTriggers || !c.IsTrigger)
        && !ReferenceEquals(c, _qIgnore)
        && (_qSkip is null || !ReferenceEquals(c.Bound, _qSkip));

    private bool AdmitForCharacter(Collider c) =>
        !ReferenceEquals(c, _qSelf)
        && c.Body is not null
        && !c.IsTrigger
        && LayersCollide(_qSelfLayer, c.GameObject.Layer)
        && !c.Transform.IsChildOf(_qSelf!.Transform);

    private bool RayPre(IDynamicTreeProxy proxy) => proxy is IColliderShape s && Admit(s.Owner);

    private bool RayNearest(DynamicTree.RayCastResult result)
    {
        if (result.Lambda > 1e-5f && result.Entity is not null && Nearer(result.Lambda, result.Entity))
        {
            _qBestRay = result;
        }

        // Refuse every hit so the tree goes on to the rest.
        return false;
    }

    private bool RayPost(DynamicTree.RayCastResult result)
    {
        // A ray that starts inside a collider does not hit it, as in the common engines.
        if (result.Lambda <= 1e-5f)
        {
            return false;
        }

        if (_qAll is null)
        {
            return true;
        }

        if (result.Entity is not IColliderShape shape)
        {
            return false;
        }

        var owner = shape.Owner;
        var hit = new RaycastHit
        {
            Point = _qOrigin + (_qDir * result.Lambda),
            Normal = Unit(result.Normal),
            Distance = result.Lambda,
            Collider = owner,
        };
        if (_qAllSurfaces)
        {
            _qAll.Add(hit);
            return false;
        }

        for (var i = 0; i < _qAll.Count; i++)
        {
            if (ReferenceEquals(_qAll[i].Collider, owner))
            {
                if (hit.Distance < _qAll[i].Distance)
                {
                    _qAll[i] = hit;
                }

                return false;
            }
        }

        _qAll.Add(hit);

        // Refuse every hit so the tree goes on to the rest.
        return false;
    }

    private bool SweepPre(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape s && (_qSelf is null ? Admit(s.Owner) : AdmitForCharacter(s.Owner));

    private bool SweepPost(DynamicTree.SweepCastResult result)
    {
        if (result.Lambda <= 0f)
        {
            if (_qSelf is null)
            {
                return false;
            }

            // Already touching: it blocks only a move that goes into it, so sliding along walls works.
            var n = result.Entity is null ? Vector3.Zero : ContactNormal(result.Entity);
            if (!(Vector3.Dot(n, _qDir) > 1e-3f))
            {
                return false;
            }
        }

        return true;
    }

    private bool SweepNearest(DynamicTree.SweepCastResult result)
    {
        if (result.Entity is not null && SweepPost(result) && Nearer(result.Lambda, result.Entity))
        {
            _qBestSweep = result;
        }

        return false;
    }

    private void ResetSweepBest()
    {
        _qBestLambda = float.PositiveInfinity;
        _qBestShape = ulong.MaxValue;
        _qBestRay = default;
        _qBestSweep = default;
    }

    /// <summary>Normal from the query capsule towards an obstacle it touches or overlaps.</summary>
    private Vector3 ContactNormal(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape)
        {
            return Vector3.Zero;
        }

        var body = shape.RigidBody;
        var identity = JQuaternion.Identity;
        var ori = body.Orientation;
        var pos = body.Position;
        if (NarrowPhase.Collision(_qCapsule, shape, identity, ori, _qCentre, pos, out _, out _, out var normal, out _))
        {
            return Unit(normal);
        }

        if (NarrowPhase.Distance(_qCapsule, shape, identity, ori, _qCentre, pos, out var pa, out var pb, out _, out _))
        {
            return Unit(pb - pa);
        }

        return Vector3.Zero;
    }

    /// <summary>
    /// Insertion sort: a ray meets a handful of colliders, and List.Sort makes a delegate per call.
    /// Equal distances go by the colliders' age, not by the order of the tree.
    /// </summary>
    private static void SortByDistance(List<RaycastHit> hits)
    {
        for (var i = 1; i < hits.Count; i++)
        {
            var h = hits[i];
            var j = i - 1;
            while (j >= 0 && (hits[j].Distance > h.Distance || (hits[j].Distance == h.Distance && hits[j].Collider!.Id > h.Collider!.Id)))
            {
                hits[j + 1] = hits[j];
                j--;
            }

            hits[j + 1] = h;
        }
    }
}
