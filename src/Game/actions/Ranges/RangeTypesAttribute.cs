namespace Orvel.AM.Ranges;

/// <summary>Marks a field that holds a range shape.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class RangeTypesAttribute : ObjectTypesAttribute
{
    public RangeTypesAttribute() : base()
    {
    }

    public override Type? baseType { get => typeof(IItem); set { } }
}
