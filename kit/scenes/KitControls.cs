using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>
/// The kit's actions for the binding layer, each answering to the key or button name the kit's
/// code reads: W, A, S, D (the left stick presses them too), LeftShift, C, Space, "Fire1",
/// "Fire2", R, E, Q, B, L, O and Escape. Gamepad defaults: triggers fire and aim, A jumps, X
/// reloads, Y uses, B crouches, the left stick's click runs, RB switches the view and Start pauses.
/// </summary>
public static class KitControls
{
    /// <summary>Names the kit's entries in the settings keys ("Bind.Kit.Jump").</summary>
    public const string Game = "Kit";

    /// <summary>
    /// What a full right stick adds to "Mouse X" and "Mouse Y": the controller turns those by its
    /// speed of 80 per second, so this is 180 degrees a second at look speed 1.
    /// </summary>
    public const float StickLookScale = 180f / 80f;

    /// <summary>The kit halves its look while aiming, as it always has.</summary>
    public const float DefaultAimSpeed = 0.5f;

    public static ActionMap CreateMap()
    {
        InputAction[] actions =
        [
            Keyed("Forward", "Walk forward", Key.W, GamepadButton.DPadUp),
            Keyed("Back", "Walk back", Key.S, GamepadButton.DPadDown),
            Keyed("Left", "Walk left", Key.A, GamepadButton.DPadLeft),
            Keyed("Right", "Walk right", Key.D, GamepadButton.DPadRight),
            Keyed("Run", "Run", Key.LeftShift, GamepadButton.LeftStick),
            Keyed("Crouch", "Crouch", Key.C, GamepadButton.B),
            Keyed("Jump", "Jump", Key.Space, GamepadButton.A),
            new("Fire", "Fire", ActionTarget.OfButton("Fire1"), InputBinding.Of(MouseButton.Left), InputBinding.Of(Key.LeftControl), InputBinding.Of(GamepadButton.RightTrigger)),
            new("Aim", "Aim", ActionTarget.OfButton("Fire2"), InputBinding.Of(MouseButton.Right), InputBinding.Of(Key.LeftAlt), InputBinding.Of(GamepadButton.LeftTrigger)),
            Keyed("Reload", "Reload", Key.R, GamepadButton.X),
            Keyed("Use", "Use / pick up", Key.E, GamepadButton.Y),
            Keyed("View", "Switch view", Key.Q, GamepadButton.RightBumper),
            Keyed("Spawners", "Creature spawners", KitCreatures.SpawnKey, GamepadButton.Select),
            new("CaptureCursor", "Capture cursor", ActionTarget.OfKey(Key.L), InputBinding.Of(Key.L)),
            new("FreeCursor", "Free cursor", ActionTarget.OfKey(Key.O), InputBinding.Of(Key.O)),
            Keyed("Pause", "Pause", Key.Escape, GamepadButton.Start),
        ];
        return new ActionMap(Game, actions, stickKeys: [Key.W, Key.S, Key.A, Key.D], StickLookScale, DefaultAimSpeed);
    }

    /// <summary>Puts the kit's map in force for this scene, read from the settings store, unless it is already.</summary>
    public static ActionMap Use(Engine engine) => ActionMap.Use(engine, Game, CreateMap);

    /// <summary>
    /// The HUD's key line for the bindings in force: each action's first key or mouse button
    /// (the defaults give <see cref="KitHudBuilder.KeyLine"/>).
    /// </summary>
    public static string KeyLine(ActionMap map)
    {
        string Bound(string id) => KeyOf(map, id);

        string[] walk = [Bound("Forward"), Bound("Left"), Bound("Back"), Bound("Right")];
        var walkKeys = Array.TrueForAll(walk, k => k.Length == 1) ? string.Concat(walk) : string.Join("/", walk);
        return $"{walkKeys} walk   {Bound("Run")} run   hold {Bound("Crouch")} crouch   {Bound("Jump")} jump   {Bound("Fire")} fire   {Bound("Aim")} aim   "
            + $"{Bound("Reload")} reload   {Bound("View")} view   {Bound("Use")} use   {Bound("Spawners")} creatures   {Bound("CaptureCursor")}/{Bound("FreeCursor")} cursor   {Bound("Pause")} menu";
    }

    /// <summary>The first key or mouse button of the action <paramref name="id"/> as the player reads it ("E", "Left mouse").</summary>
    public static string KeyOf(ActionMap map, string id)
    {
        var a = map.IndexOf(id);
        for (var s = 0; s < ActionMap.Slots; s++)
        {
            var b = map.Get(a, s);
            if (b.Kind is BindingKind.Key or BindingKind.Mouse)
            {
                return b.Key == Key.LeftShift ? "Shift"
                    : b.Kind == BindingKind.Mouse ? (MouseButton)b.Code switch { MouseButton.Left => "Left mouse", MouseButton.Right => "Right mouse", _ => "Middle mouse" }
                    : b.Display();
            }
        }

        return "—";
    }

    private static InputAction Keyed(string id, string label, Key key, GamepadButton pad) =>
        new(id, label, ActionTarget.OfKey(key), InputBinding.Of(key), InputBinding.None, InputBinding.Of(pad));
}

/// <summary>Keeps the HUD's key line on the bindings in force: rewritten when a key is rebound.</summary>
public sealed class KitKeyLine : Component
{
    public Text? label;

    [NoCopy]
    private ActionMap? _shown;

    [NoCopy]
    private int _version = -1;

    protected override void Update()
    {
        if (label is null || Engine.Current.Input.Actions is not { Game: KitControls.Game } map || (map == _shown && map.Version == _version))
        {
            return;
        }

        _shown = map;
        _version = map.Version;
        label.Value = KitControls.KeyLine(map);
    }
}
