/// <summary>The aim indicator of a skill.</summary>
public enum IndicatorType
{
    None = 0,
    DiractionArrow = 1,
    DiractionSector60 = 2,
    DiractionSector120 = 3,
    TargetArea = 4,
    CubeArea = 5,
}
