/// <summary>Called after each change of the language.</summary>
public delegate void ChangeLanguageTypeDelegate();

/// <summary>One language column of one localization table: the text of a key, or null.</summary>
public delegate string? GetLanguageTextFunction(string key);
