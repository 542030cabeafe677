/*
 * Checks how Language picks, stores and announces the game language, and how it turns a module and
 * key into a text. Every test sets up a TestHost before it touches Language.Instance, because the
 * instance reads the system language and Prefs from that host when it is first made. Tests that
 * need texts then load config tables, with the skill table replaced by a small one whose contents
 * are known. Language is a singleton, so it is reset before and after each test, and hosts and
 * config environments are disposed last.
 */
using Engine;

namespace Game.Tests.Data;

public sealed class LanguageTests : IDisposable
{
    /// <summary>
    /// The empty Thai cell and the Blank row give the two ways a text can be missing: one language
    /// only, or all of them. The key "Fireball" equals its English text, so only the "[Skill]"
    /// prefix tells a fallback from an English hit.
    /// </summary>
    const string SkillTable = """
        {"Data": {
          "Fireball": {"ID": "Fireball", "Chinese": "火球", "English": "Fireball", "Indonesia": "Bola Api",
                       "Thai": "", "TChinese": "火球術", "Japanese": "ファイアボール", "Korean": "파이어볼"},
          "Blank": {"ID": "Blank"}
        }}
        """;

    /// <summary>
    /// Filled in creation order and disposed from the end, so a config environment goes before the
    /// host it was made under.
    /// </summary>
    readonly List<IDisposable> owned = new();

    public LanguageTests() => Language.ResetForTests();

    /// <summary>
    /// Drops the singleton while its host still exists, then releases the owned objects.
    /// </summary>
    public void Dispose()
    {
        Language.ResetForTests();
        for (var i = owned.Count - 1; i >= 0; i--)
            owned[i].Dispose();
    }

    /// <summary>
    /// Hands back the same object, so a call such as Own(...).Load() registers it for disposal
    /// before anything can throw.
    /// </summary>
    T Own<T>(T disposable) where T : IDisposable
    {
        owned.Add(disposable);
        return disposable;
    }

    /// <summary>
    /// The order matters: the first use of Instance takes its language from whichever host is
    /// active at that moment.
    /// </summary>
    Language Start(string systemLanguage = "en-US")
    {
        Own(new TestHost(systemLanguage));
        return Language.Instance;
    }

    /// <summary>
    /// With swaps in the small skill table, while the global table still holds its sample texts,
    /// such as Stage_Boss_Text. The tables stay loaded until Dispose.
    /// </summary>
    void LoadTables() => Own(new ConfigTestEnv().With("LocalizationSkill", SkillTable)).Load();

    [Theory]
    [InlineData("zh-Hans", LanguageType.Chinese)]
    [InlineData("zh", LanguageType.Chinese)]
    [InlineData("zh-Hant-TW", LanguageType.TChinese)]
    [InlineData("ja-JP", LanguageType.Japanese)]
    [InlineData("fr-FR", LanguageType.English)]
    public void The_first_start_takes_the_system_language_and_stores_it(string system, LanguageType expected)
    {
        var language = Start(system);

        Assert.Equal(expected, language.CurLanguageType);
        Assert.Equal(expected, language.GetSystemLanguage());
        // The default of -1 is no stored language number, so a key that was never written can't
        // pass for a stored value.
        Assert.Equal((int)expected, Prefs.GetInt("CurLanguage", -1));
    }

    [Fact]
    public void A_stored_language_wins_over_the_system_language()
    {
        Own(new TestHost("ja-JP"));
        // Must be written between the host and the first use of Instance. The number 5 is
        // TChinese, so "ja-JP" is ignored.
        Prefs.SetInt("CurLanguage", 5);

        Assert.Equal(LanguageType.TChinese, Language.Instance.CurLanguageType);
        Assert.Equal(LanguageType.TChinese, Language.Instance.GetLanguageType());
    }

    [Fact]
    public void A_stored_zero_leaves_the_language_at_None_and_answers_english_texts()
    {
        Own(new TestHost("ko-KR"));
        // A stored 0 counts as a choice: Korean is not taken from the system, and the 0 is still
        // there at the end.
        Prefs.SetInt("CurLanguage", 0);
        LoadTables();

        var language = Language.Instance;

        Assert.Equal(LanguageType.None, language.CurLanguageType);
        Assert.Equal("DEF", language.GetLanguageAbbr(language.CurLanguageType));
        Assert.Equal("Fireball", language.GetText(LanguageModule.Skill, "Fireball"));
        Assert.Equal(0, Prefs.GetInt("CurLanguage", -1));
    }

