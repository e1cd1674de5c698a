using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>What a key or mouse button does in the arena.</summary>
public enum DesktopAction
{
    Fire,
    Aim,
    Reload,
    Guns,
    Spell,
    Jetpack,
    Jump,
    Ladder,
    MouseLook,
    Back,
    Gun1,
    Gun2,
    Gun3,
    Gun4,
    Gun5,
    Gun6,
    Gun7,
}

/// <summary>One binding: a key, or a mouse button when <see cref="Mouse"/> is set, and the cap shown on its control.</summary>
public readonly record struct DesktopBinding(DesktopAction Action, Key Key, MouseButton? Mouse, string Cap);

/// <summary>
/// The arena's keyboard and mouse bindings, all in one table: the names the game reads. What the
/// player presses for each is the action map's (<see cref="CreateMap"/>), so a rebound key still
/// arrives here under its name in this table.
/// </summary>
public static class DesktopBindings
{
    public static readonly DesktopBinding[] Default =
    [
        new(DesktopAction.Fire, Key.None, MouseButton.Left, "LMB"),
        new(DesktopAction.Aim, Key.None, MouseButton.Right, "RMB"),
        new(DesktopAction.Reload, Key.R, null, "R"),
        new(DesktopAction.Guns, Key.G, null, "G"),
        new(DesktopAction.Spell, Key.F, null, "F"),
        new(DesktopAction.Jetpack, Key.J, null, "J"),
        new(DesktopAction.Jump, Key.Space, null, "Space"),
        new(DesktopAction.Ladder, Key.E, null, "E"),
        new(DesktopAction.MouseLook, Key.Tab, null, "Tab"),
        new(DesktopAction.Back, Key.Escape, null, "Esc"),
        new(DesktopAction.Gun1, Key.Alpha1, null, "1"),
        new(DesktopAction.Gun2, Key.Alpha2, null, "2"),
        new(DesktopAction.Gun3, Key.Alpha3, null, "3"),
        new(DesktopAction.Gun4, Key.Alpha4, null, "4"),
        new(DesktopAction.Gun5, Key.Alpha5, null, "5"),
        new(DesktopAction.Gun6, Key.Alpha6, null, "6"),
        new(DesktopAction.Gun7, Key.Alpha7, null, "7"),
    ];

    /// <summary>Names the arena's entries in the settings keys ("Bind.Arena.Jump").</summary>
    public const string Game = "Arena";

    // Each action's id in the map, looked up by value: an enum's ToString boxes it, and the
    // controls ask for ids in every frame a key goes down.
    private static readonly string[] s_ids = Enum.GetNames<DesktopAction>();

    /// <summary>Degrees the view turns per second for a full right stick at look speed 1.</summary>
    public const float PadDegreesPerSecond = 180f;

    /// <summary>
    /// The arena's actions: walking on the "Horizontal" and "Vertical" axes (the left stick adds
    /// to them), then a row per entry of <see cref="Default"/> with today's key or button, and a
    /// gamepad default: triggers fire and aim, A jumps, X reloads, Y climbs, B opens the gun
    /// window, the bumpers the jetpack and the spell, and Start the settings.
    /// </summary>
    public static ActionMap CreateMap()
    {
        var actions = new List<InputAction>
        {
            new("WalkForward", "Walk forward", ActionTarget.OfAxis("Vertical", 1), InputBinding.Of(Key.W), InputBinding.Of(Key.Up), InputBinding.Of(GamepadButton.DPadUp)),
            new("WalkBack", "Walk back", ActionTarget.OfAxis("Vertical", -1), InputBinding.Of(Key.S), InputBinding.Of(Key.Down), InputBinding.Of(GamepadButton.DPadDown)),
            new("WalkLeft", "Walk left", ActionTarget.OfAxis("Horizontal", -1), InputBinding.Of(Key.A), InputBinding.Of(Key.Left), InputBinding.Of(GamepadButton.DPadLeft)),
            new("WalkRight", "Walk right", ActionTarget.OfAxis("Horizontal", 1), InputBinding.Of(Key.D), InputBinding.Of(Key.Right), InputBinding.Of(GamepadButton.DPadRight)),
        };
        foreach (var b in Default)
        {
            var target = b.Mouse is { } m ? ActionTarget.OfMouse(m) : ActionTarget.OfKey(b.Key);
            var own = b.Mouse is { } mb ? InputBinding.Of(mb) : InputBinding.Of(b.Key);
            actions.Add(PadDefault(b.Action) is { } pad
                ? new InputAction(IdOf(b.Action), LabelOf(b.Action), target, own, InputBinding.None, InputBinding.Of(pad))
                : new InputAction(IdOf(b.Action), LabelOf(b.Action), target, own));
        }

        return new ActionMap(Game, actions, stickKeys: null, stickLookScale: 0f, defaultAimSpeed: 1f);
    }

