/// <summary>How a skill picks its target.</summary>
public enum BattleFindTarget
{
    DistanceNear = 0,
    DistanceFar = 1,
    Random = 2,
    HPMost = 3,
    HPLeast = 4,
    HPPercentMost = 5,
    HPPercentLeast = 6,
}
