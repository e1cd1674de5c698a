using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>
/// The charred copies of the props' materials: each one the material with the burnt texture and a
/// white tint. Made when the props are built, so a prop that chars in the middle of a fire only
/// swaps materials; props sharing a material share its copy.
/// </summary>
public sealed class CharredMaterials(Texture burned)
{
    private readonly Dictionary<Material, Material> _copies = new(ReferenceEqualityComparer.Instance);

    public Texture Burned => burned;

    /// <summary>Makes the copies for the first two material slots of the object's renderer now.</summary>
    public void Prepare(GameObject? obj)
    {
        if (obj?.GetComponent<MeshRenderer>() is not { } renderer)
        {
            return;
        }

        var materials = renderer.Materials;
        for (var i = 0; i < materials.Length && i < 2; i++)
        {
            Of(materials[i]);
        }
    }

    /// <summary>The charred copy of <paramref name="material"/>, made on first use.</summary>
    public Material Of(Material material)
    {
        if (ReferenceEquals(material.MainTexture, burned))
        {
            return material;
        }

        if (!_copies.TryGetValue(material, out var copy))
        {
            copy = Char(material, burned);
            _copies[material] = copy;
        }

        return copy;
    }

    /// <summary>A new copy of <paramref name="material"/> with the burnt texture and a white tint.</summary>
    public static Material Char(Material material, Texture? burned)
    {
        var copy = material.Clone();
        copy.MainTexture = burned;
        copy.Color = Color.White;
        return copy;
    }
}
