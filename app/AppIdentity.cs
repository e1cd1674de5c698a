using System.Reflection;

namespace FeralArena.App;

/// <summary>What the player sees of which build this is: the version (from git: app/Version.targets, as --version prints it), the title and the icon.</summary>
internal static class AppIdentity
{
    public static string Version { get; } =
        typeof(AppIdentity).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>The window's title: the game's name and the version, so a player's screenshot tells which build it was.</summary>
    public static string WindowTitle => $"Feral Arena {Version}";

    /// <summary>The window icon's PNG (app/icon/, embedded by App.csproj).</summary>
    public static byte[] IconPng()
    {
        using var stream = typeof(AppIdentity).Assembly.GetManifestResourceStream("feral-arena-icon.png")
            ?? throw new InvalidOperationException("the icon is not embedded in the program");
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        return bytes.ToArray();
    }
}
