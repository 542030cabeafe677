using Engine;

/// <summary>
/// Developer mode: the game was started with the switch "--dev", or the preference "DeveloperMode" is 1. Only then
/// does the battle show its measuring overlay with the test switches and the command line.
/// </summary>
public static class DeveloperMode
{
    public const string Switch = "--dev";
    public const string PrefKey = "DeveloperMode";

    public static bool IsOn() => Prefs.GetInt(PrefKey, 0) == 1 || HasSwitch(Environment.GetCommandLineArgs());

    public static bool HasSwitch(string[] args) => Array.IndexOf(args, Switch) >= 0;

    /// <summary>The text of a Global key in the current language, or fallback where the table has none.</summary>
    public static string Text(string key, string fallback)
    {
        string text = STCore.GetLocalizationText(LanguageModule.Global, key);
        return string.IsNullOrEmpty(text) || text == "[Global]" + key ? fallback : text;
    }
}
