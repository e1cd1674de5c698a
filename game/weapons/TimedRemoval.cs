using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>Removes a short-lived effect (an explosion) a while after it appears.</summary>
public sealed class TimedRemoval : Component
{
    /// <summary>Seconds the object lives.</summary>
    public float Seconds = 2f;

    protected override void Start() => Destroy(GameObject, Seconds);
}
