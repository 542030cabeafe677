namespace Engine;

/// <summary>Marks a non-public field of a component or of a plain serialisable class as part of its document.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class SerializedAttribute : Attribute
{
}
