using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.App;

/// <summary>
/// The app's own key between its two games: F2 goes from the arena (its menu or a round) to the
/// kit and from the kit back to the arena's menu. Neither game knows the other; this component is
/// put into every scene the app loads, and for the first seconds of a run it shows the hint.
/// </summary>
internal sealed class GameSwitch : Component
{
    public const Key SwitchKey = Key.F2;
    public const string Hint = "F2: switch between\nthe arena and the kit";

    /// <summary>The hint's canvas order: below the games' own canvases, which start at 0.</summary>
    public const int HintSortOrder = -1;

    /// <summary>How long the hint shows in a run (seconds of game time it stands uncovered).</summary>
    public const float HintSeconds = 6f;

    public string ArenaScene = "Main";

    public string KitScene = "Kit";

    public GameObject? HintObject;

    /// <summary>
    /// Puts the switch into every scene <paramref name="engine"/> loads from now on. While
    /// <paramref name="covered"/> says a first-launch question stands over the hint, its time does
    /// not run out, so it is still there to read once the question is answered.
    /// </summary>
    public static void Install(Engine engine, string arena, string kit, Func<bool>? covered = null)
    {
        engine.Services.Set(new HintClock { Covered = covered });
        engine.Scenes.Loaded += scene => AddTo(arena, kit, scene.Name == arena, scene.Translate, scene.Name == kit);
        // The kit's "Quit" leaves for the arena's menu as F2 does.
        engine.Services.Set(new HostMenu(() => Switch(engine, arena)));
    }

    /// <summary>
    /// Adds the switch (and, early in the run, its hint in the language of <paramref name="translate"/>)
    /// to a freshly loaded scene; <paramref name="menu"/> when it is the arena's menu.
    /// </summary>
    public static void AddTo(string arena, string kit, bool menu = false, Func<string, string>? translate = null, bool inKit = false)
    {
        var obj = new GameObject("game_switch");
        var clock = Engine.Current.Services.Get<HintClock>();
        var shown = clock?.Shown ?? Engine.Current.Time.Elapsed;
        var hint = shown < HintSeconds ? HintLabel(menu, inKit, translate?.Invoke(Hint) ?? Hint) : null;
        obj.AddComponent(new GameSwitch { ArenaScene = arena, KitScene = kit, HintObject = hint, _clock = clock });
    }

    [NoCopy]
    private HintClock? _clock;

    protected override void Update()
    {
        if (HintObject is { ActiveSelf: true } h)
        {
            if (_clock is { } clock && clock.Covered?.Invoke() != true)
            {
                clock.Shown += Time.DeltaTime;
            }

            if ((_clock?.Shown ?? Time.Elapsed) >= HintSeconds)
            {
                h.SetActive(false);
            }
        }

        if (!Input.GetKeyDown(SwitchKey))
        {
            return;
        }

        if (Scenes.ActiveName != KitScene)
        {
            Scenes.Load(KitScene);
        }
        else
        {
            Switch(Engine.Current, ArenaScene);
        }
    }

    private static void Switch(Engine engine, string arena)
    {
        // The arena starts with a free cursor; the kit captures its own.
        engine.Input.CursorLocked = false;
        engine.Input.CursorVisible = true;
        engine.Scenes.Load(arena);
    }

    // Two short lines, narrow enough for the gap between the menu's settings column and its
    // links on a 4:3 screen, under the poll. In a round the held gun, the hands and the joystick
    // fill the bottom, so it stands over the sky, beside the left column's offers and under the
    // health panel. Its canvas sorts under every canvas of both games: a panel, the
    // options screen, an advertisement card or the consent question covers it, and no game
    // control hides under it. In the kit it keeps to the corner above the health label, clear of
    // a scope's round view.
    private static GameObject HintLabel(bool menu, bool kit, string text)
    {
        var canvas = new GameObject("game_switch_hint");
        canvas.AddComponent(new RectTransform());
        canvas.AddComponent(new Canvas { SortOrder = HintSortOrder });
        var box = new GameObject("hint_box", canvas.Transform);
        var anchor = menu ? new Vector2(0.5f, 0f) : kit ? Vector2.Zero : new Vector2(0f, 1f);
        var at = menu ? new Vector2(0, 8) : kit ? new Vector2(36, 150) : new Vector2(370, -175);
        box.AddComponent(new RectTransform { AnchorMin = anchor, AnchorMax = anchor, Pivot = anchor, SizeDelta = new Vector2(400, 84), AnchoredPosition = at });
        box.AddComponent(new Image { Color = new Color(0f, 0f, 0f, 0.6f), RaycastTarget = false });
        var label = new GameObject("hint_text", box.Transform);
        label.AddComponent(new RectTransform()).Stretch();
        label.AddComponent(new Text { Value = text, FontSize = 28, Color = new Color(1f, 0.95f, 0.85f) });
        return canvas;
    }
}

/// <summary>The seconds the F2 hint has stood uncovered in this run, kept across scene loads.</summary>
internal sealed class HintClock
{
    public float Shown;

    public Func<bool>? Covered;
}
