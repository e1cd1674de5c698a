/*
 * Paints a poster texture from an index alone: a coloured background, a darker caption band with
 * two blocks, and a ringed emblem. The index picks both the colour pair and the emblem shape.
 * Nothing is cached, so each call creates a new texture.
 */
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>Posters for the promotion boards: one colour scheme and emblem per sibling game.</summary>
public static class PromoArt
{
    private static readonly (Color Back, Color Front)[] _schemes =
    [
        (new Color(0.16f, 0.45f, 0.78f), new Color(1f, 0.85f, 0.25f)),
        (new Color(0.78f, 0.22f, 0.30f), new Color(1f, 0.95f, 0.9f)),
        (new Color(0.20f, 0.62f, 0.35f), new Color(0.95f, 0.95f, 0.4f)),
        (new Color(0.38f, 0.22f, 0.62f), new Color(0.5f, 0.95f, 0.95f)),
        (new Color(0.95f, 0.55f, 0.15f), new Color(0.2f, 0.15f, 0.35f)),
        (new Color(0.12f, 0.14f, 0.18f), new Color(0.9f, 0.3f, 0.2f)),
    ];

    /// <summary>The poster of the game at <paramref name="index"/> of the promotion tags.</summary>
    public static Texture MakePoster(int index)
    {
        // Indexes past the table wrap, but a negative one throws. Because 6 is a multiple of 3,
        // index 7 repeats the colours and emblem of index 1; only the texture name differs.
        var (back, front) = _schemes[index % _schemes.Length];
        var t = new Texture(128, 80, "promo_" + index);
        t.Fill(back);
        t.FillRect(0, 64, 128, 16, back * 0.7f);
        t.FillRect(8, 68, 40, 8, front);
        t.FillRect(56, 68, 24, 8, front * 0.8f);
        switch (index % 3)
        {
            case 0:
                t.FillCircle(64f, 32f, 24f, front);
                // Painting the background colour over the disc leaves a ring.
                t.FillCircle(64f, 32f, 14f, back);
                break;
            case 1:
                t.DrawLine(40f, 56f, 64f, 8f, 9f, front);
                t.DrawLine(64f, 8f, 88f, 56f, 9f, front);
                t.DrawLine(46f, 40f, 82f, 40f, 7f, front);
                break;
            default:
                t.FillRect(40, 10, 48, 48, front);
                t.FillRect(52, 22, 24, 24, back);
                break;
        }

        // With radius 30 around y 32, the ring ends just short of the band at y 64.
        t.DrawCircle(64f, 32f, 30f, 2f, front * 0.9f);
        t.Apply();
        return t;
    }
}
