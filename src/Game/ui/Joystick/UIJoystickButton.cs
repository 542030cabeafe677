using System.Numerics;
using Engine;

/// <summary>A button that may be dragged to aim; sends its order with the aim at release, at press or every frame.</summary>
public class UIJoystickButton : UIBaseJoystick
{
    public OptOrder OptOrder;
    public JoystickTriggerType JoystickTriggerType;
    public SceneObject? UnSelect;
    public SceneObject? Select;
    public bool IsThisInputInvalid;
    public Vector2 OptPercent;
    public bool IsSyncTouch;

    /// <summary>Some button of this class family holds the press.</summary>
    protected internal static bool mIsHasSyncTouch { get => StickShared.Current.ButtonSyncTouch; set => StickShared.Current.ButtonSyncTouch = value; }

    public event Action? UIBtnUpCallBack;

    public override void Init(JoystickType joystickType)
    {
        mIsButton = true;
        mIsShowRotate = true;
        base.Init(joystickType);
    }

    protected override void Start()
    {
        base.Start();
        UpdateSelect(false);
    }

    public void UpdateSelect(bool select)
    {
        Show(UnSelect, !select);
        Show(Select, select);
    }

    /// <summary>While some button of the family holds a press, only a button marked sync-touch takes another.</summary>
    protected override bool AcceptsPress() => IsSyncTouch || !mIsHasSyncTouch;

    public override void MoveBegin(Vector2 position)
    {
        mIsHasSyncTouch = true;
        IsThisInputInvalid = false;
        OptPercent = Vector2.Zero;
        base.MoveBegin(position);
        UpdateSelect(true);
        if (JoystickTriggerType == JoystickTriggerType.Down) SendOpt();
    }

    protected override void Update()
    {
        if (!mIsThisTouchVaild) return;
        base.Update();
        if (!mIsStickDown) return;
        OptPercent = new Vector2(mVX, mVY);
        if (JoystickTriggerType == JoystickTriggerType.LongPress) SendOpt();
    }

    public override void CallUp()
    {
        UIBtnUpCallBack?.Invoke();
        if (JoystickTriggerType == JoystickTriggerType.Up) SendOpt();
    }

    public override void StopJoystick()
    {
        base.StopJoystick();
        UpdateSelect(false);
        mIsHasSyncTouch = false;
    }

    public virtual void SendOpt()
    {
        if (mSelfInputMove is null || IsThisInputInvalid) return;
        mSelfInputMove.SelfOptOrder(OptOrder);
        mSelfInputMove.SelfOptSkill(OptOrder, OptPercent);
    }
}
