using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>Small helpers the scene builders use to lay out widgets on a 1920x1080 canvas (y up).</summary>
public static class UiFactory
{
    public static readonly Color PanelColor = new(0.08f, 0.10f, 0.14f, 0.78f);
    public static readonly Color ButtonColor = new(0.16f, 0.20f, 0.27f, 0.88f);
    public static readonly Color TextColor = new(0.97f, 0.96f, 0.92f);
    public static readonly Color AccentColor = Palette.Accent;

    public static Canvas Canvas(string name, int sortOrder = 0)
    {
        var obj = new GameObject(name);
        obj.AddComponent(new RectTransform());
        return obj.AddComponent(new Canvas { SortOrder = sortOrder });
    }

    /// <summary>An empty rectangle, for grouping and touch areas.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position)
    {
        var obj = new GameObject(name, parent);
        return obj.AddComponent(new RectTransform { AnchorMin = anchor, AnchorMax = anchor, Pivot = pivot, SizeDelta = size, AnchoredPosition = position });
    }

    /// <summary>A rectangle stretched over its parent, less <paramref name="inset"/> on every side.</summary>
    public static RectTransform Stretch(Transform parent, string name, float inset = 0f)
    {
        var obj = new GameObject(name, parent);
        return obj.AddComponent(new RectTransform()).Stretch(inset);
    }

    public static Image Image(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position, Color color, Sprite? sprite = null)
    {
        var rect = Rect(parent, name, anchor, pivot, size, position);
        return rect.GameObject.AddComponent(new Image { Color = color, Sprite = sprite });
    }

    public static Text Label(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position, string value, float fontSize, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var rect = Rect(parent, name, anchor, pivot, size, position);
        var text = rect.GameObject.AddComponent(new Text { Value = value, FontSize = fontSize, Alignment = alignment, Color = color ?? TextColor });
        Translations.Attach(text);
        return text;
    }

    /// <summary>A button with a background and a centred caption; <paramref name="onClick"/> runs on release over it.</summary>
    public static Button Button(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position, string caption, Action? onClick, Color? color = null, float fontSize = 40f)
    {
        var image = Image(parent, name, anchor, pivot, size, position, color ?? ButtonColor);
        var button = image.GameObject.AddComponent(new Button { TargetGraphic = image });
        if (onClick is not null)
        {
            button.OnClick.Add(onClick);
        }

        if (caption.Length > 0)
        {
            var label = Stretch(image.Transform, "Caption");
            Translations.Attach(label.GameObject.AddComponent(new Text { Value = caption, FontSize = fontSize, Color = TextColor }));
        }

        return button;
    }

    /// <summary>
    /// A "Language" caption over a row of the six language buttons; a button stores its code through
    /// the caption's <see cref="Language"/>, which rebuilds the scene. The stored language is marked.
    /// </summary>
    public static void LanguageChoice(Transform parent, Vector2 position, float fontSize)
    {
        var top = new Vector2(0.5f, 1);
        var caption = Label(parent, "Language caption", top, top, new Vector2(500, 50), position, "Language", fontSize);
        var language = caption.GetComponent<Language>()!;
        var current = Language.CurrentCode();
        var size = new Vector2(80, 64);
        const float gap = 8f;
        var codes = Translations.Codes;
        for (var i = 0; i < codes.Length; i++)
        {
            var code = codes[i];
            var x = (i - ((codes.Length - 1) / 2f)) * (size.X + gap);
            var button = Button(parent, "Language " + code, top, top, size, position + new Vector2(x, -58), code.ToUpperInvariant(), () => language.SetLanguage(code), fontSize: 32);
            if (code == current || (i == 0 && Array.IndexOf(codes, current) < 0))
            {
                var mark = Image(button.Transform, "Chosen", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(56, 6), new Vector2(0, 6), AccentColor);
                mark.RaycastTarget = false;
            }
        }
    }

    /// <summary>A horizontal slider with a track, a fill and a handle.</summary>
    public static Slider Slider(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position, float min, float max, float value, Color fill, bool handle = true)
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
            handleRect.GameObject.AddComponent(new Image { Color = TextColor });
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
