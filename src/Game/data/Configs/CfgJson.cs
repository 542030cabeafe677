using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;

/// <summary>
/// The value readers the generated table readers are built from. Each reads the value token the reader stands on
/// and names the member in its error: ints, floats and bools only from their own JSON kinds (numbers read with the
/// invariant rules), strings and lists also from null, enumerations from their int value or a member's exact name.
/// </summary>
internal static class CfgJson
{
    /// <summary>Reads the value the reader stands on; <paramref name="member"/> names it in errors.</summary>
    public delegate T Value<T>(ref Utf8JsonReader reader, string member);

    public static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>True on an object, false on null; anything else is an error.</summary>
    public static bool IsObject(ref Utf8JsonReader reader, string member) => reader.TokenType switch
    {
        JsonTokenType.StartObject => true,
        JsonTokenType.Null => false,
        _ => throw Fault(ref reader, member, "an object"),
    };

    /// <summary>Moves onto the next member name of the object being read; false at its end.</summary>
    public static bool NextMember(ref Utf8JsonReader reader)
    {
        reader.Read();
        return reader.TokenType == JsonTokenType.PropertyName;
    }

    /// <summary>The member name the reader stands on, unescaped.</summary>
    public static ReadOnlySpan<byte> Name(ref Utf8JsonReader reader) =>
        reader.ValueIsEscaped ? Encoding.UTF8.GetBytes(reader.GetString()!) : reader.ValueSpan;

    public static int Int(ref Utf8JsonReader reader, string member) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var value)
            ? value
            : throw Fault(ref reader, member, "an int");

    public static float Float(ref Utf8JsonReader reader, string member) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out var value)
            ? value
            : throw Fault(ref reader, member, "a float");

    public static bool Bool(ref Utf8JsonReader reader, string member) => reader.TokenType switch
    {
        JsonTokenType.True => true,
        JsonTokenType.False => false,
        _ => throw Fault(ref reader, member, "true or false"),
    };

    public static string? String(ref Utf8JsonReader reader, string member) => reader.TokenType switch
    {
        JsonTokenType.String => reader.GetString(),
        JsonTokenType.Null => null,
        _ => throw Fault(ref reader, member, "a string"),
    };

    /// <summary>An enumeration held as its int value; a string must be a member's exact name.</summary>
    public static TEnum Enum<TEnum>(ref Utf8JsonReader reader, string member) where TEnum : struct, Enum
    {
        if (Unsafe.SizeOf<TEnum>() != sizeof(int))
            throw new InvalidOperationException($"{typeof(TEnum).Name} is not held in an int");
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var number))
            return Unsafe.As<int, TEnum>(ref number);
        if (reader.TokenType == JsonTokenType.String && CfgEnumName<TEnum>.TryParse(reader.GetString(), out var named))
            return named;
        throw Fault(ref reader, member, "a " + typeof(TEnum).Name + " value");
    }

    /// <summary>A list of elements, or null for a JSON null.</summary>
    public static List<T>? List<T>(ref Utf8JsonReader reader, string member, Value<T> element)
    {
        if (reader.TokenType == JsonTokenType.Null)
            return null;
        if (reader.TokenType != JsonTokenType.StartArray)
            throw Fault(ref reader, member, "a list");
        var list = new List<T>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            list.Add(element(ref reader, member));
        return list;
    }

    // Element readers for lists of lists; an inner null stays null, as for a list column.
    public static List<int> IntList(ref Utf8JsonReader reader, string member) => List(ref reader, member, Int)!;

    public static List<float> FloatList(ref Utf8JsonReader reader, string member) => List(ref reader, member, Float)!;

    public static List<string> StringList(ref Utf8JsonReader reader, string member) => List(ref reader, member, StringItem)!;

    /// <summary>A string element of a list; a null element stays null.</summary>
    public static string StringItem(ref Utf8JsonReader reader, string member) => String(ref reader, member)!;

    public static List<bool> BoolList(ref Utf8JsonReader reader, string member) => List(ref reader, member, Bool)!;

    /// <summary>
    /// A map whose member names are decimal int keys, in document order; a repeated key keeps its first place and
    /// its last value. Null for a JSON null.
    /// </summary>
    public static OrderedDictionary<int, T>? IntMap<T>(ref Utf8JsonReader reader, string member, Value<T> value)
    {
        if (!IsObject(ref reader, member))
            return null;
        var map = new OrderedDictionary<int, T>();
        while (NextMember(ref reader))
        {
            if (!TryParseKey(Name(ref reader), out var key))
                throw Fault(ref reader, member, "a decimal int key");
            reader.Read();
            map[key] = value(ref reader, member);
        }
        return map;
    }

    /// <summary>A map keyed by its member names, in document order. Null for a JSON null.</summary>
    public static OrderedDictionary<string, T>? StringMap<T>(ref Utf8JsonReader reader, string member, Value<T> value)
    {
        if (!IsObject(ref reader, member))
            return null;
        var map = new OrderedDictionary<string, T>(StringComparer.Ordinal);
        while (NextMember(ref reader))
        {
            var key = reader.GetString()!;
            reader.Read();
            map[key] = value(ref reader, member);
        }
        return map;
    }

    private static bool TryParseKey(ReadOnlySpan<byte> name, out int key) =>
        int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out key);

    /// <summary>The error for a token of the wrong kind, naming the member, what it expected and where.</summary>
    public static JsonException Fault(ref Utf8JsonReader reader, string member, string expected)
    {
        var found = reader.TokenType == JsonTokenType.PropertyName
            ? "key \"" + reader.GetString() + "\""
            : reader.TokenType.ToString();
        return new JsonException($"{member} expects {expected}, found {found} at byte {reader.TokenStartIndex}");
    }
}
