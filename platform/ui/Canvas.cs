using System.Numerics;

namespace FeralArena.Platform;

/// <summary>
/// The root of a user interface drawn over the scene. Layout is in canvas units: a canvas is
/// designed at <see cref="ReferenceResolution"/> (1920 x 1080) and scaled to the screen,
/// blending between fitting the width and the height by <see cref="MatchWidthOrHeight"/>.
/// Canvas units have their origin at the bottom left with y up; screen pixels at the top left with y down.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution = new(1920f, 1080f);

    /// <summary>0 scales with the width, 1 with the height, between them a blend.</summary>
    public float MatchWidthOrHeight = 0.5f;

    /// <summary>Canvases with a higher order draw later (on top) and are hit first.</summary>
    public int SortOrder;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var (w, h) = ScreenSize;
            var lw = MathF.Log2(w / MathF.Max(1f, ReferenceResolution.X));
            var lh = MathF.Log2(h / MathF.Max(1f, ReferenceResolution.Y));
            return MathF.Pow(2f, Mathx.LerpUnclamped(lw, lh, Mathx.Clamp01(MatchWidthOrHeight)));
        }
    }

    /// <summary>Size of the canvas in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            var (w, h) = ScreenSize;
            var s = ScaleFactor;
            return new Vector2(w / s, h / s);
        }
    }

    /// <summary>The pixel rectangle the canvas covers: the whole screen.</summary>
    public Rect PixelRect
    {
        get
        {
            var (w, h) = ScreenSize;
            return new Rect(0, 0, w, h);
        }
    }

    private (float W, float H) ScreenSize
    {
        get
        {
            var s = GameObject.Scene?.Engine.Screen ?? Engine.CurrentOrNull?.Screen;
            return s is null ? (1280f, 720f) : (Math.Max(1, s.Width), Math.Max(1, s.Height));
        }
    }

    /// <summary>Screen pixel (top left origin) to canvas units (bottom left origin).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var (_, h) = ScreenSize;
        var s = ScaleFactor;
        return new Vector2(screen.X / s, (h - screen.Y) / s);
    }

    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        var (_, h) = ScreenSize;
        var s = ScaleFactor;
        return new Vector2(canvas.X * s, h - (canvas.Y * s));
    }

    protected internal override void Awake()
    {
        if (GetComponent<RectTransform>() is null)
        {
            GameObject.AddComponent<RectTransform>();
        }
    }

    protected internal override void OnEnable() => GameObject.Scene!.GetSystem<UiSystem>().AddCanvas(this);

    protected internal override void OnDisable() => GameObject.Scene!.GetSystem<UiSystem>().RemoveCanvas(this);
}
