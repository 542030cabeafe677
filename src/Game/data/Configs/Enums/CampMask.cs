/// <summary>Camps a hit may strike, combined by bitwise or.</summary>
[Flags]
public enum CampMask
{
    None = 0,
    Self = 2,
    Teammate = 4,
    Enemy = 8,
}
