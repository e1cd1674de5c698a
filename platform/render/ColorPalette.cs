using System.Numerics;

namespace FeralArena.Platform;

/// <summary>
/// Flat colours on one small point-sampled texture, for meshes combined from pieces of many
/// colours (see <see cref="Mesh.Combine"/>): every piece samples its own texel, so one material
/// paints them all and the lighting sees the colour as it would a material's.
/// </summary>
public sealed class ColorPalette
{
    private readonly List<Color32> _colors = [];

    /// <summary>Room for <paramref name="side"/> squared colours.</summary>
    public ColorPalette(int side = 8, string name = "palette")
    {
        Texture = new Texture(side, side, name) { Filter = FilterMode.Point };
        Material = new Material(Color.White, Texture);
    }

    public Texture Texture { get; }

    /// <summary>White, textured with the palette: the material every mesh combined with it is drawn in.</summary>
    public Material Material { get; }

    public int Count => _colors.Count;

    /// <summary>The centre of the texel holding <paramref name="color"/>, written there the first time it is asked for.</summary>
    public Vector2 Uv(Color color)
    {
        var c = color.ToColor32();
        var index = _colors.IndexOf(c);
        if (index < 0)
        {
            if (_colors.Count == Texture.Width * Texture.Height)
            {
                throw new InvalidOperationException($"Palette '{Texture.Name}' holds {_colors.Count} colours and has no room for another; make it larger.");
            }

            index = _colors.Count;
            _colors.Add(c);
            Texture.SetPixel(index % Texture.Width, index / Texture.Width, color);
        }

        return new Vector2(((index % Texture.Width) + 0.5f) / Texture.Width, ((index / Texture.Width) + 0.5f) / Texture.Height);
    }
}
