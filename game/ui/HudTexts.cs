using System.Globalization;

namespace FeralArena.Game;

/// <summary>Numbers the HUD shows every frame, made once so steady frames allocate nothing.</summary>
public static class HudTexts
{
    private static readonly string[] _numbers = MakeNumbers(101);

    /// <summary>A whole number as text; 0 to 100 are made once.</summary>
    public static string Number(int value) =>
        value >= 0 && value < _numbers.Length ? _numbers[value] : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>"{0} s" in the current language for 0 to 120, each made once.</summary>
    public static string Seconds(int value)
    {
        // Made on first use per language, kept by the engine's session.
        var seconds = ArenaSession.Current.Made("seconds texts", static () => new Dictionary<string, string[]>());
        var code = Language.CurrentCode();
        if (!seconds.TryGetValue(code, out var texts))
        {
            var format = Translations.InCurrentLanguage("{0} s");
            texts = new string[121];
            for (var i = 0; i < texts.Length; i++)
            {
                texts[i] = string.Format(CultureInfo.InvariantCulture, format, i);
            }

            seconds[code] = texts;
        }

        return value >= 0 && value < texts.Length ? texts[value] : string.Format(CultureInfo.InvariantCulture, Translations.InCurrentLanguage("{0} s"), value);
    }

    private static string[] MakeNumbers(int count)
    {
        var texts = new string[count];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        return texts;
    }
}
