using System.Globalization;
using System.Runtime.CompilerServices;

namespace Buffs;

/// <summary>
/// How action arguments read: numbers in the invariant culture, enumerations by exact member name or by the number
/// of a member, flags true only for the integer 1.
/// </summary>
public static class BuffArgs
{
    public static bool TryInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    public static bool TryFloat(string? text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    public static bool TryDouble(string? text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    /// <summary>A flag that must parse: false when the text is no integer.</summary>
    public static bool TryFlag(string? text, out bool value)
    {
        bool ok = TryInt(text, out int n);
        value = ok && n == 1;
        return ok;
    }

    /// <summary>True only when the text parses as the integer 1.</summary>
    public static bool IsOne(string? text) => TryInt(text, out int n) && n == 1;

    public static bool TryEnum<T>(string? text, out T value) where T : struct, Enum
    {
        if (CfgEnumName<T>.TryParse(text, out value))
            return true;
        if (TryInt(text, out int n))
        {
            // Every enumeration read here is int-based.
            value = Unsafe.As<int, T>(ref n);
            if (Enum.IsDefined(value))
                return true;
        }
        value = default;
        return false;
    }
}
