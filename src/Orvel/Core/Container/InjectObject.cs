namespace Orvel;

/// <summary>Asks the container to fill the marked property after it has constructed the object.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class InjectObject : Attribute
{
}
