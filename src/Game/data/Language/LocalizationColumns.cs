/// <summary>The column getters of the six localization tables, one per module and language column.</summary>
internal static class LocalizationColumns
{
    // Columns in table order: Chinese, English, Indonesia, Thai, TChinese, Japanese, Korean.
    const int EnglishColumn = 1;

    /// <summary>
    /// The outer index is the numeric value of LanguageModule and the inner one comes from Column,
    /// so Pet with Thai reads Getters[3][3], which is GetLocalizationPet_Thai. Rows must stay in
    /// enum order and entries in column order: the getters share one delegate type, so a swapped
    /// pair still compiles and silently returns text from the wrong table or language. A new module
    /// needs a row at its enum value and an arm in IsLoaded, which otherwise checks the Global
    /// table for it.
    /// </summary>
    static readonly GetLanguageTextFunction[][] Getters =
    [
        [
            CfgReader.GetLocalizationGlobal_Chinese, CfgReader.GetLocalizationGlobal_English,
            CfgReader.GetLocalizationGlobal_Indonesia, CfgReader.GetLocalizationGlobal_Thai,
            CfgReader.GetLocalizationGlobal_TChinese, CfgReader.GetLocalizationGlobal_Japanese,
            CfgReader.GetLocalizationGlobal_Korean,
        ],
        [
            CfgReader.GetLocalizationSkill_Chinese, CfgReader.GetLocalizationSkill_English,
            CfgReader.GetLocalizationSkill_Indonesia, CfgReader.GetLocalizationSkill_Thai,
            CfgReader.GetLocalizationSkill_TChinese, CfgReader.GetLocalizationSkill_Japanese,
            CfgReader.GetLocalizationSkill_Korean,
        ],
        [
            CfgReader.GetLocalizationEquipment_Chinese, CfgReader.GetLocalizationEquipment_English,
            CfgReader.GetLocalizationEquipment_Indonesia, CfgReader.GetLocalizationEquipment_Thai,
            CfgReader.GetLocalizationEquipment_TChinese, CfgReader.GetLocalizationEquipment_Japanese,
            CfgReader.GetLocalizationEquipment_Korean,
        ],
        [
            CfgReader.GetLocalizationPet_Chinese, CfgReader.GetLocalizationPet_English,
            CfgReader.GetLocalizationPet_Indonesia, CfgReader.GetLocalizationPet_Thai,
            CfgReader.GetLocalizationPet_TChinese, CfgReader.GetLocalizationPet_Japanese,
            CfgReader.GetLocalizationPet_Korean,
        ],
        [
            CfgReader.GetLocalizationWing_Chinese, CfgReader.GetLocalizationWing_English,
            CfgReader.GetLocalizationWing_Indonesia, CfgReader.GetLocalizationWing_Thai,
            CfgReader.GetLocalizationWing_TChinese, CfgReader.GetLocalizationWing_Japanese,
            CfgReader.GetLocalizationWing_Korean,
        ],
        [
            CfgReader.GetLocalizationTower_Chinese, CfgReader.GetLocalizationTower_English,
            CfgReader.GetLocalizationTower_Indonesia, CfgReader.GetLocalizationTower_Thai,
            CfgReader.GetLocalizationTower_TChinese, CfgReader.GetLocalizationTower_Japanese,
            CfgReader.GetLocalizationTower_Korean,
        ],
    ];

    /// <summary>The getter for a module and language; null for a module outside the enumeration.</summary>
    public static GetLanguageTextFunction? Get(LanguageModule module, LanguageType language)
    {
        // An enum variable can hold any integer, so the range is tested before indexing. Module 6
        // equals Getters.Length and gives null, which Language.GetText treats as no text,
        // answering "[6]" plus the key instead of throwing.
        var m = (int)module;
        if (m < 0 || m >= Getters.Length)
            return null;
        // The column needs no range test because Column answers 0 to 6 for any input and each row
        // holds seven getters; a shorter row would throw here.
        return Getters[m][Column(language)];
    }

    /// <summary>Whether the module's table has loaded; a module outside the enumeration asks for Global.</summary>
    public static bool IsLoaded(LanguageModule module) => module switch
    {
        LanguageModule.Skill => CfgReader.CfgLocalizationSkill is not null,
        LanguageModule.Equipment => CfgReader.CfgLocalizationEquipment is not null,
        LanguageModule.Pet => CfgReader.CfgLocalizationPet is not null,
        LanguageModule.Wing => CfgReader.CfgLocalizationWing is not null,
        LanguageModule.Tower => CfgReader.CfgLocalizationTower is not null,
        _ => CfgReader.CfgLocalizationGlobal is not null,
    };

    /// <summary>
    /// Named languages land on their enum value minus one, for example Korean 7 on column 6.
    /// English has no arm of its own: it shares the default with None and undefined values. A
    /// language added to the enum therefore shows English until it gets an arm here and an entry in
    /// every row.
    /// </summary>
    static int Column(LanguageType language) => language switch
    {
        LanguageType.Chinese => 0,
        LanguageType.Indonesia => 2,
        LanguageType.Thai => 3,
        LanguageType.TChinese => 4,
        LanguageType.Japanese => 5,
        LanguageType.Korean => 6,
        _ => EnglishColumn,
    };
}
