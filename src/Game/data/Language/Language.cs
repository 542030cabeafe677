using System.Globalization;
using Engine;

/// <summary>
/// The localization service: the current language (kept in the preference "CurLanguage", first taken
/// from the system language), texts by module and key, and the tags of multilingual mail texts.
/// </summary>
public class Language
{
    public const string CurLanguagePref = "CurLanguage";

    /// <summary>The current game's instance.</summary>
    static Language? mInstance { get => GameContext.Current.Get<Language>(); set => GameContext.Current.Set(value); }
    static readonly object mLock = new();

    static readonly string[] ModuleNames = Enum.GetNames<LanguageModule>();

    public LanguageType CurLanguageType;
    public ChangeLanguageTypeDelegate? ChangeLanguageTypeCallback;
    public GetLanguageTextFunction? textFunction;

    public static Language Instance
    {
        get
        {
            if (mInstance is not null)
                return mInstance;
            lock (mLock)
            {
                if (mInstance is null)
                {
                    mInstance = new Language();
                    mInstance.InitSingleton();
                }
            }
            return mInstance;
        }
    }

    protected void InitSingleton()
    {
        var stored = Prefs.GetInt(CurLanguagePref, (int)GetSystemLanguage());
        SetLanguageType((LanguageType)stored);
    }

    public void Create()
    {
    }

    /// <summary>The operating system's UI language, as captured at process start, mapped to a game language.</summary>
    public LanguageType GetSystemLanguage() => SystemLanguageMap.FromCultureName(EngineHost.Current?.Options.SystemLanguage);

    public void SetLanguageType(LanguageType languageType)
    {
        if (languageType == CurLanguageType)
            return;
        CurLanguageType = languageType;
        Prefs.SetInt(CurLanguagePref, (int)languageType);
        ChangeLanguageTypeCallback?.Invoke();
    }

    public LanguageType GetLanguageType() => CurLanguageType;

    /// <summary>The mail tag of a language; "DEF" for None and any value outside the enumeration.</summary>
    public string GetLanguageAbbr(LanguageType type) => type switch
    {
        LanguageType.Chinese => "CN",
        LanguageType.English => "EN",
        LanguageType.Indonesia => "ID",
        LanguageType.Thai => "TH",
        LanguageType.TChinese => "TC",
        LanguageType.Japanese => "JP",
        LanguageType.Korean => "KR",
        _ => "DEF",
    };

    /// <summary>The column getter of the module's table for the current language; null for an unknown module.</summary>
    public GetLanguageTextFunction? GetTextFunction(LanguageModule module) =>
        LocalizationColumns.Get(module, CurLanguageType);

    /// <summary>
    /// The text of a key in the current language; "[" + module name + "]" + key when the table isn't
    /// loaded, the key is null or the cell is missing or empty. Never throws.
    /// </summary>
    public string GetText(LanguageModule module, string? key)
    {
        string? text = null;
        if (LocalizationColumns.IsLoaded(module))
        {
            textFunction = GetTextFunction(module);
            if (textFunction is not null && key is not null)
                text = textFunction(key);
        }
        if (!string.IsNullOrEmpty(text))
            return text;
        return "[" + ModuleName(module) + "]" + key;
    }

    /// <summary>Whether the parts of a split mail text are "S", tag and text pairs, then "E".</summary>
    public bool IsMailMultilingual(string[]? keys) =>
        keys is { Length: >= 4 } && keys.Length % 2 == 0 && keys[0] == "S" && keys[^1] == "E";

    static string ModuleName(LanguageModule module)
    {
        var m = (int)module;
        return m >= 0 && m < ModuleNames.Length ? ModuleNames[m] : m.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Test hook: forgets the instance, so the next use reads the preference again.</summary>
    internal static void ResetForTests() => mInstance = null;
}
