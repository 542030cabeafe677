/// <summary>Which spawn-point table of the stage a point id names.</summary>
public enum BornMode
{
    Fixed = 1,
    Random = 2,
}
