using System.Globalization;

/// <summary>
/// The game's "mm:ss" texts of the stage clock, made together for the first hour on first use, so a running
/// clock builds no text; later times are formatted when asked.
/// </summary>
public sealed class ClockTexts
{
    public const int MadeSeconds = 3600;

    string[]? mTexts;

    public static ClockTexts Current => GameContext.Current.Local<ClockTexts>();

    /// <summary>"mm:ss" of whole seconds; minutes go past 59.</summary>
    public string Get(int seconds)
    {
        if ((uint)seconds >= MadeSeconds) return Format(seconds);
        var texts = mTexts ??= Make();
        return texts[seconds];
    }

    static string[] Make()
    {
        var texts = new string[MadeSeconds];
        for (int i = 0; i < texts.Length; i++) texts[i] = Format(i);
        return texts;
    }

    static string Format(int seconds)
    {
        int minutes = seconds / 60;
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", minutes, seconds - 60 * minutes);
    }
}
