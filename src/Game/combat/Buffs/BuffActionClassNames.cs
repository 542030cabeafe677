namespace Buffs;

/// <summary>Full class names "Buffs." + a row's class name, made once per distinct name.</summary>
static class BuffActionClassNames
{
    const string Prefix = "Buffs.";
    static readonly Dictionary<string, string> mNames = new(StringComparer.Ordinal);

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
