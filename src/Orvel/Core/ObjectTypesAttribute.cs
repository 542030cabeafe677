namespace Orvel;

/// <summary>Lists the concrete config classes an authoring tool may offer for a polymorphic field.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public class ObjectTypesAttribute : Attribute
{
    public ObjectTypesAttribute(params Type[]? extraTypes)
    {
        this.extraTypes = extraTypes;
    }

    /// <summary>The interface or base class the listed classes implement; null unless a derived attribute says.</summary>
    public virtual Type? baseType { get; set; }

    public Type[]? extraTypes { get; set; }

    /// <summary>The distinct listed classes in the order of their first occurrence.</summary>
    public Type[] types => extraTypes?.Distinct().ToArray() ?? [];

    /// <summary>Whether a config document may put a value of this class in the marked field: by default any class of the base type.</summary>
    public virtual bool Admits(Type type) => baseType is null || baseType.IsAssignableFrom(type);
}
