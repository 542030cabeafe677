/// <summary>The side a character fights for, as bits.</summary>
[Flags]
public enum CampType
{
    None = 0,
    Player = 1,
    Enemy = 65536,
}
