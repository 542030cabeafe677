/*
 * Encodes a value into a kind and a text for a save entry, and turns the two back into a value. On
 * the way out, Encode picks the kind from the value's runtime type and TagOf names that kind. On
 * the way in, TryKindOf maps the tag back to a kind, Decode parses the text by that kind, and
 * ConvertTo fits the result to the type the caller asks for. Numeric text is written and parsed
 * with the invariant culture, so the machine's locale doesn't affect it. The class holds no state.
 */
using System.Globalization;

namespace Platform.Save;

/// <summary>
/// Turns the storable kinds into a kind tag plus invariant text and back. Integers are kept as
/// 64-bit integers, numbers as doubles in round-trip form, byte arrays as base64.
/// </summary>
internal static class SaveValueCodec
{
    /// <summary>
    /// TagOf and TryKindOf share these texts, so changing one makes entries that carry the old tag
    /// unknown on reading.
    /// </summary>
    public const string StringTag = "string";
    public const string IntegerTag = "integer";
    public const string NumberTag = "number";
    public const string BooleanTag = "boolean";
    public const string BytesTag = "bytes";

    /// <summary>
    /// The last arm tags whatever is not named above it as bytes, so a new kind needs its own arm
    /// here as well as in TryKindOf and Decode.
    /// </summary>
    public static string TagOf(SaveValueKind kind) => kind switch
    {
        SaveValueKind.String => StringTag,
        SaveValueKind.Integer => IntegerTag,
        SaveValueKind.Number => NumberTag,
        SaveValueKind.Boolean => BooleanTag,
        _ => BytesTag,
    };

    /// <summary>
    /// Matching is exact and case-sensitive; null or an unknown tag gives false. The kind is then
    /// the enum's default, String, so check the result before using it.
    /// </summary>
    public static bool TryKindOf(string? tag, out SaveValueKind kind)
    {
        switch (tag)
        {
            case StringTag: kind = SaveValueKind.String; return true;
            case IntegerTag: kind = SaveValueKind.Integer; return true;
            case NumberTag: kind = SaveValueKind.Number; return true;
            case BooleanTag: kind = SaveValueKind.Boolean; return true;
            case BytesTag: kind = SaveValueKind.Bytes; return true;
            default: kind = default; return false;
        }
    }

    /// <summary>Kind and text of a storable value; anything else is refused.</summary>
    public static (SaveValueKind Kind, string Text) Encode(object? value) => value switch
    {
        string s when IsWellFormed(s) => (SaveValueKind.String, s),
        string => throw new UnsupportedSaveValueException("A save file can't store a string holding an unpaired surrogate"),
        bool b => (SaveValueKind.Boolean, b ? "true" : "false"),
        long l => Integer(l),
        int i => Integer(i),
        short s16 => Integer(s16),
        sbyte s8 => Integer(s8),
        byte u8 => Integer(u8),
        ushort u16 => Integer(u16),
        uint u32 => Integer(u32),
        ulong u64 when u64 <= long.MaxValue => Integer((long)u64),
        ulong => throw new UnsupportedSaveValueException("A save file can't store an integer above " + long.MaxValue),
        double d => Number(d),
        float f => Number(f),
        byte[] bytes => (SaveValueKind.Bytes, Convert.ToBase64String(bytes)),
        _ => throw new UnsupportedSaveValueException(value?.GetType()),
    };

    /// <summary>The stored value as its natural type: string, long, double, bool or byte[].</summary>
    public static object Decode(string key, SaveValueKind kind, string text)
    {
        switch (kind)
        {
            case SaveValueKind.String:
                return text;
            case SaveValueKind.Boolean:
                if (text == "true") return true;
                if (text == "false") return false;
                throw Corrupt(key, "boolean text \"" + text + "\"");
            case SaveValueKind.Integer:
                // Only a leading sign is allowed: "-12" parses, while " 12", "1,000" and text
                // outside the 64-bit range count as corrupt.
                if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l))
                    return l;
                throw Corrupt(key, "integer text \"" + text + "\"");
            case SaveValueKind.Number:
                if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d))
                    return d;
                throw Corrupt(key, "number text \"" + text + "\"");
            default:
                try
                {
                    return Convert.FromBase64String(text);
                }
                catch (FormatException e)
                {
                    throw new SaveEntryCorruptException(key, "byte array is not base64", e);
                }
        }
    }

    /// <summary>The decoded value converted to <typeparamref name="T"/>; integers widen to numbers.</summary>
    public static T ConvertTo<T>(string key, SaveValueKind kind, object value)
    {
        var type = typeof(T);
        // Asking for object, or for the type Decode produced, needs no conversion.
        if (type == typeof(object) || value is T)
            return (T)value;
        if (kind == SaveValueKind.Integer && IsIntegerType(type))
        {
            // ChangeType checks the range: a stored 200 converts to byte, but 300 overflows and is
            // reported as a kind mismatch instead of being cut to 44.
            try
            {
                return (T)System.Convert.ChangeType(value, type, CultureInfo.InvariantCulture);
            }
            catch (OverflowException)
            {
                throw new SaveKindMismatchException(key, kind, type);
            }
        }
        // The boxed value must be unboxed as long before it can become a double; above 2^53 the
        // result may be rounded.
        if (kind == SaveValueKind.Integer && type == typeof(double))
            return (T)(object)(double)(long)value;
        if ((kind == SaveValueKind.Number || kind == SaveValueKind.Integer) && type == typeof(float))
            return (T)(object)(float)System.Convert.ToDouble(value, CultureInfo.InvariantCulture);
        // Numbers are not turned into integers: a stored 3.0 requested as int ends here.
        throw new SaveKindMismatchException(key, kind, type);
    }

    /// <summary>False for text holding an unpaired UTF-16 surrogate, which JSON can't carry unchanged.</summary>
    public static bool IsWellFormed(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            // A high surrogate followed by a low one is a valid pair, and both are skipped. A
            // surrogate reached any other way is unpaired, such as a high one at the end of the
            // text.
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                i++;
            else if (char.IsSurrogate(c))
                return false;
        }
        return true;
    }

    static bool IsIntegerType(Type type) =>
        type == typeof(long) || type == typeof(int) || type == typeof(short) || type == typeof(sbyte)
        || type == typeof(byte) || type == typeof(ushort) || type == typeof(uint) || type == typeof(ulong);

    static (SaveValueKind, string) Integer(long value) =>
        (SaveValueKind.Integer, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// A float arrives already widened to double, so 0.1f is stored as 0.10000000149011612 and
    /// narrows back to the same float.
    /// </summary>
    static (SaveValueKind, string) Number(double value) =>
        (SaveValueKind.Number, value.ToString("R", CultureInfo.InvariantCulture));

    static SaveEntryCorruptException Corrupt(string key, string what) => new(key, "malformed " + what);
}
