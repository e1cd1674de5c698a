using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>The arena's widgets: the engine's <see cref="UiLayout"/> in the arena's palette, with translated texts.</summary>
public static class UiFactory
{
    public static readonly Color PanelColor = new(0.08f, 0.10f, 0.14f, 0.78f);
    public static readonly Color ButtonColor = new(0.16f, 0.20f, 0.27f, 0.88f);
    public static readonly Color TextColor = new(0.97f, 0.96f, 0.92f);
    public static readonly Color AccentColor = Palette.Accent;

    public static Canvas Canvas(string name, int sortOrder = 0) => UiLayout.Canvas(name, sortOrder);

    /// <summary>An empty rectangle, for grouping and touch areas.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position) =>
        UiLayout.Rect(parent, name, anchor, pivot, size, position);

    /// <summary>A rectangle stretched over its parent, less <paramref name="inset"/> on every side.</summary>
    public static RectTransform Stretch(Transform parent, string name, float inset = 0f) => UiLayout.Stretch(parent, name, inset);

    public static Image Image(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position, Color color, Sprite? sprite = null) =>
        UiLayout.Image(parent, name, anchor, pivot, size, position, color, sprite);

    /// <summary>A label in the arena's text colour (unless given), translated when its text is listed.</summary>
    public static Text Label(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position, string value, float fontSize, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var text = UiLayout.Label(parent, name, anchor, pivot, size, position, value, fontSize, color ?? TextColor, alignment);
        Translations.Attach(text);
        return text;
    }

    /// <summary>A button with a background and a centred, translated caption; <paramref name="onClick"/> runs on release over it.</summary>
    public static Button Button(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position, string caption, Action? onClick, Color? color = null, float fontSize = 40f)
    {
        var button = UiLayout.Button(parent, name, anchor, pivot, size, position, color ?? ButtonColor, caption, fontSize, TextColor, onClick);
        if (UiLayout.CaptionOf(button) is { } label)
        {
            Translations.Attach(label);
        }

        return button;
    }

    /// <summary>
    /// A "Language" caption over a row of the six language buttons; a button stores its code through
    /// the caption's <see cref="Language"/>, which rebuilds the scene. The stored language is marked.
    /// With <paramref name="ask"/> (during play, where a rebuild restarts the fight) another language
    /// first asks in a box over <paramref name="parent"/>, and the current one does nothing.
    /// </summary>
    public static void LanguageChoice(Transform parent, Vector2 position, float fontSize, bool ask = false)
    {
        var top = new Vector2(0.5f, 1);
        var caption = Label(parent, "Language caption", top, top, new Vector2(500, 50), position, "Language", fontSize);
        var language = caption.GetComponent<Language>()!;
        var current = Language.CurrentCode();
        var size = new Vector2(80, 64);
        const float gap = 8f;
        var codes = Translations.Codes;
        Action<string>? confirm = null;
        for (var i = 0; i < codes.Length; i++)
        {
            var code = codes[i];
            var x = (i - ((codes.Length - 1) / 2f)) * (size.X + gap);
            Action choose = ask ? () => confirm?.Invoke(code) : () => language.SetLanguage(code);
            var button = Button(parent, "Language " + code, top, top, size, position + new Vector2(x, -58), code.ToUpperInvariant(), choose, fontSize: 32);
            if (code == current || (i == 0 && Array.IndexOf(codes, current) < 0))
            {
                var mark = Image(button.Transform, "Chosen", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(56, 6), new Vector2(0, 6), AccentColor);
                mark.RaycastTarget = false;
            }
        }

        // Made after the buttons, so it draws over them.
        if (ask)
        {
            confirm = LanguageConfirm(parent, language);
        }
    }

    /// <summary>The box that asks before a language restarts the arena; returns what a language button calls.</summary>
    private static Action<string> LanguageConfirm(Transform parent, Language language)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var box = Image(parent, "Language confirm", centre, centre, new Vector2(760, 300), Vector2.Zero, PanelColor.WithAlpha(0.98f));
        Label(box.Transform, "Question", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(720, 120), new Vector2(0, -20), "Restart the arena in this language?", 36);
        var pending = "";
        var bottom = new Vector2(0.5f, 0);
        Button(box.Transform, "Language restart", bottom, new Vector2(1, 0), new Vector2(300, 90), new Vector2(-15, 30), "Restart", () => language.SetLanguage(pending), AccentColor.WithAlpha(0.9f), 38);
        Button(box.Transform, "Language cancel", bottom, new Vector2(0, 0), new Vector2(300, 90), new Vector2(15, 30), "Cancel", () => box.GameObject.SetActive(false), fontSize: 38);
        box.GameObject.SetActive(false);
        var current = Language.CurrentCode();
        return code =>
        {
            if (code == current || (current is not ("ru" or "tr" or "es" or "pt" or "fr") && code == "en"))
            {
                return;
            }

            pending = code;
            box.GameObject.SetActive(true);
        };
    }

    /// <summary>A horizontal slider with a track, a fill and a handle in the text colour.</summary>
    public static Slider Slider(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position, float min, float max, float value, Color fill, bool handle = true) =>
        UiLayout.Slider(parent, name, anchor, pivot, size, position, min, max, value, fill, TextColor, handle);
}
