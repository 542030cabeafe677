/// <summary>Frame in which a hit's forced move is applied.</summary>
public enum BeHitTrun
{
    RelativeDir = 1,
    OppDir = 2,
    Attract = 3,
}
