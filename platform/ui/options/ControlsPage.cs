using System.Numerics;

namespace FeralArena.Platform;

/// <summary>A page of one wrapped text: the "Controls" tab of a game whose keys cannot be changed yet.</summary>
public sealed class TextPage : OptionsPage
{
    private readonly string _text;

    public TextPage(string title, string english)
        : base(title) => _text = english;

    public override void Build(OptionsRows rows)
    {
        var top = new Vector2(0.5f, 1);
        var text = rows.Label(rows.Page.Transform, "Text", top, top, new Vector2(rows.Page.SizeDelta.X, rows.Page.SizeDelta.Y), Vector2.Zero, _text, 34, TextAnchor.UpperLeft);
        text.WordWrap = true;
    }
}
