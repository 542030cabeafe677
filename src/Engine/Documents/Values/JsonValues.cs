/*
 * Reads and writes the numbers in documents for the constant codecs, and words the values quoted
 * in error messages. Finite numbers are plain JSON numbers; the three special values travel as
 * texts, which SpecialText produces and TryReadSpecial recognises, so the two must keep the same
 * spellings. Failures go through the ReadScope of the caller, which adds the place in the
 * document.
 */
using System.Globalization;
using System.Text.Json;

namespace Engine.Documents.Values;

/// <summary>Numbers in documents: JSON numbers, and the texts "NaN", "Infinity" and "-Infinity" for values JSON cannot hold.</summary>
internal static class JsonValues
{
    internal static float ReadFloat(JsonElement json, ReadScope scope)
    {
        // A number too large for a float, such as 1e39, can parse as infinity, so the finite check
        // refuses it; infinity has to be written as its text.
        if (json.ValueKind == JsonValueKind.Number && json.TryGetSingle(out float value) && float.IsFinite(value)) return value;
        if (json.ValueKind == JsonValueKind.String && TryReadSpecial(json.GetString(), out double special)) return (float)special;
        throw scope.Fail("expected a number, not " + Describe(json));
    }

    internal static double ReadDouble(JsonElement json, ReadScope scope)
    {
        if (json.ValueKind == JsonValueKind.Number && json.TryGetDouble(out double value) && double.IsFinite(value)) return value;
        if (json.ValueKind == JsonValueKind.String && TryReadSpecial(json.GetString(), out double special)) return special;
        throw scope.Fail("expected a number, not " + Describe(json));
    }

    internal static void WriteFloat(Utf8JsonWriter writer, float value)
    {
        if (float.IsFinite(value)) writer.WriteNumberValue(value);
        else writer.WriteStringValue(SpecialText(value));
    }

    internal static void WriteDouble(Utf8JsonWriter writer, double value)
    {
        if (double.IsFinite(value)) writer.WriteNumberValue(value);
        else writer.WriteStringValue(SpecialText(value));
    }

    /// <summary>Writes numbers as one short array on a single line, e.g. [1, 0.5, -2].</summary>
    internal static void WriteFloatArray(Utf8JsonWriter writer, ReadOnlySpan<float> values)
    {
        // The array is built by hand and written raw, because an indenting writer would put each
        // number on its own line. The invariant culture keeps the decimal point a point, and "R"
        // makes the text read back as the same float.
        var text = new System.Text.StringBuilder(values.Length * 8);
        text.Append('[');
        for (int i = 0; i < values.Length; i++)
        {
            if (i > 0) text.Append(", ");
            float f = values[i];
            if (float.IsFinite(f)) text.Append(f.ToString("R", CultureInfo.InvariantCulture));
            else text.Append('"').Append(SpecialText(f)).Append('"');
        }
        text.Append(']');
        // Validation can be skipped because the text holds only brackets, separators, finite
        // numbers and quoted special words, as in [1, 0.5, "NaN"].
        writer.WriteRawValue(text.ToString(), skipInputValidation: true);
    }

    /// <summary>Reads an array of count numbers (between min and max) into values; returns the count.</summary>
    internal static int ReadFloats(JsonElement json, int min, int max, Span<float> values, ReadScope scope)
    {
        string wanted = min == max ? min + " numbers" : min + " to " + max + " numbers";
        if (json.ValueKind != JsonValueKind.Array) throw scope.Fail("expected an array of " + wanted + ", not " + Describe(json));
        int count = json.GetArrayLength();
        // Checked before anything is stored, so values needs room for max numbers and no more.
        // Entries past the returned count are left untouched.
        if (count < min || count > max) throw scope.Fail("expected an array of " + wanted + ", not " + count);
        int i = 0;
        foreach (var item in json.EnumerateArray()) values[i++] = ReadFloat(item, scope);
        return count;
    }

    static bool TryReadSpecial(string? text, out double value)
    {
        switch (text)
        {
            case "NaN":
                value = double.NaN;
                return true;
            case "Infinity":
                value = double.PositiveInfinity;
                return true;
            case "-Infinity":
                value = double.NegativeInfinity;
                return true;
            default:
                value = 0;
                return false;
        }
    }

    /// <summary>
    /// Meant for values that are not finite. NaN is tested first because NaN &gt; 0 is false and
    /// would come out as "-Infinity".
    /// </summary>
    static string SpecialText(double value) => double.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity";

    /// <summary>A short description of a JSON value for messages.</summary>
    internal static string Describe(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "the text \"" + Shorten(json.GetString()) + "\"",
        JsonValueKind.Number => "the number " + json.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        _ => json.ValueKind.ToString(),
    };

    /// <summary>
    /// Keeps messages short: a text of 41 characters or more is cut to its first 40 and "...".
    /// </summary>
    static string Shorten(string? text) => text is null ? string.Empty : text.Length <= 40 ? text : text[..40] + "...";

    internal static string Invariant(long value) => value.ToString(CultureInfo.InvariantCulture);
}
