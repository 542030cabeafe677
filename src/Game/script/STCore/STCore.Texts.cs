public static partial class STCore
{
    const string MailSeparator = "-|-";

    public static int GetLanguage() => (int)Language.Instance.CurLanguageType;

    /// <summary>The name of the current language ("English", ...).</summary>
    public static string GetLanguageTypeString() => Language.Instance.CurLanguageType.ToString();

    /// <summary>Changes the language and re-applies the localised texts under the UI root; nothing when it is the current one.</summary>
    public static void SetLanguage(LanguageType languageType)
    {
        var language = Language.Instance;
        if (language.CurLanguageType == languageType) return;
        language.SetLanguageType(languageType);
        if (UIManager.Instance is { } ui) ui.UpdateLocalization(ui.Transform);
    }

    /// <summary>The localised text, or "[" + module + "]" + key when there is none.</summary>
    public static string GetLocalizationText(LanguageModule module, string? key) => Language.Instance.GetText(module, key);

    /// <summary>
    /// The current language's part of a multilingual mail text ("S", tag and text pairs, "E", joined by "-|-"):
    /// the current language's text, else the "DEF" text, else ""; any other text comes back unchanged.
    /// </summary>
    public static string GetLanguageTranslatesFromMail(string? text)
    {
        text ??= string.Empty;
        var language = Language.Instance;
        var parts = text.Split(MailSeparator);
        if (!language.IsMailMultilingual(parts)) return text;
        string currentTag = language.GetLanguageAbbr(language.CurLanguageType);
        string defaultTag = language.GetLanguageAbbr(LanguageType.None);
        string? current = null;
        string? fallback = null;
        for (int i = 1; i < parts.Length; i += 2)
        {
            string? part = i + 1 < parts.Length ? parts[i + 1] : null;
            if (current is null && parts[i] == currentTag) current = part;
            if (fallback is null && parts[i] == defaultTag) fallback = part;
        }
        return current ?? fallback ?? string.Empty;
    }

    public static bool ShieldedWordCheckIsLegal(string? text) => ShieldedWordMgr.Instance.CheckIsLegal(text);

    public static string ShieldedWordGetLegalString(string? text) => ShieldedWordMgr.Instance.GetLegalString(text);
}
