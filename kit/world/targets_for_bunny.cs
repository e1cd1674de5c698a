using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>The scene-wide list of what the creature hunts; one, on the object tagged "targets".</summary>
public sealed class targets_for_bunny : Component
{
    /// <summary>Target objects in the order they were added; the scene may pre-fill it.</summary>
    public List<GameObject> bunny_targets = [];

    /// <summary>Appends <paramref name="me"/> (no duplicate check: a target added twice is listed twice).</summary>
    public void Add_Target(GameObject me) => bunny_targets.Add(me);
}
