using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// The finish every flat panel and button of a canvas takes: a light edge along its top, a dark
/// one along its bottom, a soft drop shadow below and to the right, and a shadow under every
/// text, so counters read over sky, grass and sand alike. Layout is untouched: the edges lie
/// inside the rectangle, the shadow outside it, and none of them takes the pointer.
/// </summary>
public static class PanelFinish
{
    private static readonly Color s_light = new(1f, 1f, 1f, 0.14f);
    private static readonly Color s_dark = new(0f, 0f, 0f, 0.28f);
    private static readonly Color s_shadow = new(0f, 0f, 0f, 0.22f);
    private static readonly Color s_textShadow = new(0f, 0f, 0f, 0.6f);

    /// <summary>Canvas units of the shadow's offset and of the edges' thickness.</summary>
    private const float ShadowOffset = 6f;

    private const float Edge = 3f;

    public static void Apply(Transform root)
    {
        var images = new List<Image>();
        root.GameObject.GetComponentsInChildren(images, includeInactive: true);
        foreach (var image in images)
        {
            if (Eligible(image) is { } rect)
            {
                Dress(image, rect);
            }
        }

        var texts = new List<Text>();
        root.GameObject.GetComponentsInChildren(texts, includeInactive: true);
        foreach (var text in texts)
        {
            if (text.ShadowColor.A <= 0f)
            {
                text.ShadowColor = s_textShadow;
                text.ShadowOffset = new Vector2(2f, -2f);
            }
        }
    }

    /// <summary>A flat, solid, fixed-size panel or button (not a layer, bar, picture or dimmer).</summary>
    private static RectTransform? Eligible(Image image)
    {
        if (image.Sprite is not null || image.FillMethod != FillMethod.None || image.Color.A < 0.5f)
        {
            return null;
        }

        if (image.GetComponent<RectTransform>() is not { } rect || rect.AnchorMin != rect.AnchorMax)
        {
            return null;
        }

        var size = rect.SizeDelta;
        return size.X >= 60f && size.Y >= 40f && size.X <= 1500f && size.Y <= 900f ? rect : null;
    }

    private static void Dress(Image image, RectTransform rect)
    {
        var t = image.Transform;
        var size = rect.SizeDelta;
        // Inside: a lit top edge and a shaded bottom one, full width.
        Strip(t, "Edge light", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(size.X, Edge), Vector2.Zero, s_light);
        Strip(t, "Edge dark", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(size.X, Edge), Vector2.Zero, s_dark);
        // Outside: the shadow cast down and to the right.
        Strip(t, "Shadow below", new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(size.X, ShadowOffset), new Vector2(ShadowOffset, 0f), s_shadow);
        Strip(t, "Shadow right", new Vector2(1f, 0.5f), new Vector2(0f, 0.5f), new Vector2(ShadowOffset, size.Y - ShadowOffset), new Vector2(0f, -ShadowOffset), s_shadow);
    }

    private static void Strip(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position, Color color) =>
        UiLayout.Image(parent, name, anchor, pivot, size, position, color).RaycastTarget = false;
}
