using Newtonsoft.Json;

/// <summary>Reads one config table document with the JSON reader's default settings.</summary>
internal static class CfgTableReader
{
    /// <summary>
    /// The table read from text, or null (after an error naming the table) when the text is missing or empty
    /// or holds no "Data". Text the reader cannot read raises <see cref="CfgLoadException"/>.
    /// </summary>
    public static T? Read<T>(string location, string? text) where T : class, ICfgTable
    {
        T? table = null;
        if (!string.IsNullOrWhiteSpace(text))
        {
            try
            {
                table = JsonConvert.DeserializeObject<T>(text);
            }
            catch (JsonException e)
            {
                throw new CfgLoadException(location, e);
            }
        }
        if (table is { HasData: true })
            return table;
        CfgLog.Error($"Config table {location} is missing or empty");
        return null;
    }
}
