using System.Numerics;

namespace FeralArena.Platform;

/// <summary>
/// Builds user-interface objects in one call each: a canvas, anchored rectangles, stretched
/// layers, images, labels, buttons and sliders. All sizes and positions are in canvas units
/// (the canvas is designed at 1920 x 1080 and scaled to the screen, origin bottom left, y up; see
/// <see cref="Canvas"/>); anchors and pivots are fractions of the parent's and the element's own
/// rectangle (0,0 bottom left, 1,1 top right). Colours and texts are the caller's: games wrap
/// these with their palette and translations.
/// </summary>
public static class UiLayout
{
    /// <summary>A new root object with a canvas; higher <paramref name="sortOrder"/> draws on top and is hit first.</summary>
    public static Canvas Canvas(string name, int sortOrder = 0)
    {
        var obj = new GameObject(name);
        obj.AddComponent(new RectTransform());
        return obj.AddComponent(new Canvas { SortOrder = sortOrder });
    }

    /// <summary>
    /// An empty rectangle of <paramref name="size"/> whose <paramref name="pivot"/> sits
    /// <paramref name="position"/> away from the <paramref name="anchor"/> point of the parent; for grouping and touch areas.
    /// </summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position)
    {
        var obj = new GameObject(name, parent);
        return obj.AddComponent(new RectTransform { AnchorMin = anchor, AnchorMax = anchor, Pivot = pivot, SizeDelta = size, AnchoredPosition = position });
    }

    /// <summary>A rectangle stretched over its parent, less <paramref name="inset"/> canvas units on every side.</summary>
    public static RectTransform Stretch(Transform parent, string name, float inset = 0f)
    {
        var obj = new GameObject(name, parent);
        return obj.AddComponent(new RectTransform()).Stretch(inset);
    }

    /// <summary>An anchored rectangle (see <see cref="Rect"/>) filled with <paramref name="color"/>, or with a sprite tinted by it.</summary>
    public static Image Image(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position, Color color, Sprite? sprite = null)
    {
        var rect = Rect(parent, name, anchor, pivot, size, position);
        return rect.GameObject.AddComponent(new Image { Color = color, Sprite = sprite });
    }

    /// <summary>An anchored rectangle (see <see cref="Rect"/>) showing <paramref name="value"/> at <paramref name="fontSize"/> canvas units.</summary>
    public static Text Label(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position, string value, float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rect = Rect(parent, name, anchor, pivot, size, position);
        return rect.GameObject.AddComponent(new Text { Value = value, FontSize = fontSize, Alignment = alignment, Color = color });
    }

    /// <summary>
    /// A button: an image of <paramref name="color"/> (see <see cref="Image"/>) that reacts to the
    /// pointer, with <paramref name="caption"/> centred on a child "Caption" (none when empty).
    /// <paramref name="onClick"/> runs on a release over it.
    /// </summary>
    public static Button Button(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position, Color color, string caption, float fontSize, Color captionColor, Action? onClick = null)
    {
        var image = Image(parent, name, anchor, pivot, size, position, color);
        var button = image.GameObject.AddComponent(new Button { TargetGraphic = image });
        if (onClick is not null)
        {
            button.OnClick.Add(onClick);
        }

        if (caption.Length > 0)
        {
            var label = Stretch(image.Transform, "Caption");
            // A long word in another language shrinks rather than running past the button's edges.
            label.GameObject.AddComponent(new Text { Value = caption, FontSize = fontSize, Color = captionColor, ShrinkToFit = true });
        }

        return button;
    }

    /// <summary>The caption text that <see cref="Button"/> made, or null for a button without one.</summary>
    public static Text? CaptionOf(Button button) => button.Transform.Find("Caption")?.GameObject.GetComponent<Text>();

    /// <summary>
    /// A horizontal slider from <paramref name="min"/> to <paramref name="max"/>: a dark track,
    /// a <paramref name="fill"/> bar inset 4 canvas units, and with <paramref name="handle"/> a
    /// square knob of <paramref name="handleColor"/> 1.3 times the track's height that the pointer drags.
    /// Without a handle it is a read-out the pointer cannot change.
    /// </summary>
    public static Slider Slider(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position, float min, float max, float value, Color fill, Color handleColor, bool handle = true)
    {
        var track = Image(parent, name, anchor, pivot, size, position, new Color(0f, 0f, 0f, 0.55f));
        var fillArea = Stretch(track.Transform, "Fill area", 4f);
        var fillImage = Stretch(fillArea.Transform, "Fill");
        fillImage.GameObject.AddComponent(new Image { Color = fill, RaycastTarget = false });
        RectTransform? handleRect = null;
        if (handle)
        {
            var handleArea = Stretch(track.Transform, "Handle area");
            handleRect = Rect(handleArea.Transform, "Handle", new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(size.Y * 1.3f, size.Y * 1.3f), Vector2.Zero);
            handleRect.GameObject.AddComponent(new Image { Color = handleColor });
        }

        return track.GameObject.AddComponent(new Slider
        {
            MinValue = min,
            MaxValue = max,
            Value = value,
            FillRect = fillImage,
            HandleRect = handleRect,
            Interactable = handle,
            // A read-out without a handle is not disabled, so it keeps its full colour.
            DisabledTint = handle ? new Color(0.78f, 0.78f, 0.78f, 0.5f) : Color.White,
        });
    }
}
