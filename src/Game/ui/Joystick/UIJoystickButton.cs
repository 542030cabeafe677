using System.Numerics;

/// <summary>A button that may be dragged to aim; sends its order with the aim at release, at press or every frame.</summary>
public class UIJoystickButton : UIJoystickButtonBase
{
    public JoystickTriggerType JoystickTriggerType;

    /// <summary>Some button of this class family holds the press.</summary>
    protected internal static bool mIsHasSyncTouch { get => StickShared.Current.ButtonSyncTouch; set => StickShared.Current.ButtonSyncTouch = value; }

    protected override bool FamilySyncTouch { get => mIsHasSyncTouch; set => mIsHasSyncTouch = value; }

    public override void Init(JoystickType joystickType)
    {
        mIsShowRotate = true;
        base.Init(joystickType);
    }

    public override void MoveBegin(Vector2 position)
    {
        base.MoveBegin(position);
        if (JoystickTriggerType == JoystickTriggerType.Down) SendOpt();
    }

    protected override void WhileHeld()
    {
        OptPercent = new Vector2(mVX, mVY);
        if (JoystickTriggerType == JoystickTriggerType.LongPress) SendOpt();
    }

    public override void CallUp()
    {
        base.CallUp();
        if (JoystickTriggerType == JoystickTriggerType.Up) SendOpt();
    }

    public virtual void SendOpt()
    {
        if (mSelfInputMove is null || IsThisInputInvalid) return;
        mSelfInputMove.SelfOptOrder(OptOrder);
        mSelfInputMove.SelfOptSkill(OptOrder, OptPercent);
    }
}
