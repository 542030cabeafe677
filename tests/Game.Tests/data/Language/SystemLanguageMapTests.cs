/*
 * Checks that SystemLanguageMap turns a culture name into a game language, with English for null,
 * empty and unmatched names.
 */
namespace Game.Tests.Data;

public sealed class SystemLanguageMapTests
{
    /// <summary>
    /// The script outranks the region, so "zh-Hans-HK" is Chinese although "zh-HK" is TChinese.
    /// Case and the separator don't matter, as "ZH-tw" and "zh_TW" show. The language part must
    /// match whole: "ind" does not count as "id" and gives English.
    /// </summary>
    [Theory]
    [InlineData("zh", LanguageType.Chinese)]
    [InlineData("zh-Hans", LanguageType.Chinese)]
    [InlineData("zh-CN", LanguageType.Chinese)]
    [InlineData("zh-SG", LanguageType.Chinese)]
    [InlineData("zh-Hans-HK", LanguageType.Chinese)]
    [InlineData("zh-Hant", LanguageType.TChinese)]
    [InlineData("zh-TW", LanguageType.TChinese)]
    [InlineData("zh-HK", LanguageType.TChinese)]
    [InlineData("zh-MO", LanguageType.TChinese)]
    [InlineData("zh-Hant-TW", LanguageType.TChinese)]
    [InlineData("zh_TW", LanguageType.TChinese)]
    [InlineData("ZH-tw", LanguageType.TChinese)]
    [InlineData("id", LanguageType.Indonesia)]
    [InlineData("id-ID", LanguageType.Indonesia)]
    [InlineData("th-TH", LanguageType.Thai)]
    [InlineData("ja-JP", LanguageType.Japanese)]
    [InlineData("ko-KR", LanguageType.Korean)]
    [InlineData("fr-FR", LanguageType.English)]
    [InlineData("en-US", LanguageType.English)]
    [InlineData("", LanguageType.English)]
    [InlineData(null, LanguageType.English)]
    [InlineData("ind", LanguageType.English)]
    public void Culture_names_map_to_game_languages(string? culture, LanguageType expected)
    {
        Assert.Equal(expected, SystemLanguageMap.FromCultureName(culture));
    }
}
