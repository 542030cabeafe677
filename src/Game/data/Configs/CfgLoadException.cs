/// <summary>A config table text that the JSON reader could not read.</summary>
public sealed class CfgLoadException : Exception
{
    public CfgLoadException(string location, Exception innerException)
        : base($"Config table {location} could not be read: {innerException.Message}", innerException)
    {
        Location = location;
    }

    /// <summary>The text asset's location, "Configs/" + table name.</summary>
    public string Location { get; }
}
