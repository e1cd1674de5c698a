namespace FeralArena.Platform;

/// <summary>A visible user-interface element: it fills its object's <see cref="RectTransform"/>.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;

    /// <summary>Whether the pointer can hit it; hits go to the topmost such element and bubble up to the first object that handles them.</summary>
    public bool RaycastTarget = true;

    /// <summary>Multiplies <see cref="Color"/> when drawn; buttons and sliders set it for their pressed and disabled looks.</summary>
    [NoCopy]
    internal Color Tint = Color.White;

    public RectTransform? RectTransform => GetComponent<RectTransform>();

    /// <summary>The colour it is drawn with this frame.</summary>
    public Color DrawColor => Color * Tint;
}

/// <summary>How an image is cut by its fill amount.</summary>
public enum FillMethod
{
    /// <summary>Always whole.</summary>
    None,

    /// <summary>From the left edge.</summary>
    Horizontal,

    /// <summary>From the bottom edge.</summary>
    Vertical,

    /// <summary>Clockwise from twelve o'clock.</summary>
    Radial360,
}

/// <summary>A rectangle of colour or a sprite, optionally cut by a fill amount (bars, cool-downs).</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite;

    public FillMethod FillMethod = FillMethod.None;

    private float _fillAmount = 1f;

    /// <summary>0 shows nothing, 1 all; ignored with <see cref="FillMethod.None"/>.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Mathx.Clamp01(value);
    }

    /// <summary>The shown part of the rectangle for the straight fills, in canvas units.</summary>
    public Rect FilledCanvasRect()
    {
        var r = RectTransform?.CanvasRect ?? default;
        return FillMethod switch
        {
            FillMethod.Horizontal => r with { Width = r.Width * _fillAmount },
            FillMethod.Vertical => r with { Height = r.Height * _fillAmount },
            _ => r,
        };
    }
}

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>Where an anchor sits in a rectangle, as fractions of its width and height from the top left.</summary>
internal static class TextAnchorFractions
{
    public static (float X, float Y) Fractions(this TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperLeft => (0f, 0f),
        TextAnchor.UpperCenter => (0.5f, 0f),
        TextAnchor.UpperRight => (1f, 0f),
        TextAnchor.MiddleLeft => (0f, 0.5f),
        TextAnchor.MiddleCenter => (0.5f, 0.5f),
        TextAnchor.MiddleRight => (1f, 0.5f),
        TextAnchor.LowerLeft => (0f, 1f),
        TextAnchor.LowerCenter => (0.5f, 1f),
        _ => (1f, 1f),
    };
}

/// <summary>
/// A text in the UI font (Latin, Turkish and Cyrillic letters), one or more lines split at '\n',
/// and with <see cref="WordWrap"/> also broken between words to fit its rectangle's width.
/// Labels do not catch the pointer unless <see cref="Graphic.RaycastTarget"/> is set.
/// </summary>
public sealed class Text : Graphic
{
    public string Value = "";

    /// <summary>Letter height in canvas units.</summary>
    public float FontSize = 36f;

    public TextAnchor Alignment = TextAnchor.MiddleCenter;

    /// <summary>A drop shadow under the letters, so text reads over the scene; clear draws none.</summary>
    public Color ShadowColor = Color.Clear;

    /// <summary>Shadow offset in canvas units (y up).</summary>
    public System.Numerics.Vector2 ShadowOffset = new(2f, -2f);

    /// <summary>Lines longer than the rectangle is wide break between words (see <see cref="TextWrap"/>).</summary>
    public bool WordWrap;

    /// <summary>
    /// A text wider than its rectangle, less <see cref="FitPadding"/> at each side, is drawn with
    /// letters small enough to fit (a button's caption in a language with long words).
    /// </summary>
    public bool ShrinkToFit;

    /// <summary>Room kept clear at each side of a <see cref="ShrinkToFit"/> text, in canvas units.</summary>
    public float FitPadding = 12f;

    /// <summary>
    /// The letter height at which a text <paramref name="measured"/> wide at letter height
    /// <paramref name="px"/> fits <paramref name="room"/>: widths grow in step with the letter
    /// height (the spacing too), so one division finds it.
    /// </summary>
    public static float FittedSize(float px, float measured, float room) =>
        measured <= room || measured <= 0f ? px : MathF.Max(1f, px * MathF.Max(0f, room) / measured);

    public Text() => RaycastTarget = false;
}
