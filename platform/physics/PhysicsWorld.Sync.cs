using System.Numerics;
using Jitter2.LinearMath;

namespace FeralArena.Platform;

// Transform sync: before a step or a query, Jitter2 bodies follow the transforms game code
// moved; kinematic bodies are driven towards their targets by velocity; after a step the
// simulated poses are written back to the transforms.
public sealed partial class PhysicsWorld
{
    /// <summary>Brings the Jitter2 world up to date with components and transforms; cheap when nothing moved.</summary>
    internal void Sync() => Sync(stepping: false);

    private void Sync(bool stepping)
    {
        if (_early.Count > 0)
        {
            DropEarlyDisabled();
        }

        if (_structureDirty)
        {
            RebuildStructure();
        }
        else if (_pendingColliders.Count > 0 || _massDirty)
        {
            AttachPending();
        }

        var epoch = Scene.TransformEpoch;
        if (epoch != _syncedEpoch)
        {
            _syncedEpoch = epoch;
            FollowTransforms(stepping);
        }
    }

    /// <summary>Builds the colliders registered since the last sync, and the masses their coming and going changed.</summary>
    private void AttachPending()
    {
        for (var i = 0; i < _pendingColliders.Count; i++)
        {
            var c = _pendingColliders[i];
            if (c.Body is not null || !ReferenceEquals(c.World, this))
            {
                continue;
            }

            var rb = c.FindRigidBody();
            if (rb is not null && rb.Body is null)
            {
                // Its body is not built yet: that needs the whole pass.
                _pendingColliders.Clear();
                RebuildStructure();
                return;
            }

            Attach(c, rb);
            if (c.IsTrigger)
            {
                _triggers.Add(c);
            }
        }

        _pendingColliders.Clear();
        UpdateMasses();
    }

