/*
 * Maps culture names to languages by their leading code alone, except for Chinese, where later
 * parts choose between the traditional and simplified scripts. FromCultureName splits the name and
 * either looks the code up in a fixed table or hands the parts to Chinese.
 */
namespace Engine;

/// <summary>Turns a culture name ("zh-Hant-TW", "en_US", "ja") into a <see cref="SystemLanguage"/>, without culture data.</summary>
internal static class SystemLanguages
{
    /// <summary>
    /// Keys ignore case, and several codes may share a language, as "he" and "iw" do. "zh" is
    /// absent because it is handled before the lookup.
    /// </summary>
    static readonly Dictionary<string, SystemLanguage> ByCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = SystemLanguage.Afrikaans,
        ["ar"] = SystemLanguage.Arabic,
        ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian,
        ["bg"] = SystemLanguage.Bulgarian,
        ["ca"] = SystemLanguage.Catalan,
        ["cs"] = SystemLanguage.Czech,
        ["da"] = SystemLanguage.Danish,
        ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English,
        ["et"] = SystemLanguage.Estonian,
        ["fo"] = SystemLanguage.Faroese,
        ["fi"] = SystemLanguage.Finnish,
        ["fr"] = SystemLanguage.French,
        ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek,
        ["he"] = SystemLanguage.Hebrew,
        ["iw"] = SystemLanguage.Hebrew,
        ["hi"] = SystemLanguage.Hindi,
        ["hu"] = SystemLanguage.Hungarian,
        ["is"] = SystemLanguage.Icelandic,
        ["id"] = SystemLanguage.Indonesian,
        ["in"] = SystemLanguage.Indonesian,
        ["it"] = SystemLanguage.Italian,
        ["ja"] = SystemLanguage.Japanese,
        ["ko"] = SystemLanguage.Korean,
        ["lv"] = SystemLanguage.Latvian,
        ["lt"] = SystemLanguage.Lithuanian,
        ["nb"] = SystemLanguage.Norwegian,
        ["nn"] = SystemLanguage.Norwegian,
        ["no"] = SystemLanguage.Norwegian,
        ["pl"] = SystemLanguage.Polish,
        ["pt"] = SystemLanguage.Portuguese,
        ["ro"] = SystemLanguage.Romanian,
        ["ru"] = SystemLanguage.Russian,
        ["sh"] = SystemLanguage.SerboCroatian,
        ["sr"] = SystemLanguage.SerboCroatian,
        ["hr"] = SystemLanguage.SerboCroatian,
        ["bs"] = SystemLanguage.SerboCroatian,
        ["sk"] = SystemLanguage.Slovak,
        ["sl"] = SystemLanguage.Slovenian,
        ["es"] = SystemLanguage.Spanish,
        ["sv"] = SystemLanguage.Swedish,
        ["th"] = SystemLanguage.Thai,
        ["tr"] = SystemLanguage.Turkish,
        ["uk"] = SystemLanguage.Ukrainian,
        ["vi"] = SystemLanguage.Vietnamese,
    };

    /// <summary>
    /// Never fails on odd input: null, blank and unlisted codes all give Unknown.
    /// </summary>
    internal static SystemLanguage FromCultureName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return SystemLanguage.Unknown;
        // Covers both culture names and POSIX locale names: "en_US.UTF-8" splits into en, US, UTF
        // and 8, and only "en" decides.
        var parts = name.Trim().Split('-', '_', '.', '@');
        string language = parts[0];
        if (language.Equals("zh", StringComparison.OrdinalIgnoreCase)) return Chinese(parts);
        return ByCode.GetValueOrDefault(language, SystemLanguage.Unknown);
    }

    /// <summary>Traditional for the Hant script or Taiwan, Hong Kong and Macao; simplified for Hans or mainland China and Singapore.</summary>
    static SystemLanguage Chinese(string[] parts)
    {
        // Starts after the language code and stops at the first part it knows, so the order in the
        // name matters: "zh-Hans-HK" is simplified because Hans comes before HK.
        for (int i = 1; i < parts.Length; i++)
        {
            // Invariant upper case keeps the match independent of the current culture's casing
            // rules.
            string part = parts[i].ToUpperInvariant();
            if (part is "HANT" or "TW" or "HK" or "MO" or "CHT") return SystemLanguage.ChineseTraditional;
            if (part is "HANS" or "CN" or "SG" or "CHS") return SystemLanguage.ChineseSimplified;
        }
        // Reached for a bare "zh" or when no part tells the script.
        return SystemLanguage.Chinese;
    }
}
