/*
 * Opens the real play scene at a given screen size, brings it into one state per test and compares
 * the screen rectangles of named HUD objects. Open has to run first, because it fills the world
 * and character that the other helpers use. Each test then switches pieces on or drives the game
 * into its state, builds a list of names from the static lists and ModePieces, and in most cases
 * hands it to AssertApart. The bottom row of the settings panel and the key caps have pair loops
 * of their own, since they are judged by different rules.
 */
using FeralArena.Game;
using FeralArena.Game.Tests.Scene;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Game.Tests.Ui;

/// <summary>
/// The real arena's HUD at 16:9, 4:3, 21:9 and a short wide window, in both modes, alive with
/// every occasional piece showing, dead and aiming: no control leaves the screen or covers
/// another that shows at the same time.
/// </summary>
public sealed class ArenaLayoutTests : IDisposable
{
    /// <summary>
    /// Each name is looked up in the scene, so renaming one of these objects there fails the tests
    /// with "no" and the name. "Joystick area" is also matched by name in AssertApart and in the
    /// key cap test.
    /// </summary>
    private static readonly string[] _always =
    [
        "Health", "Spell offer", "Kills", "Settings button", "No ads button", "Joystick area", "Jump button",
        "Jetpack offer", "Fire button", "Reload button", "Bullet counter",
    ];

    // Shown now and then: a monster under the crosshair, a reload, a ladder's foot, a gun with a zoom, the first look.
    private static readonly string[] _occasional = ["Enemy health", "Reload bar", "Ladder button", "Aim button", "Look hint"];

    private static readonly string[] _dead = ["Dead caption", "Respawn caption", "Respawn countdown"];

    /// <summary>
    /// Null until Open has run. xUnit makes a new instance for each case, so no world is shared
    /// between cases, and Dispose copes with a test that ends before opening one.
    /// </summary>
    private TestWorld? _opened;
    private Character? _character;

    private TestWorld World => _opened!;

    public void Dispose() => _opened?.Dispose();

    /// <summary>
    /// The size is set after the scene has opened, so frames must run before any rectangle is read;
    /// otherwise the layout would still be that of the earlier size.
    /// </summary>
    private void Open(Modes mode, int width, int height)
    {
        _opened = PlayWorld.Open(out var character, mode);
        _character = character;
        // Set before the steps below, so that the monsters stand still while the layout is
        // measured.
        _character.EnemyIsStopped = true;
        World.Input.ScreenSize(width, height);
        World.Step(2);
    }

    /// <summary>
    /// Finds switched-off objects too, and names the missing one instead of failing later on a
    /// null.
    /// </summary>
    private GameObject Object(string name) => World.Scene.FindIncludingInactive(name) ?? throw new Xunit.Sdk.XunitException($"no {name}");

