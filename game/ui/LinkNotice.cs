using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>Shows the link opener's latest notice (a refused or unopenable address) for a few seconds.</summary>
public sealed class LinkNotice : Component
{
    public const float ShowSeconds = 6f;

    public Text? _text;
    public GameObject? _panel;

    private int _seen = -1;
    private float _left;

    /// <summary>A notice strip along the top of <paramref name="root"/>, hidden until a notice comes.</summary>
    public static LinkNotice Add(Transform root)
    {
        var panel = UiFactory.Image(root, "Link notice", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(1400, 70), new Vector2(0, -110), UiFactory.PanelColor.WithAlpha(0.92f));
        panel.RaycastTarget = false;
        // The notice carries an address, so it is shown as it stands, not translated.
        var text = UiLayout.Label(panel.Transform, "Text", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(1360, 60), Vector2.Zero, "", 30, UiFactory.TextColor);
        var notice = root.GameObject.AddComponent(new LinkNotice { _text = text, _panel = panel.GameObject });
        panel.GameObject.SetActive(false);
        return notice;
    }

    protected override void Update()
    {
        if (LinkOpener.Shared is not { } opener)
        {
            return;
        }

        var (number, message) = opener.Notice;
        if (_seen < 0)
        {
            // What was said before this scene is old news.
            _seen = number;
        }
        else if (number != _seen)
        {
            _seen = number;
            _left = ShowSeconds;
            if (_text is not null)
            {
                _text.Value = message;
            }

            _panel?.SetActive(true);
        }
        else if (_left > 0f)
        {
            _left -= Time.DeltaTime;
            if (_left <= 0f)
            {
                _panel?.SetActive(false);
            }
        }
    }
}
