namespace FeralArena.Platform;

/// <summary>What kind of name the game reads for an action.</summary>
public enum TargetKind
{
    Key,
    Mouse,
    Button,
    Axis,
}

/// <summary>
/// The name the game logic reads for an action: a key, a mouse button, a named button ("Fire1")
/// or one end of a named axis ("Horizontal" at +1). The bindings decide what physical input
/// answers to it, so the game code never learns that a key was rebound.
/// </summary>
public readonly record struct ActionTarget(TargetKind Kind, Key Key, MouseButton Mouse, string Name, int Sign)
{
    public static ActionTarget OfKey(Key key) => new(TargetKind.Key, key, default, "", 0);

    public static ActionTarget OfMouse(MouseButton button) => new(TargetKind.Mouse, Key.None, button, "", 0);

    public static ActionTarget OfButton(string name) => new(TargetKind.Button, Key.None, default, name, 0);

    public static ActionTarget OfAxis(string name, int sign) => new(TargetKind.Axis, Key.None, default, name, Math.Sign(sign));
}

/// <summary>
/// One action a game declares: <see cref="Id"/> names it in the settings store, <see cref="Label"/>
/// is the English text of its row on the controls page, and <see cref="Defaults"/> are its
/// bindings on a fresh installation, one per slot (see <see cref="ActionMap.Slots"/>).
/// </summary>
public sealed record InputAction(string Id, string Label, ActionTarget Target, params InputBinding[] Defaults);
