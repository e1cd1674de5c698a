using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>Low-poly models are built from scaled primitive parts under a parent.</summary>
internal static class ModelParts
{
    /// <summary>A part under <paramref name="parent"/> at a local position and scale (and turn, in degrees).</summary>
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
