/*
 * Fixes baseType to IItem for the marked list: the getter always answers that type and the setter
 * discards any assignment.
 */
using Orvel;

namespace Character.Conditions;

/// <summary>Marks a list of condition checkers.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class ConditionTypesAttribute : ObjectTypesAttribute
{
    public ConditionTypesAttribute() : base()
    {
    }

    public override Type? baseType { get => typeof(IItem); set { } }
}
