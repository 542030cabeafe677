namespace Orvel.DataHandlers;

/// <summary>Marks a member of a data class, optionally under another name.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class DataMemberAttribute : Attribute
{
    public string? aliasName;

    public DataMemberAttribute()
    {
    }

    public DataMemberAttribute(string aliasName)
    {
        this.aliasName = aliasName;
    }
}