    /// <summary>
    /// Puts the arena's map in force for this scene, read from the settings store, unless it is
    /// already (the menu and the round each put it in at their start).
    /// </summary>
    public static ActionMap Use(Engine engine) => ActionMap.Use(engine, Game, CreateMap);

    /// <summary>What the control's key cap shows: the first key or mouse button of its action in force, else the table's cap.</summary>
    public static string CapOf(InputState input, in DesktopBinding b)
    {
        if (input.Actions is not { } map)
        {
            return b.Cap;
        }

        var a = map.IndexOf(IdOf(b.Action));
        if (a < 0)
        {
            return b.Cap;
        }

        for (var s = 0; s < ActionMap.Slots; s++)
        {
            var bound = map.Get(a, s);
            if (bound.Kind is BindingKind.Key or BindingKind.Mouse)
            {
                return bound.Display();
            }
        }

        return "";
    }

    /// <summary>
    /// Pressed this frame on something other than the left mouse button, which is the finger
    /// while mouse look is off.
    /// </summary>
    public static bool DownBesidesFinger(InputState input, in DesktopBinding b)
    {
        if (input.Actions is not { } map)
        {
            return false;
        }

        var a = map.IndexOf(IdOf(b.Action));
        return a >= 0 && map.PressedOtherThan(input, a, InputBinding.Of(MouseButton.Left));
    }

    /// <summary>The id of <paramref name="action"/>'s row in the action map (its name).</summary>
    public static string IdOf(DesktopAction action) => s_ids[(int)action];

    /// <summary>The English label of an action's row on the controls page.</summary>
    public static string LabelOf(DesktopAction action) => action switch
    {
        DesktopAction.Guns => "Gun window",
        DesktopAction.Spell => "Flight spell",
        DesktopAction.Ladder => "Climb",
        DesktopAction.MouseLook => "Mouse look",
        DesktopAction.Back => "Settings / back",
        >= DesktopAction.Gun1 and <= DesktopAction.Gun7 => $"Gun {action - DesktopAction.Gun1 + 1}",
        _ => action.ToString(),
    };

    private static GamepadButton? PadDefault(DesktopAction action) => action switch
    {
        DesktopAction.Fire => GamepadButton.RightTrigger,
        DesktopAction.Aim => GamepadButton.LeftTrigger,
        DesktopAction.Jump => GamepadButton.A,
        DesktopAction.Reload => GamepadButton.X,
        DesktopAction.Ladder => GamepadButton.Y,
        DesktopAction.Guns => GamepadButton.B,
        DesktopAction.Jetpack => GamepadButton.LeftBumper,
        DesktopAction.Spell => GamepadButton.RightBumper,
        DesktopAction.Back => GamepadButton.Start,
        _ => null,
    };

    /// <summary>The binding of <paramref name="action"/> in <paramref name="table"/>.</summary>
    public static DesktopBinding For(DesktopBinding[] table, DesktopAction action)
    {
        foreach (var b in table)
        {
            if (b.Action == action)
            {
                return b;
            }
        }

        return new DesktopBinding(action, Key.None, null, "");
    }

    /// <summary>Pressed this frame.</summary>
    public static bool Down(InputState input, in DesktopBinding b) =>
        b.Mouse is { } m ? input.GetMouseButtonDown(m) : b.Key != Key.None && input.GetKeyDown(b.Key);

    /// <summary>Released this frame.</summary>
    public static bool Up(InputState input, in DesktopBinding b) =>
        b.Mouse is { } m ? input.GetMouseButtonUp(m) : b.Key != Key.None && input.GetKeyUp(b.Key);
}
