/// <summary>Selects the localization table a text key belongs to.</summary>
public enum LanguageModule
{
    Global = 0,
    Skill = 1,
    Equipment = 2,
    Pet = 3,
    Wing = 4,
    Tower = 5,
}
