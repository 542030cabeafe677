/// <summary>
/// Keys under which FollowerAI registers its state objects in its FSM.
/// </summary>
public enum FollowerAIState
{
    Idle = 0,
    Back = 1,
    Search = 2,
    Dead = 3,
    OutOfCtrl = 4,
    FollowMaster = 5,
    PickUp = 6,
    StayForm = 7,
}
