/// <summary>The languages the game's texts come in.</summary>
public enum LanguageType
{
    None = 0,
    Chinese = 1,
    English = 2,
    Indonesia = 3,
    Thai = 4,
    TChinese = 5,
    Japanese = 6,
    Korean = 7,
}
