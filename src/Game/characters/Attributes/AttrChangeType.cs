/// <summary>How a change applies to an attribute.</summary>
public enum AttrChangeType
{
    None = 0,
    Add = 1,
    Multiply = 2,
    SetValue = 3,
}
