using System.Numerics;

namespace FeralArena.Platform;

/// <summary>
/// How a surface looks: a colour, an optional texture (swappable at run time), an emission and a
/// rim light added after lighting, and an unlit switch for glowing things. A colour with alpha below 1 is drawn
/// blended after the opaque objects.
/// </summary>
public sealed class Material
{
    public Material()
    {
    }

    public Material(Color color, Texture? mainTexture = null)
    {
        Color = color;
        MainTexture = mainTexture;
    }

    public string Name { get; set; } = "material";

    public Color Color { get; set; } = Color.White;

    public Texture? MainTexture { get; set; }

    /// <summary>Texture repeats per unit of the mesh's texture coordinates.</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Light the surface gives off itself, added after lighting.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>
    /// Light along the outline, where the surface turns away from the eye, added after lighting:
    /// it lifts a figure off a ground of much the same brightness behind it.
    /// </summary>
    public Color RimLight { get; set; } = Color.Black;

    /// <summary>Shown at its own colour, ignoring light and fog.</summary>
    public bool Unlit { get; set; }

    public bool IsTransparent => Color.A < 0.999f;

    /// <summary>
    /// Everything the renderer draws of this material (all but the name). Copies that look alike
    /// draw together: a charred piece keeps its own copy, yet instances with the others.
    /// </summary>
    internal Look DrawnLook => new(MainTexture, Color, TextureScale, Emission, RimLight, Unlit);

    public Material Clone() => new()
    {
        Name = Name,
        Color = Color,
        MainTexture = MainTexture,
        TextureScale = TextureScale,
        Emission = Emission,
        RimLight = RimLight,
        Unlit = Unlit,
    };

    internal readonly record struct Look(Texture? MainTexture, Color Color, Vector2 TextureScale, Color Emission, Color RimLight, bool Unlit);
}
