/*
 * Picks between a short and a long order by how long the button has been held, counting time
 * carried over from the previous press. MoveBegin starts with the short order, WhileHeld switches
 * to the long one and sends each frame, and CallUp clears the order and stores the time to carry.
 */
using System.Numerics;

/// <summary>Sends its short order every frame from the press and its long order once the carried hold time reaches
/// <see cref="longPressDuration"/>; a quick re-press keeps the hold time carried from the last release.</summary>
public class UIJoystickHoldButton : UIJoystickButtonBase
{
    public OptOrder shortOptOrder;
    public OptOrder longOptOrder;
    public float longPressDuration = 0.2f;
    public bool isContinueLastOpt = true;
    public float continueLastOptDuration = 0.08f;
    public float lastUpTime;
    public float lastContinueDownTime;

    protected internal static bool mIsHasSyncTouch { get => StickShared.Current.HoldButtonSyncTouch; set => StickShared.Current.HoldButtonSyncTouch = value; }

    protected override bool FamilySyncTouch { get => mIsHasSyncTouch; set => mIsHasSyncTouch = value; }

    public override void MoveBegin(Vector2 position)
    {
        OptOrder = shortOptOrder;
        base.MoveBegin(position);
        // The carried time survives only if this press began within continueLastOptDuration of the
        // last release.
        if (isContinueLastOpt && mStickDownTime - lastUpTime > continueLastOptDuration) lastContinueDownTime = 0f;
    }

    protected override void WhileHeld()
    {
        if (OptOrder == OptOrder.None) OptOrder = shortOptOrder;
        // The switch goes one way: once the long order is set, this test fails for the rest of the
        // press.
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
        base.CallUp();
        // Cleared after the base call, so release callbacks still see the order that was being
        // sent.
        OptOrder = OptOrder.None;
        if (!isContinueLastOpt) return;
        float now = Engine.Time.UnscaledTime;
        lastUpTime = now;
        lastContinueDownTime += now - mStickDownTime;
        if (lastContinueDownTime >= longPressDuration)
        {
            float frame = Engine.Time.UnscaledDeltaTime;
            // Keeps the carry one frame short of the threshold: with 0.2 and a 0.016 frame it
            // becomes 0.184, so a quick re-press reaches the long order after about 0.016 seconds.
            lastContinueDownTime = frame < longPressDuration ? longPressDuration - frame : 0f;
        }
        if (lastContinueDownTime < 0f) lastContinueDownTime = 0f;
    }
}
