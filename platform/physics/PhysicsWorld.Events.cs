/*
 * Gathers contacts and trigger overlaps and turns them into hook calls on components.
 * OnBeginCollide keeps one pending contact per pair of colliders, and DispatchContacts later sorts
 * and delivers them. UpdateTriggers compares the overlaps it finds with the previous set and
 * queues enter and exit events, which DispatchTriggerEvents delivers; EndTriggerPairsOf queues the
 * exits of a collider that leaves. The queues and pair tables are reused from step to step.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;

namespace FeralArena.Platform;

public sealed partial class PhysicsWorld
{
    // A chain of explosions makes hundreds of new contacts in one step: sized for that at the
    // start, so the first big blast does not grow them. A pair's key finds its contact's index.
    private readonly Dictionary<long, int> _stepPairs = new(1024);
    /// <summary>
    /// _stepPairs holds indexes into this list, so entries must keep their places while contacts
    /// still come in; sorting waits until dispatch.
    /// </summary>
    private readonly List<PendingContact> _contacts = new(1024);
    private readonly Collision _collision = new();
    private readonly List<TriggerEvent> _triggerEvents = new(64);
    private readonly List<long> _endedKeys = [];
    /// <summary>
    /// UpdateTriggers fills this table, then swaps it with _pairsBefore, so between updates
    /// _pairsBefore holds the current overlaps.
    /// </summary>
    private Dictionary<long, TriggerPair> _pairsNow = new(64);
    private Dictionary<long, TriggerPair> _pairsBefore = new(64);

    /// <summary>Trigger overlaps as of the last step, for tests and debugging.</summary>
    public int TriggerOverlapCount => _pairsBefore.Count;

    /// <summary>
    /// Puts a's id in the upper 32 bits and b's in the lower: ids 3 and 7 give 3 * 2^32 + 7 =
    /// 12884901895. Argument order matters, and the uint cast keeps a sign bit in b's id out of the
    /// upper half.
    /// </summary>
    private static long PairKey(Collider a, Collider b) => ((long)a.Id << 32) | (uint)b.Id;

    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        // Shapes without a known owner, and two shapes of the same collider, raise no contact.
        if (!_shapeOwners.TryGetValue(data.Key.Key1, out var c1) || !_shapeOwners.TryGetValue(data.Key.Key2, out var c2) || ReferenceEquals(c1, c2))
        {
            return;
        }

        // Lower id first, so a pair gets one key whichever way round its shapes arrive. Only the
        // key is ordered; c1 and c2 stay as the arbiter gave them.
        var key = c1.Id < c2.Id ? PairKey(c1, c2) : PairKey(c2, c1);

        // The library raises new touches in the order of its pair hash, which is seeded anew in
        // every process. Colliders of several shapes touch through several of them at once: the
        // pair of shapes made first speaks for the colliders, whichever the library raised first.
        var (shapeLow, shapeHigh) = data.Key.Key1 < data.Key.Key2 ? (data.Key.Key1, data.Key.Key2) : (data.Key.Key2, data.Key.Key1);
        var index = _contacts.Count;
        if (_stepPairs.TryGetValue(key, out var existing))
        {
            var had = _contacts[existing];
            // The lowest shape pair wins: a stored (4, 9) stays when (4, 12) arrives, but gives
            // way to (2, 30).
            if (had.ShapeLow < shapeLow || (had.ShapeLow == shapeLow && had.ShapeHigh <= shapeHigh))
            {
                return;
            }

            index = existing;
        }
        else
        {
            _stepPairs.Add(key, index);
        }

        var body1 = arbiter.Body1;
        var body2 = arbiter.Body2;
        // Owners follow the shape keys while normal and velocities follow the bodies, so the two
        // orders can differ.
        var flip = !ReferenceEquals(c1.Body, body1);
        var mask = data.UsageMask;
        ref var contact = ref data.Contact0;
        // Takes the lowest contact slot in use, with slot 0 as the fallback.
        if ((mask & ContactData.MaskContact0) == 0)
        {
            if ((mask & ContactData.MaskContact1) != 0)
            {
                contact = ref data.Contact1;
            }
            else if ((mask & ContactData.MaskContact2) != 0)
            {
                contact = ref data.Contact2;
            }
            else if ((mask & ContactData.MaskContact3) != 0)
            {
                contact = ref data.Contact3;
            }
        }

        // The offset is relative to body 1, so it is added to that body's position whether or not
        // the pair is flipped.
        var point = (Vector3)(body1.Position + contact.RelativePosition1);
        Vector3 normal = contact.Normal;
        Vector3 v1 = body1.Velocity;
        Vector3 v2 = body2.Velocity;
        if (flip)
        {
            normal = -normal;
            (v1, v2) = (v2, v1);
        }

        // Copies everything the hooks need now, as the bodies move on before dispatch. The
        // velocities are linear only, without the spin at the contact point.
        var pending = new PendingContact(key, shapeLow, shapeHigh, c1, c2, c1.Bound?.GameObject, c2.Bound?.GameObject, point, normal, v1, v2);
        if (index == _contacts.Count)
        {
            _contacts.Add(pending);
        }
        else
        {
            _contacts[index] = pending;
        }
    }

    private void DispatchContacts()
    {
        // Hooks hear one step's touches in the order the colliders joined the world, the same in
        // every process: a fireball that sets off one can before another changes the whole fight.
        CollectionsMarshal.AsSpan(_contacts).Sort(s_byPair);

        // Hooks may query the world or switch colliders off; the list is only read here.
        for (var i = 0; i < _contacts.Count; i++)
        {
            var p = _contacts[i];

            // The stored normal points from A to B.
            DeliverCollision(p.A, p.BodyObjectA, p.B, p.Point, -p.Normal, p.VelocityA - p.VelocityB);
            // With A moving at (5, 0, 0), B at rest and a stored normal of (1, 0, 0), A hears (-1,
            // 0, 0) and velocity (5, 0, 0), B the exact opposites.
            DeliverCollision(p.B, p.BodyObjectB, p.A, p.Point, p.Normal, p.VelocityB - p.VelocityA);
        }

        _contacts.Clear();
    }

    /// <summary>
    /// Refills the one shared record, then calls the collider's own object and, if it is a
    /// different one, the object of the rigid body that carried it at the touch.
    /// </summary>
    private void DeliverCollision(Collider self, GameObject? bodyObject, Collider other, Vector3 point, Vector3 normal, Vector3 relative)
    {
        var c = _collision;
        c.Collider = other;
        c.Point = point;
        c.Normal = normal;
        c.RelativeVelocity = relative;
        var own = self.GameObject;
        CallCollision(own, c);
        if (bodyObject is not null && !ReferenceEquals(bodyObject, own))
        {
            CallCollision(bodyObject, c);
        }
    }

    private static void CallCollision(GameObject obj, Collision collision) =>
        HookDispatch.CallOnActive(obj, nameof(Component.OnCollisionEnter), static (c, hit) => c.OnCollisionEnter(hit), collision);

    private void UpdateTriggers()
    {
        // After the last swap this table still holds the set before the previous one.
        _pairsNow.Clear();
        for (var i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            if (t.Body is null)
            {
                continue;
            }

            var layer = t.GameObject.Layer;
            for (var s = 0; s < t.Shapes.Count; s++)
            {
                var shape = t.Shapes[s];
                // Boxes give only a rough pick; Overlaps makes the exact test below.
                QueryShapes(shape.WorldBoundingBox);
                for (var k = 0; k < _candidates.Count; k++)
                {
                    if (_candidates[k] is not IColliderShape cs || _candidates[k] is not RigidBodyShape otherShape)
                    {
                        continue;
                    }

                    var o = cs.Owner;
                    // Two triggers never report each other, nor do colliders on the same rigid
                    // body or two static ones.
                    if (ReferenceEquals(o, t) || o.IsTrigger || o.Body is null
                        || (t.Bound is not null && ReferenceEquals(t.Bound, o.Bound))
                        || (t.IsStatic && o.IsStatic)
                        || !LayersCollide(layer, o.GameObject.Layer))
                    {
                        continue;
                    }

                    // The trigger comes first and the other is never a trigger, so a pair has only
                    // one key per update and needs no ordering.
                    var key = PairKey(t, o);
                    // The key is looked up first, so further shapes of a known pair skip the
                    // costlier overlap test.
                    if (!_pairsNow.ContainsKey(key) && Overlaps(shape, otherShape))
                    {
                        _pairsNow[key] = new TriggerPair(t, o);
                    }
                }
            }
        }

        // If the old set is {P, Q} and the new one {Q, R}, R enters, P exits and Q stays silent.
        foreach (var kv in _pairsNow)
        {
            if (!_pairsBefore.ContainsKey(kv.Key))
            {
                _triggerEvents.Add(new TriggerEvent(kv.Value.Trigger, kv.Value.Other, Enter: true));
            }
        }

        foreach (var kv in _pairsBefore)
        {
            if (!_pairsNow.ContainsKey(kv.Key))
            {
                _triggerEvents.Add(new TriggerEvent(kv.Value.Trigger, kv.Value.Other, Enter: false));
            }
        }

        (_pairsBefore, _pairsNow) = (_pairsNow, _pairsBefore);
    }

    /// <summary>
    /// Uses the poses of the carrying bodies, since a convex collider shape already holds its own
    /// offset within the body. Both shapes must be on a body.
    /// </summary>
    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        var oa = bodyA.Orientation;
        var ob = bodyB.Orientation;
        var pa = bodyA.Position;
        var pb = bodyB.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    /// <summary>A collider left the world: its overlaps end now, with exit hooks at the next dispatch.</summary>
    private void EndTriggerPairsOf(Collider c)
    {
        _endedKeys.Clear();
        foreach (var kv in _pairsBefore)
        {
            if (ReferenceEquals(kv.Value.Trigger, c) || ReferenceEquals(kv.Value.Other, c))
            {
                _endedKeys.Add(kv.Key);
                _triggerEvents.Add(new TriggerEvent(kv.Value.Trigger, kv.Value.Other, Enter: false));
            }
        }

        foreach (var k in _endedKeys)
        {
            // Without this removal the next UpdateTriggers would queue a second exit for the same
            // pair.
            _pairsBefore.Remove(k);
        }
    }

    private void DispatchTriggerEvents()
    {
        // Exit hooks may disable more colliders, which queue more events: the loop sees them.
        for (var i = 0; i < _triggerEvents.Count; i++)
        {
            var e = _triggerEvents[i];
            DeliverTrigger(e.Trigger, e.Other, e.Enter);
            DeliverTrigger(e.Other, e.Trigger, e.Enter);
        }

        _triggerEvents.Clear();
    }

    private static void DeliverTrigger(Collider self, Collider other, bool enter)
    {
        if (self.GameObject.IsDestroyed)
        {
            return;
        }

        var own = self.GameObject;
        CallTrigger(own, other, enter);
        // A collider that is no longer bound looks up through its parents, so its exit can still
        // reach the rigid body above it.
        var rb = self.Bound ?? self.FindRigidBody();
        if (rb is not null && !ReferenceEquals(rb.GameObject, own))
        {
            CallTrigger(rb.GameObject, other, enter);
        }
    }

    private static void CallTrigger(GameObject obj, Collider other, bool enter)
    {
        if (enter)
        {
            HookDispatch.CallOnActive(obj, nameof(Component.OnTriggerEnter), static (c, o) => c.OnTriggerEnter(o), other);
        }
        else
        {
            HookDispatch.CallOnActive(obj, nameof(Component.OnTriggerExit), static (c, o) => c.OnTriggerExit(o), other);
        }
    }

    /// <summary>
    /// Orders by the lower id, then the higher. Keys are unique in the list, so an unstable sort
    /// still gives one fixed order.
    /// </summary>
    private static readonly Comparison<PendingContact> s_byPair = static (a, b) => a.Key.CompareTo(b.Key);

    /// <summary>
    /// A owns the arbiter's first shape, not necessarily the lower id. A body object is null when
    /// no rigid body carries that collider.
    /// </summary>
    private readonly record struct PendingContact(
        long Key,
        ulong ShapeLow,
        ulong ShapeHigh,
        Collider A,
        Collider B,
        GameObject? BodyObjectA,
        GameObject? BodyObjectB,
        Vector3 Point,
        Vector3 Normal,
        Vector3 VelocityA,
        Vector3 VelocityB);

    private readonly record struct TriggerPair(Collider Trigger, Collider Other);

    private readonly record struct TriggerEvent(Collider Trigger, Collider Other, bool Enter);

    /// <summary>Collects tree query results into a reused list.</summary>
    private readonly struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        /// <summary>
        /// Only appends, so the list must be emptied before a new query.
        /// </summary>
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }
}
