using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>Throws a set of physical blood drops out of its point, in a cone along its forward axis.</summary>
public sealed class spawn_blood : Component
{
    /// <summary>The drops, each with a rigid body, thrown from this object's point.</summary>
    public GameObject?[] blood_boxes = [];

    /// <summary>Largest deviation added to each component of the throwing direction.</summary>
    public float angle = 0.3f;

    /// <summary>Largest impulse given to a drop.</summary>
    public float power = 1f;

    /// <summary>Throws every drop once.</summary>
    public void blood_spawining()
    {
        var rng = GameObject.Scene!.Engine.Random;
        foreach (var drop in blood_boxes)
        {
            if (drop is null)
            {
                continue;
            }

            drop.Transform.Position = Transform.Position + new Vector3(rng.Range(-0.05f, 0.05f), rng.Range(-0.05f, 0.05f), rng.Range(-0.05f, 0.05f));
            drop.SetActive(true);
            var s = rng.Range(0f, power);
            var direction = new Vector3(rng.Range(-angle, angle), rng.Range(-angle, angle), 1f + rng.Range(-angle, angle));
            if (drop.GetComponent<RigidBody>() is { } body)
            {
                // A drop starts its throw at rest, so only this throw moves it.
                body.Velocity = Vector3.Zero;
                body.AddImpulse(Vector3.Transform(direction, Transform.Rotation) * s);
            }
        }
    }
}
