using System.Globalization;
using System.Numerics;

namespace FeralArena.Platform;

/// <summary>
/// The "Controls" tab: every action of the game with its bindings in three slots (two for keys
/// and mouse buttons, one for the pad by default). Pressing a slot asks for the next key, mouse
/// button or pad button; Esc cancels and Backspace empties the slot. An input another action
/// holds is only taken when the player agrees to swap, and "Reset to defaults" brings back the
/// game's own keys. Every change is stored at once.
/// </summary>
public sealed class ControlsPage : OptionsPage
{
    /// <summary>Height of one action row in canvas units.</summary>
    public const float RowHeight = 46f;

    private const float TopLine = 58f;
    private const float LabelWidth = 270f;
    private const float SlotWidth = 132f;
    private const float Gap = 8f;
    private static readonly Vector2 s_topLeft = new(0, 1);
    private static readonly Vector2 s_topRight = new(1, 1);
    private static readonly Vector2 s_left = new(0, 0.5f);
    private static readonly Vector2 s_centre = new(0.5f, 0.5f);

    private readonly Func<ActionMap> _mapOf;
    private ActionMap? _map;
    private OptionsStyle _style = new();
    private Text[] _slots = [];
    private GameObject? _prompt;
    private Text? _promptText;
    private GameObject? _question;
    private Text? _questionText;
    private int _shownVersion = -1;
    private int _action = -1;
    private int _slot = -1;
    private InputBinding _wanted;

    /// <param name="map">The game's map in force, asked for when the page is built.</param>
    public ControlsPage(Func<ActionMap> map)
        : base("Controls") => _mapOf = map;

    /// <summary>Waiting for the player's key.</summary>
    public bool Asking => _prompt is { ActiveSelf: true };

    /// <summary>Asking whether to swap with the action that holds the chosen input.</summary>
    public bool Questioning => _question is { ActiveSelf: true };

    /// <summary>The shown text of a slot's button.</summary>
    public string SlotText(int action, int slot) => _slots[(action * ActionMap.Slots) + slot].Value;

    /// <summary>The question's text while it shows.</summary>
    public string QuestionText => _questionText?.Value ?? "";

    /// <summary>The slot's button, for a click from code (tests, a pad driving the page).</summary>
    public Button? SlotButton(int action, int slot) => _slots[(action * ActionMap.Slots) + slot].Transform.Parent?.GameObject.GetComponent<Button>();

    public Button? SwapButton { get; private set; }

    public Button? CancelButton { get; private set; }

    public Button? ResetButton { get; private set; }

    public override void Build(OptionsRows rows)
    {
        _map = _mapOf();
        _style = rows.Style;
        var page = rows.Page;
        var actions = _map.Actions;
        _slots = new Text[actions.Count * ActionMap.Slots];

        var hint = rows.Label(page.Transform, "Hint", s_topLeft, s_topLeft, new Vector2(page.SizeDelta.X - 420, TopLine - 8), Vector2.Zero,
            "Press a binding, then the new key, mouse button or pad button.", 28, TextAnchor.MiddleLeft);
        hint.WordWrap = true;
        ResetButton = rows.Button(page.Transform, "Reset to defaults", s_topRight, new Vector2(400, TopLine - 8), Vector2.Zero, "Reset to defaults", Reset);

        // Two columns: the arena has more actions than one column of readable rows holds.
        var perColumn = (actions.Count + 1) / 2;
        var columnWidth = (page.SizeDelta.X - 40f) / 2f;
        for (var a = 0; a < actions.Count; a++)
        {
            var column = a / perColumn;
            var y = -TopLine - ((a % perColumn) * RowHeight);
            var row = UiLayout.Rect(page.Transform, "Action " + actions[a].Id, s_topLeft, s_topLeft, new Vector2(columnWidth, RowHeight), new Vector2(column * (columnWidth + 40f), y));
            rows.Label(row.Transform, "Label", s_left, s_left, new Vector2(LabelWidth, RowHeight), Vector2.Zero, actions[a].Label, 28, TextAnchor.MiddleLeft);
            for (var s = 0; s < ActionMap.Slots; s++)
            {
                var action = a;
                var slot = s;
                var x = LabelWidth + (s * (SlotWidth + Gap));
                var button = rows.Button(row.Transform, "Slot " + s, s_left, new Vector2(SlotWidth, RowHeight - 6), new Vector2(x, 0), "", () => Ask(action, slot));
                _slots[(a * ActionMap.Slots) + s] = UiLayout.CaptionOf(button) ?? UiLayout.Label(button.Transform, "Caption", s_centre, s_centre, new Vector2(SlotWidth, RowHeight - 6), Vector2.Zero, "", 26, _style.Text);
                _slots[(a * ActionMap.Slots) + s].FontSize = 26;
            }
        }

        // Over the whole screen, so nothing else takes a click while the page asks.
        var cover = Screen?.Layer?.Transform ?? page.Transform;
        (_prompt, _promptText) = Overlay(cover, "Binding prompt", 260f);
        (_question, _questionText) = Overlay(cover, "Binding question", 330f);
        SwapButton = rows.Button(_question.Transform.GetChild(0), "Swap", new Vector2(0.5f, 0), new Vector2(300, 84), new Vector2(-170, 30), "Swap", Swap);
        if (SwapButton.TargetGraphic is Image swap)
        {
            swap.Color = _style.Accent.WithAlpha(0.9f);
        }

        CancelButton = rows.Button(_question.Transform.GetChild(0), "Cancel", new Vector2(0.5f, 0), new Vector2(300, 84), new Vector2(170, 30), "Cancel", CloseQuestion);
        Refresh();
    }

