using System.Numerics;

namespace FeralArena.Platform;

/// <summary>
/// Lays out one options page: rows from the top of the page's area, each a caption on the left
/// and its control on the right. Captions and choice texts are English and go through the
/// style's translation.
/// </summary>
public sealed class OptionsRows
{
    /// <summary>Height of one row in canvas units.</summary>
    public const float RowHeight = 86f;

    /// <summary>Width of a row's control part in canvas units.</summary>
    public const float ControlWidth = 660f;

    private static readonly Vector2 s_topLeft = new(0, 1);
    private static readonly Vector2 s_topRight = new(1, 1);
    private static readonly Vector2 s_left = new(0, 0.5f);
    private static readonly Vector2 s_right = new(1, 0.5f);
    private static readonly Vector2 s_centre = new(0.5f, 0.5f);
    private readonly OptionsScreen _screen;
    private float _y;

    internal OptionsRows(OptionsScreen screen, RectTransform page, OptionsStyle style)
    {
        _screen = screen;
        Page = page;
        Style = style;
    }

    /// <summary>The page's area: a page may lay out its own widgets in it.</summary>
    public RectTransform Page { get; }

    public OptionsStyle Style { get; }

    /// <summary>Canvas units used from the top so far.</summary>
    public float Used => _y;

    /// <summary>Leaves <paramref name="height"/> canvas units free.</summary>
    public void Space(float height) => _y += height;

    /// <summary>A caption row across the page, in the accent colour.</summary>
    public Text Heading(string english)
    {
        var text = Label(Page.Transform, "Heading " + english, s_topLeft, s_topLeft, new Vector2(Page.SizeDelta.X, RowHeight * 0.8f), new Vector2(0, -_y), english, 36, TextAnchor.MiddleLeft);
        text.Color = Style.Accent;
        _y += RowHeight * 0.8f;
        return text;
    }

    /// <summary>A row with <paramref name="english"/> on the left; returns the empty control area on its right.</summary>
    public RectTransform Row(string english)
    {
        var row = UiLayout.Rect(Page.Transform, "Row " + english, s_topLeft, s_topLeft, new Vector2(Page.SizeDelta.X, RowHeight), new Vector2(0, -_y));
        _y += RowHeight;
        Label(row.Transform, "Caption", s_left, s_left, new Vector2(Page.SizeDelta.X - ControlWidth - 20, RowHeight), Vector2.Zero, english, 34, TextAnchor.MiddleLeft);
        return UiLayout.Rect(row.Transform, "Control", s_right, s_right, new Vector2(ControlWidth, RowHeight - 14), Vector2.Zero);
    }

    /// <summary>
    /// A slider row from <paramref name="min"/> to <paramref name="max"/>, with its value written
    /// beside it by <paramref name="format"/>; <paramref name="changed"/> hears every new value.
    /// </summary>
    public OptionsSlider Slider(string english, float min, float max, float value, Func<float, string> format, Action<float> changed, bool wholeNumbers = false)
    {
        var control = Row(english);
        var slider = UiLayout.Slider(control.Transform, "Slider", s_left, s_left, new Vector2(ControlWidth - 190, 34), new Vector2(20, 0), min, max, value, Style.Accent, Style.Text);
        slider.WholeNumbers = wholeNumbers;
        var shown = Label(control.Transform, "Value", s_right, s_right, new Vector2(150, RowHeight - 14), Vector2.Zero, format(slider.Value), 34, TextAnchor.MiddleRight);
        var row = control.GameObject.AddComponent(new OptionsSlider { Slider = slider, ValueText = shown, Format = format });
        slider.OnValueChanged.Add(v =>
        {
            row.ShowValue();
            changed(v);
        });
        return row;
    }

    /// <summary>
    /// A choice row: the current one of <paramref name="choices"/> between a back and a forward
    /// button that step through them (round); <paramref name="changed"/> hears the new index.
    /// </summary>
    public OptionsChoice Choice(string english, string[] choices, int index, Action<int> changed)
    {
        var control = Row(english);
        var choice = control.GameObject.AddComponent(new OptionsChoice { Choices = choices, Translate = Style.Translate });
        var size = new Vector2(90, RowHeight - 14);
        Button(control.Transform, "Previous", s_left, size, new Vector2(20, 0), "<", () => choice.Step(-1));
        Button(control.Transform, "Next", s_right, size, Vector2.Zero, ">", () => choice.Step(1));
        choice.ValueText = Label(control.Transform, "Value", s_centre, s_centre, new Vector2(ControlWidth - 240, RowHeight - 14), new Vector2(10, 0), "", 34, TextAnchor.MiddleCenter);
        choice.SetWithoutNotify(index);
        choice.Changed = changed;
        return choice;
    }

    /// <summary>An off/on choice.</summary>
    public OptionsChoice Toggle(string english, bool value, Action<bool> changed) =>
        Choice(english, ["Off", "On"], value ? 1 : 0, i => changed(i == 1));

    /// <summary>A button in the style's colours with a translated caption, laid out by the caller.</summary>
    public Button Button(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, string english, Action onClick) =>
        _screen.MakeButton(parent, name, anchor, anchor, size, position, english, onClick);

    /// <summary>A label in the style's text colour, its text translated.</summary>
    public Text Label(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position, string english, float fontSize, TextAnchor alignment) =>
        UiLayout.Label(parent, name, anchor, pivot, size, position, Style.Translate(english), fontSize, Style.Text, alignment);
}

/// <summary>A slider row's parts: the slider and the value written beside it.</summary>
public sealed class OptionsSlider : Component
{
    public Slider? Slider;

    public Text? ValueText;

    public Func<float, string> Format = v => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Moves the slider to <paramref name="value"/> without telling anyone (a value changed elsewhere).</summary>
    public void SetWithoutNotify(float value)
    {
        Slider?.SetValueWithoutNotify(value);
        ShowValue();
    }

    internal void ShowValue()
    {
        if (ValueText is not null && Slider is not null)
        {
            ValueText.Value = Format(Slider.Value);
        }
    }
}

/// <summary>A choice row: one of a few texts, stepped through by its two buttons.</summary>
public sealed class OptionsChoice : Component
{
    public string[] Choices = [];

    public Text? ValueText;

    public Func<string, string> Translate = s => s;

    /// <summary>Hears the new index after a step.</summary>
    public Action<int>? Changed;

    private int _index;

    public int Index => _index;

    /// <summary>The English text of the current choice.</summary>
    public string Current => Choices.Length == 0 ? "" : Choices[_index];

    /// <summary>Steps <paramref name="by"/> choices on, round the end, and reports the new one.</summary>
    public void Step(int by)
    {
        if (Choices.Length == 0)
        {
            return;
        }

        SetWithoutNotify(((_index + by) % Choices.Length + Choices.Length) % Choices.Length);
        Changed?.Invoke(_index);
    }

    /// <summary>Shows choice <paramref name="index"/> (clamped) without reporting it.</summary>
    public void SetWithoutNotify(int index)
    {
        _index = Choices.Length == 0 ? 0 : Math.Clamp(index, 0, Choices.Length - 1);
        if (ValueText is not null)
        {
            ValueText.Value = Translate(Current);
        }
    }
}
