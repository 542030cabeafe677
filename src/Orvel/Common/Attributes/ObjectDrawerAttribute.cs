namespace Orvel;

/// <summary>Names the class that edits the field in the authoring tool.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public class ObjectDrawerAttribute(Type type) : Attribute
{
    public Type type { get; } = type;
}
