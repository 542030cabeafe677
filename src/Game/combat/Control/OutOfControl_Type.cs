/// <summary>The kinds of control effect.</summary>
public enum OutOfControl_Type
{
    None = 0,
    Attract = 1,
    Vertigo = 2,
    Charming = 3,
    Confusion = 4,
}
