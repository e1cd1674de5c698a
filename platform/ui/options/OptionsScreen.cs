using System.Numerics;

namespace FeralArena.Platform;

/// <summary>
/// The options screen both games open: a dimmed layer over everything with a panel of tabs, one
/// per <see cref="OptionsPage"/>, the shown page's rows and a back button. It reads no keys of
/// its own: the game that opened it passes Esc on through <see cref="Back"/>, so the game's own
/// Esc rules stay in one place.
/// </summary>
public sealed class OptionsScreen : Component
{
    protected internal override bool RunsWhilePaused => true;

    /// <summary>Size of the panel in canvas units; it fits a 4:3 screen too.</summary>
    public static readonly Vector2 PanelSize = new(1500, 960);

    private static readonly Vector2 s_top = new(0.5f, 1);
    private static readonly Vector2 s_bottom = new(0.5f, 0);
    private static readonly Vector2 s_centre = new(0.5f, 0.5f);

    public List<OptionsPage> Pages = [];

    /// <summary>The dimmed layer that holds the panel; shown while the screen is open.</summary>
    public GameObject? Layer;

    /// <summary>One area per page, in the order of <see cref="Pages"/>.</summary>
    public List<GameObject> PageAreas = [];

    public List<Button> Tabs = [];

    public Button? BackButton;

    /// <summary>Called after the screen closed (the arena's settings panel shows its values again).</summary>
    public List<Action> OnClose = [];

    /// <summary>Plays the style's click.</summary>
    public AudioSource? ClickSource;

    [NoCopy]
    private OptionsStyle _style = new();

    [NoCopy]
    private Canvas? _canvas;

    private int _shown = -1;

    public bool IsOpen => Layer is { ActiveSelf: true };

    /// <summary>Index of the page that shows.</summary>
    public int ShownPage => _shown;

    /// <summary>The page that shows, or null while closed.</summary>
    public OptionsPage? Current => IsOpen && _shown >= 0 && _shown < Pages.Count ? Pages[_shown] : null;

    /// <summary>
    /// Builds the screen, closed, on a canvas of its own above the game's panels, with
    /// <paramref name="pages"/> in tab order.
    /// </summary>
    public static OptionsScreen Build(OptionsStyle style, IReadOnlyList<OptionsPage> pages)
    {
        var canvas = UiLayout.Canvas("Options", style.SortOrder);
        canvas.ReferenceResolution = PanelSize + new Vector2(100, 80);
        var screen = canvas.GameObject.AddComponent(new OptionsScreen { _style = style, _canvas = canvas });
        screen.Fit();
        var layer = UiLayout.Stretch(canvas.Transform, "Options layer");
        layer.GameObject.AddComponent(new Image { Color = style.Dim });
        screen.Layer = layer.GameObject;
        if (style.Click is not null)
        {
            screen.ClickSource = canvas.GameObject.AddComponent(new AudioSource { Clip = style.Click, PlayOnAwake = false, Channel = AudioChannel.Menu });
        }

        // A little above the middle: a game's banner along the bottom edge stays clear of the back button.
        var panel = UiLayout.Image(layer.Transform, "Options panel", s_centre, s_centre, PanelSize, new Vector2(0, 30), style.Panel);
        var t = panel.Transform;
        UiLayout.Label(t, "Title", s_top, s_top, new Vector2(1200, 80), new Vector2(0, -18), style.Translate("Options"), 56, style.Text);

        const float gap = 12f;
        var inner = PanelSize.X - 100;
        var tabWidth = (inner - (gap * (pages.Count - 1))) / Math.Max(1, pages.Count);
        var areaSize = new Vector2(inner, PanelSize.Y - 210 - 140);
        for (var i = 0; i < pages.Count; i++)
        {
            var index = i;
            var x = -inner / 2 + (tabWidth / 2) + (i * (tabWidth + gap));
            screen.Tabs.Add(screen.MakeButton(t, "Tab " + pages[i].Title, s_top, s_top, new Vector2(tabWidth, 76), new Vector2(x, -110), pages[i].Title, () => screen.Show(index)));
            var area = UiLayout.Rect(t, "Page " + pages[i].Title, s_top, s_top, areaSize, new Vector2(0, -210));
            pages[i].Screen = screen;
            screen.Pages.Add(pages[i]);
            screen.PageAreas.Add(area.GameObject);
            pages[i].Build(new OptionsRows(screen, area, style));
            area.GameObject.SetActive(false);
        }

        screen.BackButton = screen.MakeButton(t, "Options back", s_bottom, s_bottom, new Vector2(320, 96), new Vector2(0, 30), "Back", () => screen.Back());
        if (screen.BackButton.TargetGraphic is Image back)
        {
            back.Color = style.Accent.WithAlpha(0.9f);
        }

        layer.GameObject.SetActive(false);
        return screen;
    }

    /// <summary>Opens the screen on page <paramref name="page"/> (the first by default).</summary>
    public void Open(int page = 0)
    {
        Layer?.SetActive(true);
        _shown = -1;
        Show(page);
    }

    /// <summary>Shows page <paramref name="index"/> (clamped) and marks its tab.</summary>
    public void Show(int index)
    {
        if (Pages.Count == 0)
        {
            return;
        }

        index = Math.Clamp(index, 0, Pages.Count - 1);
        for (var i = 0; i < PageAreas.Count; i++)
        {
            PageAreas[i].SetActive(i == index);
            if (Tabs[i].TargetGraphic is Image tab)
            {
                tab.Color = i == index ? _style.Accent.WithAlpha(0.9f) : _style.Button;
            }
        }

        var changed = _shown != index;
        _shown = index;
        if (changed)
        {
            Pages[index].Shown();
        }
    }

    /// <summary>Esc or the back button: the page's own question goes first, then the screen closes. True when the screen was open.</summary>
    public bool Back()
    {
        if (!IsOpen)
        {
            return false;
        }

        if (Current is { } page && page.Back())
        {
            return true;
        }

        Close();
        return true;
    }

    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        Layer?.SetActive(false);
        _shown = -1;
        for (var i = 0; i < OnClose.Count; i++)
        {
            try
            {
                OnClose[i]();
            }
            catch (Exception e)
            {
                Lifecycle.ReportException(this, nameof(OnClose), e);
            }
        }
    }

    /// <summary>A button in the screen's colours with a translated caption, that clicks when pressed.</summary>
    public Button MakeButton(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position, string english, Action onClick)
    {
        var button = UiLayout.Button(parent, name, anchor, pivot, size, position, _style.Button, _style.Translate(english), 34, _style.Text);
        button.OnClick.Add(() => ClickSource?.PlayOneShot(_style.Click!));
        button.OnClick.Add(onClick);
        return button;
    }

    protected internal override void Update()
    {
        Fit();
        Current?.Update();
    }

    /// <summary>Scales the canvas so the whole panel fits the screen, a short wide window and a 4:3 one alike.</summary>
    private void Fit()
    {
        var screen = Engine.CurrentOrNull?.Screen;
        if (_canvas is null || screen is null || screen.Width <= 0 || screen.Height <= 0)
        {
            return;
        }

        var wide = (float)screen.Width / screen.Height > _canvas.ReferenceResolution.X / _canvas.ReferenceResolution.Y;
        _canvas.MatchWidthOrHeight = wide ? 1f : 0f;
    }
}