    [Fact]
    public void A_change_is_stored_then_announced_and_kept_for_the_next_run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "velmora-data-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (new TestHost("en-US", folder))
            {
                var language = Language.Instance;
                var seen = new List<int>();
                // Reads Prefs at the moment of the call, so the list shows what was stored by
                // then. If the callback ran before the store, it would hold the number of English
                // from the first start instead of Thai.
                language.ChangeLanguageTypeCallback = () => seen.Add(Prefs.GetInt("CurLanguage", -1));

                language.SetLanguageType(LanguageType.Thai);

                Assert.Equal(LanguageType.Thai, language.CurLanguageType);
                Assert.Equal([(int)LanguageType.Thai], seen);
            }

            // Without this reset the old instance would still answer Thai from memory and the test
            // would prove nothing. The "ko-KR" host shares the folder, so Thai can only come from
            // the stored value.
            Language.ResetForTests();
            using (new TestHost("ko-KR", folder))
                Assert.Equal(LanguageType.Thai, Language.Instance.CurLanguageType);
        }
        finally
        {
            TestHost.DeleteFolder(folder);
        }
    }

    [Fact]
    public void Setting_the_current_language_writes_nothing_and_calls_nobody()
    {
        var language = Start("ja-JP");
        var calls = 0;
        language.ChangeLanguageTypeCallback = () => calls++;
        // The first start has already stored Japanese. With the key removed, its absence at the
        // end proves that setting the same language again stored nothing.
        Prefs.DeleteKey("CurLanguage");

        language.SetLanguageType(LanguageType.Japanese);

        Assert.Equal(0, calls);
        Assert.False(Prefs.HasKey("CurLanguage"));
    }

    [Fact]
    public void Any_int_value_is_taken_and_reads_the_english_column()
    {
        var language = Start();
        LoadTables();

        // The value is not checked against the enum: 42 is stored as it is, texts fall back to the
        // English column and the tag to "DEF".
        language.SetLanguageType((LanguageType)42);

        Assert.Equal(42, Prefs.GetInt("CurLanguage", -1));
        Assert.Equal("Fireball", language.GetText(LanguageModule.Skill, "Fireball"));
        Assert.Equal("DEF", language.GetLanguageAbbr((LanguageType)42));
    }

    /// <summary>
    /// Thai has a row but an empty cell, which gives the fallback and not the English text.
    /// </summary>
    [Theory]
    [InlineData(LanguageType.Chinese, "火球")]
    [InlineData(LanguageType.English, "Fireball")]
    [InlineData(LanguageType.Indonesia, "Bola Api")]
    [InlineData(LanguageType.TChinese, "火球術")]
    [InlineData(LanguageType.Japanese, "ファイアボール")]
    [InlineData(LanguageType.Korean, "파이어볼")]
    [InlineData(LanguageType.Thai, "[Skill]Fireball")]
    public void Texts_come_from_the_column_of_the_current_language(LanguageType type, string expected)
    {
        var language = Start();
        LoadTables();
        language.SetLanguageType(type);

        Assert.Equal(expected, language.GetText(LanguageModule.Skill, "Fireball"));
    }

    /// <summary>
    /// Stage_Boss_Text is only in the global table and Fireball only in the skill table, so asking
    /// each module for the other's key shows that no lookup strays into a second table.
    /// </summary>
    [Fact]
    public void Each_module_reads_its_own_table()
    {
        var language = Start();
        LoadTables();
        language.SetLanguageType(LanguageType.English);

        Assert.Equal("The boss is coming!", language.GetText(LanguageModule.Global, "Stage_Boss_Text"));
        Assert.Equal("[Skill]Stage_Boss_Text", language.GetText(LanguageModule.Skill, "Stage_Boss_Text"));
        Assert.Equal("[Global]Fireball", language.GetText(LanguageModule.Global, "Fireball"));
    }

    /// <summary>
    /// A null or empty key leaves just the module in brackets. A module outside the enum prints as
    /// its number, so (LanguageModule)9 with "Fireball" gives "[9]Fireball".
    /// </summary>
    [Theory]
    [InlineData(LanguageModule.Skill, "Blank", "[Skill]Blank")]
    [InlineData(LanguageModule.Skill, "Nothing", "[Skill]Nothing")]
    [InlineData(LanguageModule.Tower, "", "[Tower]")]
    [InlineData(LanguageModule.Wing, null, "[Wing]")]
    [InlineData((LanguageModule)9, "Fireball", "[9]Fireball")]
    [InlineData((LanguageModule)(-1), "k", "[-1]k")]
    public void Missing_texts_answer_the_module_and_key(LanguageModule module, string? key, string expected)
    {
        var language = Start();
        LoadTables();

        Assert.Equal(expected, language.GetText(module, key));
    }

    [Theory]
    [InlineData(LanguageModule.Global)]
    [InlineData(LanguageModule.Skill)]
    [InlineData(LanguageModule.Equipment)]
    [InlineData(LanguageModule.Pet)]
    [InlineData(LanguageModule.Wing)]
    [InlineData(LanguageModule.Tower)]
    public void Before_the_tables_load_every_text_is_the_fallback(LanguageModule module)
    {
        var language = Start();
        // Created but not loaded, so no module has a table to read.
        Own(new ConfigTestEnv());

        Assert.Equal("[" + module + "]key", language.GetText(module, "key"));
        Assert.Equal("[" + module + "]", language.GetText(module, null));
    }

    [Fact]
    public void A_table_missing_beside_a_loaded_global_table_gives_the_fallback_instead_of_failing()
    {
        var language = Start();
        // Empty content for the pet table leaves it without rows to answer from, while the global
        // table loads as usual.
        var configs = Own(new ConfigTestEnv().With("LocalizationPet", ""));
        configs.Load();

        Assert.Equal("[Pet]Fireball", language.GetText(LanguageModule.Pet, "Fireball"));
        Assert.NotEqual("[Global]Stage_Boss_Text", language.GetText(LanguageModule.Global, "Stage_Boss_Text"));
    }

    [Fact]
    public void The_text_function_is_the_column_getter_chosen_afresh_for_module_and_language()
    {
        var language = Start();
        LoadTables();
        language.SetLanguageType(LanguageType.Japanese);

        Assert.Equal("ファイアボール", language.GetTextFunction(LanguageModule.Skill)!("Fireball"));
        // Called for its side effect: GetText leaves the getter it used in textFunction, which the
        // next line calls directly.
        language.GetText(LanguageModule.Skill, "Fireball");
        Assert.Equal("ファイアボール", language.textFunction!("Fireball"));

        // The getter belongs to one language, so after a change it has to be fetched again. A
        // module without a table gives null, not a getter.
        language.SetLanguageType(LanguageType.Korean);
        Assert.Equal("파이어볼", language.GetTextFunction(LanguageModule.Skill)!("Fireball"));
        Assert.Null(language.GetTextFunction((LanguageModule)6));
    }

    [Theory]
    [InlineData(LanguageType.None, "DEF")]
    [InlineData(LanguageType.Chinese, "CN")]
    [InlineData(LanguageType.English, "EN")]
    [InlineData(LanguageType.Indonesia, "ID")]
    [InlineData(LanguageType.Thai, "TH")]
    [InlineData(LanguageType.TChinese, "TC")]
    [InlineData(LanguageType.Japanese, "JP")]
    [InlineData(LanguageType.Korean, "KR")]
    [InlineData((LanguageType)8, "DEF")]
    public void Mail_tags_name_the_languages(LanguageType type, string tag)
    {
        Assert.Equal(tag, Start().GetLanguageAbbr(type));
    }

    /// <summary>
    /// A valid text splits into "S", tag and text pairs, then "E", so the count is even and at
    /// least 4. "S-|-CN-|--|-E" gives S, CN, an empty text and E, which passes. With "EN" left
    /// without its text there are 5 parts, which fails. Case and trailing spaces count, so "s" and
    /// "E " are refused.
    /// </summary>
    [Theory]
    [InlineData("S-|-CN-|-你好-|-E", true)]
    [InlineData("S-|-CN-|-你好-|-EN-|-Hello-|-DEF-|-Hi-|-E", true)]
    [InlineData("S-|-CN-|--|-E", true)]
    [InlineData("S-|-E", false)]
    [InlineData("S-|-CN-|-你好-|-EN-|-E", false)]
    [InlineData("s-|-CN-|-你好-|-E", false)]
    [InlineData("S-|-CN-|-你好-|-E ", false)]
    [InlineData("Welcome back!", false)]
    [InlineData("", false)]
    public void A_mail_text_is_multilingual_when_split_into_S_pairs_and_E(string mail, bool expected)
    {
        var parts = mail.Split("-|-");

        Assert.Equal(expected, Start().IsMailMultilingual(parts));
    }

    [Fact]
    public void A_null_or_short_part_list_is_not_multilingual()
    {
        var language = Start();

        Assert.False(language.IsMailMultilingual(null));
        Assert.False(language.IsMailMultilingual([]));
        // Starts and ends correctly, but three parts leave no room for a full pair.
        Assert.False(language.IsMailMultilingual(["S", "x", "E"]));
    }
}
