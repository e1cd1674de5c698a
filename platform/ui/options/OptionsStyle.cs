namespace FeralArena.Platform;

/// <summary>How a game's options screen looks and speaks: its colours and its translation of the English texts.</summary>
public sealed class OptionsStyle
{
    public Color Dim = new(0f, 0f, 0f, 0.6f);

    public Color Panel = new(0.08f, 0.10f, 0.14f, 0.97f);

    public Color Button = new(0.16f, 0.20f, 0.27f, 0.95f);

    public Color Text = new(0.97f, 0.96f, 0.92f);

    public Color Accent = new(1f, 0.62f, 0.15f);

    /// <summary>Turns an English text into the player's language; the kit leaves it as it is.</summary>
    public Func<string, string> Translate = s => s;

    /// <summary>Formats a number for the player's language ("0.5" or "0,5").</summary>
    public IFormatProvider Numbers = System.Globalization.CultureInfo.InvariantCulture;

    /// <summary>Played on every press of the screen's buttons (on the menu-sounds channel); none when null.</summary>
    public AudioClip? Click;

    /// <summary>Canvas sort order of the screen: above the game's own panels.</summary>
    public int SortOrder = 20;
}
