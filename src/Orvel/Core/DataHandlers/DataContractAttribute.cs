namespace Orvel.DataHandlers;

/// <summary>Marks a data class; child names give it several files.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class DataContractAttribute : Attribute
{
    public string[]? childNames;
    public bool genericAllField;
    public bool genericFile = true;

    public DataContractAttribute()
    {
    }

    public DataContractAttribute(params string[] childNames)
    {
        this.childNames = childNames;
    }

    /// <summary>True when at least one child name is given.</summary>
    public bool isMulti => childNames is { Length: > 0 };
}
