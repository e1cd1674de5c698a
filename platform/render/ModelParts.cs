using System.Numerics;

namespace FeralArena.Platform;

/// <summary>
/// Low-poly models built from scaled primitive parts (boxes, spheres, cylinders, cones, capsules
/// from <see cref="Mesh"/>) under a parent object, so a model is a few lines of placements.
/// </summary>
public static class ModelParts
{
    /// <summary>
    /// A child of <paramref name="parent"/> drawn with <paramref name="mesh"/> in <paramref name="mat"/>.
    /// </summary>
    /// <param name="name">Object name of the part.</param>
    /// <param name="parent">The model (or a joint of it) the part hangs under.</param>
    /// <param name="mesh">The primitive, usually of unit size, so that <paramref name="scale"/> is the part's size in metres.</param>
    /// <param name="mat">Its material.</param>
    /// <param name="position">Local position in the parent's space, in metres (before the parent's scale).</param>
    /// <param name="scale">Local scale, per axis.</param>
    /// <param name="euler">Local turn in degrees (x, y, z), or none.</param>
    /// <returns>The part's object, to hang further parts under.</returns>
    public static GameObject Part(string name, GameObject parent, Mesh mesh, Material mat, Vector3 position, Vector3 scale, Vector3? euler = null)
    {
        var o = new GameObject(name, parent.Transform);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        if (euler is { } e)
        {
            o.Transform.LocalEulerAngles = e;
        }

        o.AddComponent(new MeshRenderer { Mesh = mesh, Materials = [mat] });
        return o;
    }
}
