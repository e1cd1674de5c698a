namespace FeralArena.Platform;

/// <summary>
/// The program's way back to its main menu, where it has one: a game that can be left (the
/// kit's "Quit") goes there instead of ending the program. Registered by the host.
/// </summary>
public sealed class HostMenu(Action open)
{
    public void Open() => open();
}
