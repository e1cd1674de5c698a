/*
 * Exercises the path from a physical input through an action map to the name a game asks for. Most
 * tests load a map from the world's settings and make it the input's current one, then set keys,
 * mouse or pad, step the world and read the result. Others work on the map alone: binding,
 * swapping, resetting, and storing and reloading its entries. The remainder cover key capture, the
 * pad's sticks with their dead zone, the look options and the cost of a steady frame.
 */
using System.Numerics;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Platform.Tests.Input;

/// <summary>
/// The binding layer between the physical input and the names a game reads, on a small map with
/// one action of each kind of name: an axis end, a key, a named button and a mouse button.
/// </summary>
public sealed class BindingTests : IDisposable
{
    /// <summary>
    /// Positions in the list that the map below is built from; the two must keep the same order.
    /// </summary>
    private const int Forward = 0, Jump = 1, Reload = 2, Fire = 3, Aim = 4;
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private InputState State => _world.Engine.Input;

    /// <summary>
    /// Builds a new map at its defaults on each call, so a second one can serve as the yardstick.
    /// An action's bindings fill its slots in order: for Fire, slot 0 is the left button, 1 is left
    /// control and 2 is the right trigger.
    /// </summary>
    internal static ActionMap Map(Key[]? stickKeys = null) => new("Test",
    [
        new("Forward", "Walk forward", ActionTarget.OfAxis("Vertical", 1), InputBinding.Of(Key.W), InputBinding.Of(Key.Up), InputBinding.Of(GamepadButton.DPadUp)),
        new("Jump", "Jump", ActionTarget.OfKey(Key.Space), InputBinding.Of(Key.Space), InputBinding.None, InputBinding.Of(GamepadButton.A)),
        new("Reload", "Reload", ActionTarget.OfKey(Key.R), InputBinding.Of(Key.R), InputBinding.None, InputBinding.Of(GamepadButton.X)),
        new("Fire", "Fire", ActionTarget.OfButton("Fire1"), InputBinding.Of(MouseButton.Left), InputBinding.Of(Key.LeftControl), InputBinding.Of(GamepadButton.RightTrigger)),
        new("Aim", "Aim", ActionTarget.OfMouse(MouseButton.Right), InputBinding.Of(MouseButton.Right)),
    ], stickKeys, stickLookScale: 2f, defaultAimSpeed: 0.5f);

    /// <summary>
    /// What a test put into the settings beforehand takes effect here, and later binds on the map
    /// are written to the same settings.
    /// </summary>
    private ActionMap Use(ActionMap map)
    {
        map.Load(_world.Settings);
        State.Actions = map;
        return map;
    }

    /// <summary>
    /// Checks the map's main rule over all slots of all actions. Empty slots are skipped, since
    /// many may be empty at once.
    /// </summary>
    private static void AssertNoInputTwice(ActionMap map)
    {
        var seen = new HashSet<InputBinding>();
        for (var a = 0; a < map.Actions.Count; a++)
        {
            for (var s = 0; s < ActionMap.Slots; s++)
            {
                var b = map.Get(a, s);
                Assert.True(b.IsNone || seen.Add(b), $"{b} is bound twice");
            }
        }
    }

    /// <summary>
    /// Counts from the world's creation, so a test that loads twice sees the sum of both loads.
    /// </summary>
    private int Warnings => _world.LogSink.Count(LogLevel.Warning);

