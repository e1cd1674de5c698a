using System.Numerics;

namespace FeralArena.Platform;

/// <summary>
/// The rectangle of a user-interface object inside its parent's rectangle, in canvas units
/// with y up. Anchors are fractions of the parent (0, 0 its bottom left, 1, 1 its top right);
/// the anchored position is the pivot's offset from the anchor point; the size delta is what
/// the rectangle adds to the anchors' span. A rectangle on the canvas object covers the canvas.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);

    public Vector2 AnchorMax = new(0.5f, 0.5f);

    /// <summary>The point of the rectangle that sits at the anchored position (0..1 each way).</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);

    public Vector2 SizeDelta = new(100f, 100f);

    public Vector2 AnchoredPosition;

    /// <summary>The canvas above this rectangle (or on its own object), if any.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>The rectangle of the parent object, if it has one.</summary>
    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>Width and height in its own units (before the object's scale).</summary>
    public Vector2 Size => Resolve().Layout.Size;

    /// <summary>The rectangle relative to the pivot (x, y is its bottom left corner) in its own units, like the local rectangle of a widget.</summary>
    public Rect LocalRect
    {
        get
        {
            var r = Resolve().Layout;
            return new Rect(-Pivot.X * r.Width, -Pivot.Y * r.Height, r.Width, r.Height);
        }
    }

    /// <summary>The rectangle in canvas units, origin at the canvas's bottom left, y up, with the scale of the object and its parents applied about their pivots.</summary>
    public Rect CanvasRect
    {
        get
        {
            var (r, scale, offset) = Resolve();
            return new Rect(offset.X + (scale.X * r.X), offset.Y + (scale.Y * r.Y), scale.X * r.Width, scale.Y * r.Height);
        }
    }

    /// <summary>The pivot's position on the screen in pixels (origin top left); setting it moves the anchored position.</summary>
    public Vector2 ScreenPosition
    {
        get
        {
            var canvas = Canvas;
            var pivot = PivotInCanvas();
            return canvas is null ? pivot : canvas.CanvasToScreen(pivot);
        }
        set
        {
            var canvas = Canvas;
            var target = canvas is null ? value : canvas.ScreenToCanvas(value);
            var parentScale = ParentRect?.Resolve().Scale ?? Vector2.One;
            var delta = target - PivotInCanvas();
            AnchoredPosition += new Vector2(delta.X / NonZero(parentScale.X), delta.Y / NonZero(parentScale.Y));
        }
    }

    /// <summary>The rectangle on the screen in pixels, origin top left.</summary>
    public Rect GetScreenRect()
    {
        var r = CanvasRect;
        var canvas = Canvas;
        if (canvas is null)
        {
            return r;
        }

        var s = canvas.ScaleFactor;
        var topLeft = canvas.CanvasToScreen(new Vector2(r.X, r.YMax));
        return new Rect(topLeft.X, topLeft.Y, r.Width * s, r.Height * s);
    }

    /// <summary>Whether a screen pixel (origin top left) lies inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => GetScreenRect().Contains(screen);

    /// <summary>
    /// Converts a screen pixel (origin top left) into a point relative to the pivot in the
    /// rectangle's own units, y up. False when this rectangle is under no canvas or has no area.
    /// </summary>
    public bool ScreenPointToLocalPoint(Vector2 screen, out Vector2 local)
    {
        var canvas = Canvas;
        var (r, scale, _) = Resolve();
        if (canvas is null || r.Width <= 0f || r.Height <= 0f || scale.X == 0f || scale.Y == 0f || !float.IsFinite(screen.X) || !float.IsFinite(screen.Y))
        {
            local = Vector2.Zero;
            return false;
        }

        var d = canvas.ScreenToCanvas(screen) - PivotInCanvas();
        local = new Vector2(d.X / scale.X, d.Y / scale.Y);
        return true;
    }

    /// <summary>Sets anchors, pivot, size and position in one go.</summary>
    public RectTransform Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        Pivot = pivot;
        SizeDelta = sizeDelta;
        AnchoredPosition = anchoredPosition;
        return this;
    }

    /// <summary>Stretches over the whole parent, less <paramref name="inset"/> on every side.</summary>
    public RectTransform Stretch(float inset = 0f) =>
        Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-2f * inset, -2f * inset), Vector2.Zero);

    private static float NonZero(float v) => v == 0f ? 1f : v;

    private Vector2 PivotInCanvas()
    {
        var (r, scale, offset) = Resolve();
        var p = new Vector2(r.X + (Pivot.X * r.Width), r.Y + (Pivot.Y * r.Height));
        return offset + (scale * p);
    }

    /// <summary>
    /// The rectangle laid out in its parent's units, and the scale and offset that take those
    /// units to the canvas (this object's own scale included, about its pivot).
    /// </summary>
    private (Rect Layout, Vector2 Scale, Vector2 Offset) Resolve()
    {
        if (GetComponent<Canvas>() is { } own)
        {
            var cs = own.Size;
            return (new Rect(0, 0, cs.X, cs.Y), Vector2.One, Vector2.Zero);
        }

        var parent = ParentRect;
        Rect p;
        Vector2 scale;
        Vector2 offset;
        if (parent is null)
        {
            p = RootRect();
            scale = Vector2.One;
            offset = Vector2.Zero;
        }
        else
        {
            var resolved = parent.Resolve();
            p = resolved.Layout;
            scale = resolved.Scale;
            offset = resolved.Offset;
        }

        var aMin = new Vector2(p.X + (AnchorMin.X * p.Width), p.Y + (AnchorMin.Y * p.Height));
        var aMax = new Vector2(p.X + (AnchorMax.X * p.Width), p.Y + (AnchorMax.Y * p.Height));
        var size = aMax - aMin + SizeDelta;
        var pivotAt = Vector2.Lerp(aMin, aMax, Pivot) + AnchoredPosition;
        var min = pivotAt - (Pivot * size);
        var own2 = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
        if (own2 != Vector2.One)
        {
            // Scaling about the pivot: canvas = offset + scale * (pivot + own * (q - pivot)).
            offset += scale * (pivotAt - (own2 * pivotAt));
            scale *= own2;
        }

        return (new Rect(min.X, min.Y, size.X, size.Y), scale, offset);
    }

    private Rect RootRect()
    {
        var canvas = Canvas;
        if (canvas is null)
        {
            return new Rect(0, 0, 0, 0);
        }

        var s = canvas.Size;
        return new Rect(0, 0, s.X, s.Y);
    }
}