    /// <summary>
    /// Takes the names in order and compares each rectangle with those already accepted, so each
    /// pair is tested once. With a single name only the screen bounds are tested.
    /// </summary>
    private void AssertApart(int width, int height, IEnumerable<string> names)
    {
        var rects = new List<(string Name, Rect Rect)>();
        foreach (var name in names)
        {
            var obj = Object(name);
            // A piece hidden in the present state takes no room, so lists may name pieces that the
            // state has hidden.
            if (!obj.ActiveInHierarchy)
            {
                continue;
            }

            var r = obj.GetComponent<RectTransform>()!.GetScreenRect();
            // Half a pixel of slack absorbs rounding: on a 1280 wide screen a right edge at 1280.5
            // passes and one at 1281 fails.
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= width + 0.5f && r.YMax <= height + 0.5f, $"{name} at {r} leaves the {width}x{height} screen");
            foreach (var (other, o) in rects)
            {
                // The joystick's area is an invisible touch region: read-outs may lie over it,
                // only buttons must leave it free.
                if ((name == "Joystick area" && Object(other).GetComponent<Button>() is null)
                    || (other == "Joystick area" && obj.GetComponent<Button>() is null))
                {
                    continue;
                }

                // The comparisons are strict, so edges that only meet do not count: a piece ending
                // at x = 100 and one starting there are apart.
                var overlap = r.X < o.XMax && o.X < r.XMax && r.Y < o.YMax && o.Y < r.YMax;
                Assert.False(overlap, $"{name} {r} overlaps {other} {o} at {width}x{height}");
            }

            rects.Add((name, r));
        }
    }

    private List<string> ModePieces(Modes mode) => mode == Modes.DeathMode ? ["Guns button"] : ["Race bar", "New gun"];

    /// <summary>
    /// Two modes times four sizes give eight cases for each theory that uses this.
    /// </summary>
    public static TheoryData<Modes, int, int> Screens()
    {
        var data = new TheoryData<Modes, int, int>();
        foreach (var mode in new[] { Modes.DeathMode, Modes.RacingMode })
        {
            foreach (var (w, h) in new[] { (1280, 720), (1024, 768), (1920, 823), (1600, 600) })
            {
                data.Add(mode, w, h);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_settings_panels_bottom_row_stands_apart_and_the_options_screen_fits_the_screen(Modes mode, int width, int height)
    {
        Open(mode, width, height);
        PlayWorld.Find<UserInterface>(World).SettingsButton!.Click();
        World.Step();
        // The panel itself is taller than a short wide window; its bottom row must not overlap.
        var row = new[] { "Back to menu", "Options button", "Close settings", "Language fr" };
        // Read once, after the step that follows the click, so all the pairs are judged on the
        // same frame.
        var rects = row.Select(n => Object(n).GetComponent<RectTransform>()!.GetScreenRect()).ToArray();
        for (var i = 0; i < rects.Length; i++)
        {
            // Starting after i skips self-comparison and repeats: the four names give six pairs.
            for (var k = i + 1; k < rects.Length; k++)
            {
                Assert.False(rects[i].X < rects[k].XMax && rects[k].X < rects[i].XMax && rects[i].Y < rects[k].YMax && rects[k].Y < rects[i].YMax, $"{row[i]} overlaps {row[k]} at {width}x{height}");
            }
        }

        // The chosen graphics setting's bar lies inside its button, along the lower edge.
        foreach (var choice in new[] { "Graphics high", "Graphics low" })
        {
            var button = Object(choice).GetComponent<RectTransform>()!.GetScreenRect();
            var bar = Object(choice).Transform.Find("Chosen")!.GameObject.GetComponent<RectTransform>()!.GetScreenRect();
            Assert.True(bar.X >= button.X && bar.XMax <= button.XMax && bar.Y >= button.Y && bar.YMax <= button.YMax, $"{choice}'s bar {bar} leaves {button} at {width}x{height}");
            // Screen y grows downwards. For a button at y = 100 with height 40, the bar must reach
            // below y = 130.
            Assert.True(bar.YMax > button.Y + (button.Height * 0.75f), $"{choice}'s bar {bar} is not at the lower edge of {button}");
        }

        Object("Options button").GetComponent<Button>()!.Click();
        World.Step();
        AssertApart(width, height, ["Options panel"]);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Alive_with_every_occasional_piece_showing_nothing_overlaps(Modes mode, int width, int height)
    {
        Open(mode, width, height);
        var names = new List<string>(_always);
        names.AddRange(ModePieces(mode));
        names.AddRange(_occasional);
        names.Add("Reload timer");
        foreach (var name in names)
        {
            // The race bar and the gun-window button belong to their own mode.
            if (name is not ("Race bar" or "Guns button") || mode == Modes.RacingMode == (name == "Race bar"))
            {
                // The mode test reads from left to right: in RacingMode "Race bar" gives true ==
                // true and is shown, while in DeathMode "Guns button" gives false == false and is
                // shown as well.
                Activate(Object(name));
            }
        }

        // Gives the timer a text of the kind it shows during a reload. No frame runs between this
        // and the measuring, so the pieces are measured just as Activate left them.
        Object("Reload timer").GetComponent<Text>()!.Value = "1.5";
        AssertApart(width, height, names);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Dead_the_countdown_stands_clear_and_the_hint_the_monster_bar_and_the_banner_give_way(Modes mode, int width, int height)
    {
        Open(mode, width, height);
        if (mode == Modes.RacingMode)
        {
            // Switched on by hand, like the monster's bar below, so that finding it hidden
            // afterwards is the work of the death and not of its starting state.
            Object("New gun").SetActive(true);
        }

        Object("Enemy health").SetActive(true);
        _character!.Dead();
        World.Step();
        Assert.False(Object("Look hint").ActiveInHierarchy);
        Assert.False(Object("Enemy health").ActiveInHierarchy);
        Assert.False(Object("New gun").ActiveInHierarchy);
        // In RacingMode the list still holds "New gun", which is hidden by now and so is skipped
        // by AssertApart.
        var names = new List<string>(_always);
        names.AddRange(ModePieces(mode));
        names.AddRange(_dead);
        AssertApart(width, height, names);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Aiming_the_zoom_slider_and_the_aim_off_button_stand_clear(Modes mode, int width, int height)
    {
        Open(mode, width, height);
        var weapon = _character!._weapon!;
        // The button belongs to guns with a zoom, so it is shown by hand before it is clicked.
        Object("Aim button").SetActive(true);
        Object("Aim button").GetComponent<Button>()!.Click();
        World.Step();
        // Makes sure the click really led to aiming before the layout of that state is measured.
        Assert.True(weapon.IsAiming);
        var names = new List<string>(_always);
        names.AddRange(ModePieces(mode));
        names.Add("Aim off button");
        names.Add("Zoom");
        AssertApart(width, height, names);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Key_caps_cover_no_other_control_and_no_monster_bar(Modes mode, int width, int height)
    {
        Open(mode, width, height);
        var names = new List<string>(_always);
        names.AddRange(ModePieces(mode));
        names.AddRange(_occasional);
        foreach (var name in names)
        {
            if (name is not ("Race bar" or "Guns button") || mode == Modes.RacingMode == (name == "Race bar"))
            {
                Activate(Object(name));
            }
        }

        // Any key shows the caps.
        World.Input.Tap(Key.W);
        World.Step();
        // Collected after the step, so a control which that frame has hidden is neither searched
        // for a cap nor treated as covered.
        var controls = names.Select(Object).Where(o => o.ActiveInHierarchy).ToList();
        var caps = new List<(GameObject Owner, Rect Rect)>();
        foreach (var control in controls)
        {
            if (control.Transform.Find("Key cap") is { } cap && cap.GameObject.ActiveInHierarchy)
            {
                caps.Add((control, cap.GameObject.GetComponent<RectTransform>()!.GetScreenRect()));
            }
        }

        // The loops below would pass on an empty list, so a minimum number of caps has to show
        // first.
        Assert.True(caps.Count >= 6, $"only {caps.Count} caps show");
        foreach (var (owner, r) in caps)
        {
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= width + 0.5f && r.YMax <= height + 0.5f, $"{owner.Name}'s cap at {r} leaves the {width}x{height} screen");
            foreach (var other in controls)
            {
                // A cap may sit on its own control; the joystick's area is an invisible touch region.
                if (ReferenceEquals(other, owner) || other.Name == "Joystick area")
                {
                    continue;
                }

                var o = other.GetComponent<RectTransform>()!.GetScreenRect();
                Assert.False(r.X < o.XMax && o.X < r.XMax && r.Y < o.YMax && o.Y < r.YMax, $"{owner.Name}'s cap {r} covers {other.Name} {o} at {width}x{height}");
            }

            // Visits each pair from both sides; the reference check keeps a cap from being
            // compared with itself.
            foreach (var (otherOwner, o) in caps)
            {
                Assert.False(!ReferenceEquals(otherOwner, owner) && r.X < o.XMax && o.X < r.XMax && r.Y < o.YMax && o.Y < r.YMax, $"{owner.Name}'s cap covers {otherOwner.Name}'s at {width}x{height}");
            }
        }
    }

    /// <summary>
    /// An object shows only if all its ancestors are active, so the walk goes up to the root.
    /// Children of those ancestors that were active themselves come into view too.
    /// </summary>
    private static void Activate(GameObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            t.GameObject.SetActive(true);
        }
    }
}
