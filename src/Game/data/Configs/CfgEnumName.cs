using System.Collections.Frozen;

/// <summary>
/// Reads an enumeration member named by a config text column: the exact member name, case-sensitive.
/// Numbers, blanks and combinations of names are refused.
/// </summary>
public static class CfgEnumName<TEnum> where TEnum : struct, Enum
{
    private static readonly FrozenDictionary<string, TEnum> Members =
        Enum.GetValues<TEnum>().ToFrozenDictionary(v => v.ToString(), StringComparer.Ordinal);

    public static bool TryParse(string? name, out TEnum value)
    {
        if (name is not null && Members.TryGetValue(name, out value))
            return true;
        value = default;
        return false;
    }
}