    public override void Shown() => Refresh();

    public override void Update()
    {
        if (_map is null)
        {
            return;
        }

        var input = Engine.Current.Input;
        if (Asking && !input.Capturing)
        {
            // Someone else took the wait (the screen closed and opened again).
            _prompt?.SetActive(false);
        }
        else if (Asking && input.TryTakeCapture(out var binding))
        {
            Take(binding);
        }

        if (_map.Version != _shownVersion)
        {
            Refresh();
        }
    }

    /// <summary>Esc: cancels the prompt or the question first.</summary>
    public override bool Back()
    {
        if (Asking)
        {
            Engine.Current.Input.CancelCapture();
            _prompt?.SetActive(false);
            return true;
        }

        if (Questioning)
        {
            CloseQuestion();
            return true;
        }

        return false;
    }

    /// <summary>Shows the prompt and waits for the next press for the slot.</summary>
    public void Ask(int action, int slot)
    {
        if (_map is null || _promptText is null)
        {
            return;
        }

        _action = action;
        _slot = slot;
        _question?.SetActive(false);
        _promptText.Value = string.Format(CultureInfo.InvariantCulture, _style.Translate("Press a key, mouse button or pad button for “{0}”."), _style.Translate(_map.Actions[action].Label))
            + "\n\n" + _style.Translate("Esc cancels, Backspace clears.");
        _prompt?.SetActive(true);
        Engine.Current.Input.BeginCapture();
    }

    private void Take(InputBinding binding)
    {
        _prompt?.SetActive(false);
        if (_map is null || binding.Key == Key.Escape)
        {
            return;
        }

        if (binding.Key == Key.Backspace)
        {
            _map.Clear(_action, _slot);
            return;
        }

        if (_map.Bind(_action, _slot, binding) != BindResult.Conflict || _questionText is null)
        {
            return;
        }

        _wanted = binding;
        var other = _map.UserOf(binding, out _);
        _questionText.Value = string.Format(CultureInfo.InvariantCulture, _style.Translate("{0} is already used by “{1}”."), binding.Display(), _style.Translate(_map.Actions[other].Label))
            + "\n" + _style.Translate("Swap them?");
        _question?.SetActive(true);
    }

    private void Swap()
    {
        _map?.Bind(_action, _slot, _wanted, swap: true);
        CloseQuestion();
        Refresh();
    }

    private void CloseQuestion() => _question?.SetActive(false);

    private void Reset()
    {
        _map?.ResetToDefaults();
        Refresh();
    }

    private void Refresh()
    {
        if (_map is null)
        {
            return;
        }

        _shownVersion = _map.Version;
        for (var a = 0; a < _map.Actions.Count; a++)
        {
            for (var s = 0; s < ActionMap.Slots; s++)
            {
                var b = _map.Get(a, s);
                _slots[(a * ActionMap.Slots) + s].Value = b.IsNone ? "—" : b.Display();
            }
        }
    }

    private (GameObject Layer, Text Text) Overlay(Transform parent, string name, float height)
    {
        var layer = UiLayout.Stretch(parent, name);
        layer.GameObject.AddComponent(new Image { Color = _style.Dim });
        var box = UiLayout.Image(layer.Transform, "Box", s_centre, s_centre, new Vector2(1000, height), Vector2.Zero, _style.Panel.WithAlpha(1f));
        var text = UiLayout.Label(box.Transform, "Text", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(920, 170), new Vector2(0, -24), "", 36, _style.Text);
        text.WordWrap = true;
        layer.GameObject.SetActive(false);
        return (layer.GameObject, text);
    }
}
