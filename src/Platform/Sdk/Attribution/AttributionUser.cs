namespace Platform.Sdk.Attribution;

/// <summary>A user of the attribution SDK: an id and named aliases.</summary>
public sealed class AttributionUser
{
    public AttributionUser(string id)
    {
        Id = id ?? string.Empty;
    }

    public string Id { get; }

    public Dictionary<string, string> Aliases { get; } = new();

    public AttributionUser WithAlias(string name, string value)
    {
        Aliases[name] = value ?? string.Empty;
        return this;
    }
}
