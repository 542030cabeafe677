namespace Engine;

/// <summary>
/// Marks a non-public field of a component or of a plain serialisable class as part of its document. Name, when
/// given, is the field's name in documents; the field's own name is still read, for documents written before.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class SerializedAttribute : Attribute
{
    public SerializedAttribute()
    {
    }

    public SerializedAttribute(string name)
    {
        Name = name;
    }

    public string? Name { get; }
}
