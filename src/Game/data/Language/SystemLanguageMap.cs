/// <summary>Maps an operating-system UI culture name ("zh-Hant-TW", "ja-JP") to a game language.</summary>
internal static class SystemLanguageMap
{
    public static LanguageType FromCultureName(string? cultureName)
    {
        if (string.IsNullOrEmpty(cultureName))
            return LanguageType.English;
        // Both separators are accepted, so "zh-TW" and "zh_TW" split alike; Split yields at least
        // one part, so parts[0] exists.
        var parts = cultureName.Split('-', '_');
        // Invariant lowering matters: under Turkish casing rules "ID" would become a dotless i and
        // miss the "id" case.
        switch (parts[0].ToLowerInvariant())
        {
            case "zh": return ChineseVariant(parts);
            case "id": return LanguageType.Indonesia;
            case "th": return LanguageType.Thai;
            case "ja": return LanguageType.Japanese;
            case "ko": return LanguageType.Korean;
            default: return LanguageType.English;
        }
    }

    /// <summary>A script subtag decides; else the region; plain "zh" is Simplified.</summary>
    static LanguageType ChineseVariant(string[] parts)
    {
        // Index 0 is the language itself. Scripts get a full pass before regions, so "zh-Hans-HK"
        // gives Chinese despite its region.
        for (var i = 1; i < parts.Length; i++)
        {
            switch (parts[i].ToLowerInvariant())
            {
                case "hans": return LanguageType.Chinese;
                case "hant": return LanguageType.TChinese;
            }
        }
        // Reached only without a known script: "zh-HK" gives TChinese, while "zh-SG" matches
        // nothing and falls through to Chinese.
        for (var i = 1; i < parts.Length; i++)
        {
            switch (parts[i].ToLowerInvariant())
            {
                case "tw":
                case "hk":
                case "mo":
                    return LanguageType.TChinese;
            }
        }
        return LanguageType.Chinese;
    }
}
