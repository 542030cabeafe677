/// <summary>Marks the table and row classes of the start-up config tables.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class CfgReaderConfigAttribute : Attribute
{
}
