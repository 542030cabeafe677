using System.Buffers;
using System.Text;
using System.Text.Json;

/// <summary>Reads one config table document through the table's generated reader.</summary>
internal static class CfgTableReader
{
    /// <summary>
    /// The table read from text, or null (after an error naming the table) when the text is missing or empty
    /// or holds no "Data". Text the reader cannot read raises <see cref="CfgLoadException"/>.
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
        try
        {
            var length = Encoding.UTF8.GetBytes(chars, buffer);
            var reader = new Utf8JsonReader(buffer.AsSpan(0, length), CfgJson.Options);
            if (!reader.Read())
                return null;
            var table = T.Read(ref reader);
            // The root value must be the whole text: anything after it is refused by the reader.
            reader.Read();
            return table;
        }
        catch (JsonException e)
        {
            throw new CfgLoadException(location, e);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
