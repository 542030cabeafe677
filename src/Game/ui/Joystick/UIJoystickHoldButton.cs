using System.Numerics;
using Engine;

/// <summary>Sends its short order every frame from the press and its long order once the carried hold time reaches
/// <see cref="longPressDuration"/>; a quick re-press keeps the hold time carried from the last release.</summary>
public class UIJoystickHoldButton : UIBaseJoystick
{
    public OptOrder OptOrder;
    public OptOrder shortOptOrder;
    public OptOrder longOptOrder;
    public SceneObject? UnSelect;
    public SceneObject? Select;
    public float longPressDuration = 0.2f;
    public bool isContinueLastOpt = true;
    public float continueLastOptDuration = 0.08f;
    public float lastUpTime;
    public float lastContinueDownTime;
    public bool IsThisInputInvalid;
    public Vector2 OptPercent;
    public bool IsSyncTouch;

    protected internal static bool mIsHasSyncTouch { get => StickShared.Current.HoldButtonSyncTouch; set => StickShared.Current.HoldButtonSyncTouch = value; }

    public event Action? UIBtnUpCallBack;

    public override void Init(JoystickType joystickType)
    {
        mIsButton = true;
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
        OptOrder = shortOptOrder;
        base.MoveBegin(position);
        UpdateSelect(true);
        if (isContinueLastOpt && mStickDownTime - lastUpTime > continueLastOptDuration) lastContinueDownTime = 0f;
    }

    protected override void Update()
    {
        if (!mIsThisTouchVaild) return;
        base.Update();
        if (!mIsStickDown) return;
        if (OptOrder == OptOrder.None) OptOrder = shortOptOrder;
        if (OptOrder == shortOptOrder
            && Engine.Time.UnscaledTime - mStickDownTime + lastContinueDownTime >= longPressDuration) OptOrder = longOptOrder;
        SendOpt();
    }

    public virtual void SendOpt()
    {
        if (mSelfInputMove is null || IsThisInputInvalid || OptOrder == OptOrder.None) return;
        mSelfInputMove.SelfOptOrder(OptOrder);
    }

    public override void CallUp()
    {
        UIBtnUpCallBack?.Invoke();
        OptOrder = OptOrder.None;
        if (!isContinueLastOpt) return;
        float now = Engine.Time.UnscaledTime;
        lastUpTime = now;
        lastContinueDownTime += now - mStickDownTime;
        if (lastContinueDownTime >= longPressDuration)
        {
            float frame = Engine.Time.UnscaledDeltaTime;
            lastContinueDownTime = frame < longPressDuration ? longPressDuration - frame : 0f;
        }
        if (lastContinueDownTime < 0f) lastContinueDownTime = 0f;
    }

    public override void StopJoystick()
    {
        base.StopJoystick();
        UpdateSelect(false);
        mIsHasSyncTouch = false;
    }
}
