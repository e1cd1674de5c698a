namespace FeralArena.Platform;

/// <summary>
/// A per-scene engine service that the frame loop drives: physics steps after the fixed
/// updates, animation, particles and audio before drawing. Made on first use with
/// <see cref="Scene.GetSystem{T}"/> and disposed with its scene.
/// </summary>
public abstract class SceneSystem
{
    public Scene Scene { get; internal set; } = null!;

    /// <summary>Lower runs first within a phase.</summary>
    public virtual int Order => 0;

    /// <summary>Once, when the system is made for its scene.</summary>
    protected internal virtual void Initialize()
    {
    }

    /// <summary>After input is polled and Start has run, before the fixed steps (pointer routing).</summary>
    protected internal virtual void EarlyUpdate(float dt)
    {
    }

    /// <summary>After the FixedUpdate hooks of one fixed step (seconds).</summary>
    protected internal virtual void FixedStep(float dt)
    {
    }

    /// <summary>After LateUpdate, before drawing (seconds of this frame).</summary>
    protected internal virtual void Present(float dt)
    {
    }

    /// <summary>After the end-of-frame removals.</summary>
    protected internal virtual void EndFrame()
    {
    }

    /// <summary>When the scene goes, after every object's OnDestroy.</summary>
    protected internal virtual void Dispose()
    {
    }
}
