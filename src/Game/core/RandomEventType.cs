/// <summary>The battle progress that a stage's random event watches.</summary>
public enum RandomEventType
{
    TIMEBAR = 1,
    ENEMY_KILL_COUNT = 2,
    PLAYER_LEVEL = 3,
    PLAYER_HP = 4,
    CRYSTAL_HP = 5,
    TOWER_ALL_DESTROY = 6,
}
