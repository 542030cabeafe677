/// <summary>A config table text that the JSON reader could not read.</summary>
public sealed class CfgLoadException : Exception
{
    public CfgLoadException(string location, Exception innerException, int line)
        : base($"Config table {location} could not be read: {innerException.Message} (line {line})", innerException)
    {
        Location = location;
        Line = line;
    }

    /// <summary>The text asset's location, "Configs/" + table name.</summary>
    public string Location { get; }

    /// <summary>The 1-based line the reader stood on when it failed.</summary>
    public int Line { get; }
}
