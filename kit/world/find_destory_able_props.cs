using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>
/// The registry of breakable things, on the object named "props_active": six lists the scene
/// fills (crates, tables, fences, sheds, cans, doors and windows) and the creature heads, which
/// every creature adds to <see cref="objs_7"/> when it is made. Nothing else reads it.
/// </summary>
public sealed class find_destory_able_props : Component
{
    public GameObject[] objs_1 = [];
    public GameObject[] objs_2 = [];
    public GameObject[] objs_3 = [];
    public GameObject[] objs_4 = [];
    public GameObject[] objs_5 = [];
    public GameObject[] objs_6 = [];

    /// <summary>Creature heads, in the order the creatures were made.</summary>
    public List<Transform> objs_7 = [];
}
