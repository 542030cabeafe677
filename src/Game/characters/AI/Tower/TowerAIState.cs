/// <summary>
/// Keys the tower's state machine, which starts in Idle when readied.
/// </summary>
public enum TowerAIState
{
    Idle = 0,
    Dead = 1,
}
