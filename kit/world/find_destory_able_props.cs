using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>
/// The registry of breakable things, on the object named "props_active". Every creature adds its
/// head to <see cref="objs_7"/> when it is made.
/// </summary>
public sealed class find_destory_able_props : Component
{
    /// <summary>Creature heads, in the order the creatures were made.</summary>
    public List<Transform> objs_7 = [];
}
