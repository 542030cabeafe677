using System.Buffers;
using System.Text;
using System.Text.Json;

/// <summary>Reads one config table document through the table's generated reader.</summary>
internal static class CfgTableReader
{
    /// <summary>
    /// The table read from text, or null (after an error naming the table) when the text is missing or empty
    /// or holds no "Data". Text the reader cannot read raises <see cref="CfgLoadException"/> naming the table and the line.
    /// </summary>
    public static T? Read<T>(string location, string? text) where T : class, ICfgTable<T>
    {
        T? table = null;
        if (!string.IsNullOrWhiteSpace(text))
            table = Parse<T>(location, text);
        if (table is { HasData: true })
            return table;
        CfgLog.Error($"Config table {location} is missing or empty");
        return null;
    }

    private static T? Parse<T>(string location, string text) where T : class, ICfgTable<T>
    {
        var chars = text.AsSpan().TrimStart('\uFEFF');
        var buffer = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetByteCount(chars));
        var length = Encoding.UTF8.GetBytes(chars, buffer);
        var reader = new Utf8JsonReader(buffer.AsSpan(0, length), CfgJson.Options);
        try
        {
            if (!reader.Read())
                return null;
            var table = T.Read(ref reader);
            // The root value must be the whole text: anything after it is refused by the reader.
            reader.Read();
            return table;
        }
        catch (Exception e) when (IsTextFault(e))
        {
            throw new CfgLoadException(location, e, LineOf(buffer.AsSpan(0, length), reader.TokenStartIndex));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>
    /// What reading a text can raise: malformed JSON and values of the wrong kind (JSON errors), text the reader
    /// cannot turn into a string such as a lone surrogate escape (invalid operation), numbers out of range.
    /// </summary>
    private static bool IsTextFault(Exception e) =>
        e is JsonException or InvalidOperationException or FormatException or OverflowException or ArgumentException;

    /// <summary>The 1-based line of a byte offset.</summary>
    private static int LineOf(ReadOnlySpan<byte> text, long offset)
    {
        int end = (int)Math.Clamp(offset, 0, text.Length);
        return text[..end].Count((byte)'\n') + 1;
    }
}
