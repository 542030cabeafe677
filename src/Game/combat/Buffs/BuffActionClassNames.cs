namespace Buffs;

/// <summary>Full class names "Buffs." + a row's class name, made once per distinct name.</summary>
static class BuffActionClassNames
{
    const string Prefix = "Buffs.";
    // A cache of a pure mapping, one per thread: hosts on other threads fill theirs at the same time.
    [ThreadStatic] static Dictionary<string, string>? t_names;

    static Dictionary<string, string> mNames => t_names ??= new Dictionary<string, string>(StringComparer.Ordinal);

    public static string Of(string? className)
    {
        if (string.IsNullOrEmpty(className)) return Prefix;
        if (!mNames.TryGetValue(className, out var fullName))
        {
            fullName = Prefix + className;
            mNames.Add(className, fullName);
        }
        return fullName;
    }
}