    private void UpdateMasses()
    {
        _massDirty = false;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.MassDirty && rb.Body is not null)
            {
                rb.MassDirty = false;
                if (rb.Body.Shapes.Count > 0)
                {
                    rb.Body.SetMassInertia(rb.Mass);
                }
                else
                {
                    rb.Body.SetMassInertia(JSymmetricMatrix.Identity, 1f / rb.Mass, setAsInverse: true);
                }
            }
        }
    }

    private void FollowTransforms(bool stepping)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Body is null)
            {
                continue;
            }

            var v = rb.Transform.Version;
            if (v == rb.SyncedVersion)
            {
                continue;
            }

            if (stepping && rb.IsKinematic)
            {
                continue;
            }

            // Game code moved the object (a spawn, a warp, a kinematic bone under a walking parent).
            rb.SyncedVersion = v;
            if (rb.IsKinematic && !rb.Body.EnableCcd)
            {
                Place(rb.Body, rb.Transform.Position, rb.Transform.Rotation);
            }
            else
            {
                rb.Body.Position = rb.Transform.Position;
                rb.Body.Orientation = rb.Transform.Rotation;
            }

            if (!rb.IsKinematic)
            {
                rb.SteppedPosition = rb.Transform.Position;
                rb.SteppedRotation = rb.Transform.Rotation;
                rb.Body.SetActivationState(true);
            }
        }

        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Body is null)
            {
                continue;
            }

            var v = c.Transform.Version;
            if (v == c.SyncedVersion)
            {
                continue;
            }

            c.SyncedVersion = v;
            if (!SameScale(c))
            {
                var rb = c.Bound;
                Detach(c);
                Attach(c, rb);
                continue;
            }

            if (c.Bound is null)
            {
                c.Body.Position = c.BodyPosition;
                c.Body.Orientation = c.BodyRotation;
            }
            else if (!ReferenceEquals(c.GameObject, c.Bound.GameObject))
            {
                RelativePose(c, c.Bound, out var offset, out var rotation);
                if (Vector3.DistanceSquared(offset, c.BoundOffset) > 1e-10f || MathF.Abs(Quaternion.Dot(rotation, c.BoundRotation)) < 0.9999999f)
                {
                    // A child collider moved against its rigid body: rebuild it at its new place.
                    var rb = c.Bound;
                    Detach(c);
                    Attach(c, rb);
                }
            }
        }
    }

    /// <summary>
    /// Puts a kinematic body where its transform went between two steps. The body's setters take
    /// each shape out of the broadphase and put it back, once for the position and once for the
    /// rotation; a crowd walking between steps spent a fifth of its frame there. Here a shape gets
    /// a new place in the tree only when it left the margin the tree keeps round it, as the step does.
    /// </summary>
    private void Place(Jitter2.Dynamics.RigidBody body, Vector3 position, Quaternion rotation)
    {
        ref var data = ref body.Data;
        data.Position = position;
        data.Orientation = rotation;
        var tree = Tree;
        var shapes = body.Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            shape.UpdateWorldBoundingBox();
            if (!tree.Nodes[((Jitter2.Collision.IDynamicTreeProxy)shape).NodePtr].ExpandedBox.Contains(shape.WorldBoundingBox))
            {
                tree.Update(shape);
            }
        }

        if (!body.IsActive)
        {
            body.SetActivationState(true);
        }
    }

    private static void DriveKinematic(RigidBody rb, float dt)
    {
        var body = rb.Body!;
        var targetPos = rb.MoveTarget ?? rb.Transform.Position;
        var targetRot = rb.RotateTarget ?? rb.Transform.Rotation;
        var scripted = rb.MoveTarget.HasValue || rb.RotateTarget.HasValue;
        var moved = scripted || targetPos != rb.SteppedPosition || targetRot != rb.SteppedRotation;
        rb.FollowsTransform = moved && !scripted;
        rb.MoveTarget = null;
        rb.RotateTarget = null;
        if (!moved)
        {
            if (rb.DrivenByTransform)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                rb.DrivenByTransform = false;
            }

            return;
        }

        var delta = targetPos - rb.SteppedPosition;
        if (!scripted && Vector3.DistanceSquared(body.Position, targetPos) < 1e-10f
            && MathF.Abs(Quaternion.Dot(body.Orientation, targetRot)) >= 0.9999999f)
        {
            // A query between the steps already brought the body to its transform: moving it
            // back and along again would be two more broadphase updates for the same place.
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            rb.DrivenByTransform = true;
            return;
        }

        if (delta.Length() > TeleportDistance)
        {
            body.Position = targetPos;
            body.Orientation = targetRot;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            rb.DrivenByTransform = true;
            return;
        }

        // Start from where the last step left the body and arrive at the target by velocity,
        // so dynamic bodies in the way are pushed rather than overlapped. The pose goes straight
        // into the body's data: the property setters rebuild its collision bounds, which the step
        // does again anyway, and that doubled the cost of a crowd of kinematic bones.
        ref var data = ref body.Data;
        data.Position = rb.SteppedPosition;
        data.Orientation = rb.SteppedRotation;
        body.Velocity = delta / dt;
        var dq = Quaternion.Normalize(targetRot * Quaternion.Inverse(rb.SteppedRotation));
        if (dq.W < 0f)
        {
            dq = -dq;
        }

        var sinHalf = MathF.Sqrt(MathF.Max(0f, 1f - (dq.W * dq.W)));
        var angle = 2f * MathF.Atan2(sinHalf, dq.W);
        body.AngularVelocity = sinHalf > 1e-6f ? (JVector)(new Vector3(dq.X, dq.Y, dq.Z) / sinHalf * (angle / dt)) : JVector.Zero;
        rb.DrivenByTransform = true;
    }

    private void WriteBack()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body;
            if (body is null)
            {
                continue;
            }

            var pos = (Vector3)body.Position;
            var rot = (Quaternion)body.Orientation;
            rb.SteppedPosition = pos;
            rb.SteppedRotation = rot;
            if (rb.IsKinematic && rb.FollowsTransform)
            {
                // It is where its transform says; writing the stepped pose back would only add rounding.
                rb.SteppedPosition = rb.Transform.Position;
                rb.SteppedRotation = rb.Transform.Rotation;
            }
            else if (body.IsActive || rb.IsKinematic)
            {
                var t = rb.Transform;
                if (t.Position != pos || t.Rotation != rot)
                {
                    t.SetPositionAndRotation(pos, rot);
                }
            }

            rb.SyncedVersion = rb.Transform.Version;
        }

        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Bound is not null)
            {
                c.SyncedVersion = c.Transform.Version;
            }
        }

        _syncedEpoch = Scene.TransformEpoch;
    }
}