    [Theory]
    [InlineData("key")]
    [InlineData("button")]
    [InlineData("axis")]
    [InlineData("mouse")]
    public void A_rebound_input_reaches_the_name_the_game_reads_and_the_old_one_goes_quiet(string kind)
    {
        var map = Use(Map());
        // Aim's default is a mouse button, which does not fit a key variable; Key.None marks that
        // case for the release half below.
        var (action, old, next) = kind switch
        {
            "key" => (Jump, Key.Space, Key.K),
            "button" => (Fire, Key.LeftControl, Key.K),
            "axis" => (Forward, Key.W, Key.K),
            _ => (Aim, Key.None, Key.K),
        };
        // Fire is rebound in slot 1, where left control sits; the other three give up slot 0.
        Assert.Equal(BindResult.Bound, map.Bind(action, kind == "button" ? 1 : 0, InputBinding.Of(next)));

        // Asks for the name the game uses, not the key being held: with K on Jump, it is Space
        // that must read as down.
        bool Reads() => kind switch
        {
            "key" => State.GetKey(Key.Space),
            "button" => State.GetButton("Fire1"),
            "axis" => State.GetAxis("Vertical") > 0.5f,
            _ => State.GetMouseButton(MouseButton.Right),
        };

        _world.Input.Hold(next);
        _world.Step();
        Assert.True(Reads());
        _world.Input.Release(next);
        // The old input is now physically down. In the key case Space itself is held, and still
        // the name Space must read as up.
        if (old != Key.None)
        {
            _world.Input.Hold(old);
        }
        else
        {
            _world.Input.Mouse(MouseButton.Right, true);
        }

        _world.Step();
        Assert.False(Reads());
    }

    [Fact]
    public void An_input_another_action_holds_is_refused_until_the_player_agrees_to_swap()
    {
        var map = Use(Map());
        // A refused bind has to leave both actions as they were, which the next two lines check.
        Assert.Equal(BindResult.Conflict, map.Bind(Jump, 0, InputBinding.Of(Key.R)));
        Assert.Equal(InputBinding.Of(Key.Space), map.Get(Jump, 0));
        Assert.Equal(InputBinding.Of(Key.R), map.Get(Reload, 0));

        // The two inputs trade places: Jump gets R and Reload gets the Space that Jump gave up.
        Assert.Equal(BindResult.Bound, map.Bind(Jump, 0, InputBinding.Of(Key.R), swap: true));
        Assert.Equal(InputBinding.Of(Key.R), map.Get(Jump, 0));
        Assert.Equal(InputBinding.Of(Key.Space), map.Get(Reload, 0));
        // Pressing R now reads as Space, and the name R stays quiet because its action listens to
        // Space.
        _world.Input.Tap(Key.R);
        _world.Step();
        Assert.True(State.GetKeyDown(Key.Space));
        Assert.False(State.GetKeyDown(Key.R));

        // The same action's other slot is no conflict: the input moves.
        Assert.Equal(BindResult.Bound, map.Bind(Forward, 1, InputBinding.Of(Key.W)));
        // W moved to slot 1, and slot 0 is left empty instead of receiving the Up key that W
        // replaced.
        Assert.Equal(InputBinding.None, map.Get(Forward, 0));

        // The program's own keys (full screen, the switch between the games) are never taken.
        Assert.Equal(BindResult.Refused, map.Bind(Jump, 1, InputBinding.Of(Key.F11)));
        Assert.Equal(BindResult.Refused, map.Bind(Jump, 1, InputBinding.Of(Key.F2)));
    }

    [Fact]
    public void No_run_of_binds_and_swaps_ever_leaves_one_input_on_two_actions()
    {
        var map = Use(Map());
        // A fixed seed gives the same 500 steps on each run, so a failure can be repeated. Of the
        // eight inputs below K alone is free at the start, which makes conflicts frequent.
        var random = new Random(7);
        InputBinding[] pool =
        [
            InputBinding.Of(Key.W), InputBinding.Of(Key.Space), InputBinding.Of(Key.R), InputBinding.Of(Key.K),
            InputBinding.Of(MouseButton.Left), InputBinding.Of(MouseButton.Right), InputBinding.Of(GamepadButton.A), InputBinding.Of(GamepadButton.X),
        ];
        for (var i = 0; i < 500; i++)
        {
            // The result is ignored on purpose: a conflict is as good an outcome as a bind, so
            // long as the rule holds after each step.
            map.Bind(random.Next(map.Actions.Count), random.Next(ActionMap.Slots), pool[random.Next(pool.Length)], swap: random.Next(2) == 0);
            AssertNoInputTwice(map);
        }
    }

