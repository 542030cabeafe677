namespace Orvel;

/// <summary>A description of a config class, joined by <see cref="TypeUtility.GetDescription"/>.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, AllowMultiple = true, Inherited = false)]
public class DescriptionConfigAttribute(string desc) : Attribute
{
    public string Desc { get; } = desc;
}
