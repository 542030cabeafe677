/*
 * Turns loosely typed values into JSON by matching their runtime type in two stages. Scalars are
 * matched first and written at any depth; only then does the depth limit apply, and maps and
 * sequences recurse through WriteValue with the depth raised by one. WriteProperties adds a named
 * object to one the caller has already begun, and hands its values to the same method. Text gives
 * the culture-independent string used for map keys and for values with no JSON form of their own.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;

namespace Platform.Sdk;

/// <summary>Writes the values that the services receive (texts, numbers, flags, times, maps and lists) as JSON.</summary>
internal static class SdkJson
{
    /// <summary>
    /// A map or list met at this depth is written as its Text string, which also ends the recursion
    /// when a container holds itself.
    /// </summary>
    const int MaxDepth = 16;

    public static void WriteValue(Utf8JsonWriter writer, object? value, int depth = 0)
    {
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                return;
            case string text:
                writer.WriteStringValue(text);
                return;
            case bool flag:
                writer.WriteBooleanValue(flag);
                return;
            case int or long or short or sbyte or byte or ushort or uint:
                writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                return;
            // Kept apart from the other whole numbers because a value above long.MaxValue would
            // overflow Convert.ToInt64.
            case ulong whole:
                writer.WriteNumberValue(whole);
                return;
            case float single:
                WriteNumber(writer, single);
                return;
            case double number:
                WriteNumber(writer, number);
                return;
            case decimal exact:
                writer.WriteNumberValue(exact);
                return;
            case DateTime time:
                writer.WriteStringValue(time.ToString("o", CultureInfo.InvariantCulture));
                return;
            case DateTimeOffset time:
                writer.WriteStringValue(time.ToString("o", CultureInfo.InvariantCulture));
                return;
            case Enum named:
                writer.WriteStringValue(named.ToString());
                return;
        }

        if (depth >= MaxDepth)
        {
            writer.WriteStringValue(Text(value));
            return;
        }
        switch (value)
        {
            // Maps must be matched before IEnumerable, which they also implement; otherwise they
            // would come out as arrays of entries.
            case IDictionary map:
                writer.WriteStartObject();
                foreach (DictionaryEntry entry in map)
                {
                    writer.WritePropertyName(Text(entry.Key));
                    WriteValue(writer, entry.Value, depth + 1);
                }
                writer.WriteEndObject();
                return;
            case IEnumerable items:
                writer.WriteStartArray();
                foreach (var item in items) WriteValue(writer, item, depth + 1);
                writer.WriteEndArray();
                return;
            default:
                writer.WriteStringValue(Text(value));
                return;
        }
    }

    /// <summary>A map of properties as a JSON object; null writes an empty object.</summary>
    public static void WriteProperties(Utf8JsonWriter writer, string name, IEnumerable<KeyValuePair<string, object>>? properties)
    {
        writer.WritePropertyName(name);
        writer.WriteStartObject();
        if (properties != null)
        {
            foreach (var (key, value) in properties)
            {
                // The writer rejects a null property name, so a null key is written as an empty
                // one.
                writer.WritePropertyName(key ?? string.Empty);
                // Starts at 1 because the object opened here already counts as level 0.
                WriteValue(writer, value, 1);
            }
        }
        writer.WriteEndObject();
    }

    static void WriteNumber(Utf8JsonWriter writer, double number)
    {
        // JSON has no NaN or infinity.
        if (double.IsFinite(number)) writer.WriteNumberValue(number);
        else writer.WriteNullValue();
    }

    /// <summary>
    /// The invariant culture keeps a key such as 1.5 from becoming "1,5" on a machine with decimal
    /// commas.
    /// </summary>
    static string Text(object? value) => value switch
    {
        null => string.Empty,
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? string.Empty,
    };
}