    [Fact]
    public void Reset_to_defaults_brings_back_every_default_and_removes_the_stored_entries()
    {
        var map = Use(Map());
        map.Bind(Jump, 0, InputBinding.Of(Key.R), swap: true);
        // Slot 2 is the pad trigger. Emptying a slot is a change like any other and gets stored.
        map.Clear(Fire, 2);
        Assert.True(_world.Settings.HasKey("Bind.Test.Jump"));
        Assert.True(_world.Settings.HasKey("Bind.Test.Fire"));

        map.ResetToDefaults();
        // Not loaded from any settings, so it holds the plain defaults.
        var fresh = Map();
        for (var a = 0; a < map.Actions.Count; a++)
        {
            for (var s = 0; s < ActionMap.Slots; s++)
            {
                Assert.Equal(fresh.Get(a, s), map.Get(a, s));
            }

            // Goes over all the actions, which takes in Reload, changed above as the other half of
            // the swap.
            Assert.False(_world.Settings.HasKey(map.KeyOf(a)));
        }
    }

    [Fact]
    public void Bindings_stored_in_the_settings_file_come_back_after_a_restart()
    {
        var dir = Directory.CreateTempSubdirectory("feral-bind-").FullName;
        try
        {
            var path = Path.Combine(dir, "settings.json");
            // Two stores over one file play the two runs of the program. The first has to be
            // flushed before the second opens the file.
            var store = new JsonFileSettingsStore(path);
            var map = Map();
            map.Load(store);
            map.Bind(Jump, 0, InputBinding.Of(Key.R), swap: true);
            map.Bind(Fire, 1, InputBinding.Of(GamepadButton.Y));
            // A cleared slot must come back empty, not filled with its default Up key again.
            map.Clear(Forward, 1);
            store.Flush();

            var again = Map();
            again.Load(new JsonFileSettingsStore(path));
            for (var a = 0; a < map.Actions.Count; a++)
            {
                for (var s = 0; s < ActionMap.Slots; s++)
                {
                    Assert.Equal(map.Get(a, s), again.Get(a, s));
                }
            }

            // Entries the map wrote itself, with a pad button and an empty slot among them, must
            // load without complaint.
            Assert.Equal(0, Warnings);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Each row gives the action's name, the text stored for it and the action's index in the map.
    /// </summary>
    public static TheoryData<string, string, int> Damaged => new()
    {
        { "Jump", "K,L,M,N", Jump },                 // more slots than there are
        { "Jump", "Pad.Nope", Jump },                // no such pad button
        { "Jump", "space", Jump },                   // names are exact
        { "Jump", "5", Jump },                       // a number is no key
        { "Jump", "F11", Jump },                     // the program's own key
        { "Jump", "F2", Jump },                      // the other one
        { "Jump", "K,K", Jump },                     // twice in one action
        { "Fire", "Space", Fire },                   // an earlier action holds it
        { "Jump", "int", Jump },                     // not a text at all
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_entry_falls_back_to_its_defaults_with_one_warning(string action, string stored, int index)
    {
        var key = "Bind.Test." + action;
        // The word "int" is a marker of this test: it stores a number under the key in place of a
        // text.
        if (stored == "int")
        {
            _world.Settings.SetInt(key, 3);
        }
        else
        {
            _world.Settings.SetString(key, stored);
        }

        // A sound entry beside the damaged one, to show that the fallback covers one action and
        // not the whole map. For "K,L,M,N" it also shows that a rejected entry does not keep hold
        // of its K.
        _world.Settings.SetString("Bind.Test.Reload", "K");
        var map = Use(Map());
        var fresh = Map();
        for (var s = 0; s < ActionMap.Slots; s++)
        {
            Assert.Equal(fresh.Get(index, s), map.Get(index, s));
        }

        Assert.Equal(InputBinding.Of(Key.K), map.Get(Reload, 0));
        Assert.Equal(1, Warnings);
        // The warning has to name the settings key, so that a player can find the entry.
        Assert.Contains(key, _world.LogSink.Lines[^1].Message, StringComparison.Ordinal);
        AssertNoInputTwice(map);

        // Once is enough: the next start reads the defaults quietly.
        Use(Map());
        Assert.Equal(1, Warnings);
    }

    [Fact]
    public void An_entry_naming_no_action_is_warned_about_once_and_another_games_are_left_alone()
    {
        // Both entries name an unknown action, but the first alone carries this map's name, Test.
        // It is warned about and removed, so the second load finds nothing to report.
        _world.Settings.SetString("Bind.Test.Teleport", "T");
        _world.Settings.SetString("Bind.Other.Teleport", "T");
        Use(Map());
        Use(Map());
        Assert.Equal(1, Warnings);
        Assert.False(_world.Settings.HasKey("Bind.Test.Teleport"));
        Assert.True(_world.Settings.HasKey("Bind.Other.Teleport"));
    }

    [Fact]
    public void Every_binding_reads_back_from_its_stored_text()
    {
        var all = new List<InputBinding>();
        // Count closes the enum and is no key itself, hence the strict comparison; the pad buttons
        // below work the same way.
        for (var k = Key.A; k < Key.Count; k++)
        {
            all.Add(InputBinding.Of(k));
        }

        all.AddRange([InputBinding.Of(MouseButton.Left), InputBinding.Of(MouseButton.Right), InputBinding.Of(MouseButton.Middle)]);
        for (var p = GamepadButton.A; p < GamepadButton.Count; p++)
        {
            all.Add(InputBinding.Of(p));
        }

        foreach (var b in all)
        {
            // The text form is what the settings hold, so a binding that failed here would be lost
            // at the next start.
            Assert.True(InputBinding.TryParse(b.ToString(), out var back), b.ToString());
            Assert.Equal(b, back);
            Assert.NotEqual("", b.Display());
        }
    }

    [Fact]
    public void While_waiting_for_a_key_the_actions_stay_quiet_and_the_first_press_is_taken()
    {
        Use(Map());
        State.BeginCapture();
        // Three presses in a single frame. F11 belongs to the program and is passed over, and
        // Space is taken rather than R.
        _world.Input.Tap(Key.F11).Tap(Key.Space).Tap(Key.R);
        _world.Step();
        Assert.False(State.GetKeyDown(Key.Space));
        Assert.True(State.TryTakeCapture(out var taken));
        Assert.Equal(InputBinding.Of(Key.Space), taken);
        // A capture is handed out once; the second request finds nothing.
        Assert.False(State.TryTakeCapture(out _));

        // The next frame the actions answer again.
        _world.Input.Tap(Key.Space);
        _world.Step();
        Assert.True(State.GetKeyDown(Key.Space));

        State.BeginCapture();
        _world.Input.PadButton(GamepadButton.Y, true);
        _world.Step();
        Assert.True(State.TryTakeCapture(out taken));
        Assert.Equal(InputBinding.Of(GamepadButton.Y), taken);
    }

    [Fact]
    public void A_pad_pulled_out_lets_go_of_its_buttons_and_one_plugged_in_works_at_once()
    {
        Use(Map());
        _world.Input.PadButton(GamepadButton.RightTrigger, true);
        _world.Step();
        Assert.True(State.GetButtonDown("Fire1"));

        // The trigger was never let go, so pulling the pad must itself count as the release. The
        // keyboard answers in the same frame.
        _world.Input.Pad(false).Hold(Key.W);
        _world.Step();
        Assert.True(State.GetButtonUp("Fire1"));
        Assert.False(State.GetButton("Fire1"));
        Assert.Equal(1f, State.GetAxis("Vertical"));

        // Using the pad plugs it back in. Its stick and its A button must both count in that first
        // step, with up on the stick being negative.
        _world.Input.Release(Key.W).PadAxis(GamepadAxis.LeftY, -1f).PadButton(GamepadButton.A, true);
        _world.Step();
        Assert.True(State.PadConnected);
        Assert.Equal(1f, State.GetAxis("Vertical"), 3);
        Assert.True(State.GetKeyDown(Key.Space));
    }

    /// <summary>
    /// The length is measured over both axes: (0.1, 0.1) is 0.141 long and falls inside the zone.
    /// Beyond it the rest is stretched to start at zero: (0.575 - 0.15) / 0.85 = 0.5. (0.8, 0.8) is
    /// 1.131 long and is cut to 1. The angle 0.785398 is an eighth of a turn.
    /// </summary>
    public static TheoryData<float, float, float, float> Sticks => new()
    {
        // x, y in; the length out, with the dead zone of 0.15.
        { 0.1f, 0.1f, 0f, 0f },
        { 0.15f, 0f, 0f, 0f },
        { 0.575f, 0f, 0.5f, 0f },
        { 1f, 0f, 1f, 0f },
        { 0.8f, 0.8f, 1f, 0.785398f },
        { 0.3f, 0.3f, (0.424264f - 0.15f) / 0.85f, 0.785398f },
    };

    [Theory]
    [MemberData(nameof(Sticks))]
    public void The_dead_zone_is_round_and_what_is_left_starts_from_zero(float x, float y, float length, float angle)
    {
        Use(Map());
        _world.Input.PadAxis(GamepadAxis.LeftX, x).PadAxis(GamepadAxis.LeftY, y);
        _world.Step();
        var stick = State.GetStick(GamepadStick.Left);
        Assert.Equal(length, stick.Length(), 3);
        // A stick at rest has no direction, so the angle is compared for the other rows.
        if (length > 0f)
        {
            // A diagonal keeps its direction: a square zone per axis would bend it.
            Assert.Equal(angle, MathF.Atan2(stick.Y, stick.X), 3);
        }
    }

    [Fact]
    public void The_dead_zone_setting_moves_the_edge_and_a_stick_walks_a_keyed_game_only_past_half()
    {
        // The stick's up presses the jump key here.
        var map = Use(Map(stickKeys: [Key.Space, Key.K, Key.L, Key.R]));
        // With the default zone this leaves (0.3 - 0.15) / 0.85, about 0.18: not zero, but well
        // short of half.
        _world.Input.PadAxis(GamepadAxis.LeftY, -0.3f);
        _world.Step();
        Assert.False(State.GetStick(GamepadStick.Left) == Vector2.Zero);
        // No step follows, so the new zone must apply to the reading already taken.
        map.Options.DeadZone = 0.4f;
        Assert.Equal(Vector2.Zero, State.GetStick(GamepadStick.Left));

        // Half is judged after the dead zone: (0.6 - 0.4) / 0.6 is 0.33 and presses nothing,
        // though the raw value is past half. At 0.9 it is 0.83 and the key goes down.
        _world.Input.PadAxis(GamepadAxis.LeftY, -0.6f);
        _world.Step();
        Assert.False(State.GetKey(Key.Space));
        _world.Input.PadAxis(GamepadAxis.LeftY, -0.9f);
        _world.Step();
        Assert.True(State.GetKey(Key.Space));
        Assert.False(State.GetKey(Key.R));
    }

    [Fact]
    public void Invert_y_turns_the_mouse_and_the_stick_the_other_way_up_and_the_speeds_scale_them()
    {
        var map = Use(Map());
        // Both movements point up, which is negative on the way in and positive as a look.
        _world.Input.MoveMouse(new Vector2(0f, -10f)).PadAxis(GamepadAxis.RightY, -1f);
        _world.Step();
        Assert.Equal(1f, State.MouseLook.Y * 0.1f, 3);
        Assert.Equal(1f, State.PadLook.Y, 3);
        // The axis adds both sources: 1 from the mouse and 1 times the map's stick scale of 2 make
        // 3.
        Assert.Equal(1f + (1f * map.StickLookScale), State.GetAxis("Mouse Y"), 3);

        map.Options.InvertY = true;
        map.Options.MouseSpeed = 2f;
        map.Options.PadSpeed = 0.5f;
        _world.Input.MoveMouse(new Vector2(0f, -10f));
        // The stick is still held from before. Inverted and scaled, the mouse gives -1 * 2 = -2
        // and the pad -1 * 0.5 = -0.5, so the axis reads -2 - 0.5 * 2 = -3.
        _world.Step();
        Assert.Equal(-2f, State.MouseLook.Y * 0.1f, 3);
        Assert.Equal(-0.5f, State.PadLook.Y, 3);
        Assert.Equal(-2f - (0.5f * map.StickLookScale), State.GetAxis("Mouse Y"), 3);
    }

    [Theory]
    [InlineData(0.01f, InputOptions.MinSpeed)]
    [InlineData(0.7f, 0.7f)]
    [InlineData(5f, 1f)]
    public void The_aim_look_speed_stays_between_the_slowest_and_full_speed_and_a_reset_stores_the_game_s_default(float asked, float kept)
    {
        var map = Use(Map());
        // Setting the option limits the value and stores the limited one: 5 is kept and written as
        // 1, while 0.7 passes unchanged.
        map.Options.AimSpeed = asked;
        Assert.Equal(kept, map.Options.AimSpeed);
        Assert.Equal(kept, _world.Settings.GetFloat("Look.Test.AimSpeed"));

        map.Options.ResetToDefaults();
        // The 0.5 comes from the map's own default. Unlike the bindings, whose entries are
        // removed, a reset here writes the value.
        Assert.Equal(0.5f, map.Options.AimSpeed);
        Assert.Equal(0.5f, _world.Settings.GetFloat("Look.Test.AimSpeed"));
    }

    [Fact]
    public void Look_options_are_stored_and_a_damaged_one_reads_its_default_with_a_warning()
    {
        var map = Use(Map());
        map.Options.InvertY = true;
        map.Options.AimSpeed = 0.8f;
        // Two kinds of damage, a number out of range and a text where a number belongs. Each costs
        // one warning, and the sound options next to them survive.
        _world.Settings.SetFloat("Look.Test.MouseSpeed", 99f);
        _world.Settings.SetString("Pad.Test.DeadZone", "wide");
        var again = Map();
        again.Load(_world.Settings);
        Assert.True(again.Options.InvertY);
        Assert.Equal(0.8f, again.Options.AimSpeed);
        Assert.Equal(1f, again.Options.MouseSpeed);
        Assert.Equal(DeadZone.Default, again.Options.DeadZone);
        Assert.Equal(2, Warnings);
    }

    [Fact]
    public void Steady_frames_reading_every_kind_of_name_through_the_map_with_a_pad_held_allocate_nothing()
    {
        Use(Map(stickKeys: [Key.Space, Key.K, Key.L, Key.R]));
        var reader = new Reader();
        _world.Spawn("Reader", reader);
        _world.Input.PadAxis(GamepadAxis.LeftY, -0.8f).PadAxis(GamepadAxis.RightX, 0.5f).PadButton(GamepadButton.RightTrigger, true).Hold(Key.W);
        // Ten steps to warm up, so that work done on first use is not counted.
        _world.Step(10);
        // The counter covers this thread alone, so tests running in parallel cannot add to it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        _world.Step(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty success: without it, a reader that was never updated would also
        // allocate nothing.
        Assert.True(reader.Sum > 0f);
    }

    /// <summary>
    /// Reads the axes, keys, buttons and look values once per frame, as a game's component would.
    /// The sum gives the test something to check afterwards.
    /// </summary>
    private sealed class Reader : Component
    {
        public float Sum;

        protected internal override void Update()
        {
            var i = Engine.Current.Input;
            Sum += i.GetAxis("Vertical") + i.GetAxis("Horizontal") + i.GetAxis("Mouse X") + i.GetAxis("Mouse Y") + i.PadLook.X + i.MouseLook.Y;
            Sum += (i.GetKey(Key.Space) ? 1 : 0) + (i.GetKeyDown(Key.R) ? 1 : 0) + (i.GetButton("Fire1") ? 1 : 0) + (i.GetMouseButton(MouseButton.Right) ? 1 : 0);
        }
    }
}
