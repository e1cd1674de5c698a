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

/// <summary>The arena's keyboard and mouse bindings, all in one table.</summary>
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
