namespace FeralArena.Platform;

/// <summary>Contact hooks; the physics world calls them after its step, never during it.</summary>
public abstract partial class Component
{
    /// <summary>A collider of this object (or of a child of this rigid body) began touching another one.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>A trigger of this object began overlapping <paramref name="other"/>, or this object entered a trigger.</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>The overlap ended, also because one of the two colliders was disabled or removed.</summary>
    protected internal virtual void OnTriggerExit(Collider other)
    {
    }
}
