namespace Engine;

/// <summary>
/// Player preferences of the running host: integers, floats and strings by key. Each key holds one type;
/// reading it as another type gives the default. Every change is saved at once; setting the value a key holds writes nothing.
/// </summary>
public static class Prefs
{
    static PrefsStore? Store => EngineHost.Current?.Prefs;

    public static int GetInt(string key, int defaultValue = 0) => Valid(key) && Store is { } s ? s.GetInt(key, defaultValue) : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) => Valid(key) && Store is { } s ? s.GetFloat(key, defaultValue) : defaultValue;

    public static string GetString(string key, string defaultValue = "") => Valid(key) && Store is { } s ? s.GetString(key, defaultValue) : defaultValue;

    public static bool HasKey(string key) => Valid(key) && Store is { } s && s.HasKey(key);

    public static void SetInt(string key, int value)
    {
        if (Valid(key)) Store?.SetInt(key, value);
    }

    public static void SetFloat(string key, float value)
    {
        if (Valid(key)) Store?.SetFloat(key, value);
    }

    public static void SetString(string key, string value)
    {
        if (Valid(key)) Store?.SetString(key, value ?? string.Empty);
    }

    public static void DeleteKey(string key)
    {
        if (Valid(key)) Store?.DeleteKey(key);
    }

    public static void DeleteAll() => Store?.DeleteAll();

    /// <summary>Writes the file again (every change already does).</summary>
    public static void Save() => Store?.Save();

    static bool Valid(string? key)
    {
        if (key is not null) return true;
        Log.Error("Prefs: a preference key must not be null.");
        return false;
    }
}
