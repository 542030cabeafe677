/*
 * Forwards every stick move to the input collector and notes the direction and down time of the
 * first move after each stop. CallMove does the recording and sending, and StopJoystick raises the
 * shared event and re-arms the recording. Presses are ignored while mCanMove is false.
 */
using System.Numerics;
using Engine;

/// <summary>A stick that records each press's first move; as kept, every move goes out with <see cref="SingleClickOptOrder"/>.</summary>
public class UIJoystickDoubleClick : UIBaseJoystick
{
    protected float mPrevStickDownTime;
    protected Vector2 mPrevStickDownDirection;
    protected OptOrder mCurrOptOrder = OptOrder.Move;
    public OptOrder SingleClickOptOrder = OptOrder.Move;
    protected bool mIsCheckDoubleClick;
    protected int mDashLeftCount = 1;

    /// <summary>Raised at every stop of a double-tap stick.</summary>
    public static event Action? UIJoustickUpCallBack
    {
        add => StickShared.Current.DoubleClickUp += value;
        remove => StickShared.Current.DoubleClickUp -= value;
    }

    internal static new void ResetForTests() => StickShared.Current.DoubleClickUp = null;

    public override void CallMove(Vector2 direction)
    {
        // Only StopJoystick clears this flag, so the block runs once between stops and later moves
        // leave the recorded values alone. It comes before the collector's null check, so the
        // first move is recorded even when there is nobody to send it to.
        if (!mIsCheckDoubleClick)
        {
            mIsCheckDoubleClick = true;
            mPrevStickDownDirection = direction;
            mPrevStickDownTime = mStickDownTime;
            mCurrOptOrder = SingleClickOptOrder;
        }
        if (mSelfInputMove is null) return;
        mSelfInputMove.SelfInputMove(direction, mCurrOptOrder, out bool taken);
        mDashLeftCount = taken ? 1 : 0;
        if (!taken) mCurrOptOrder = SingleClickOptOrder;
    }

    public override void Init(JoystickType joystickType)
    {
        mIsButton = false;
        mIsShowRotate = true;
        base.Init(joystickType);
    }

    public override void OnMouseDown(SceneObject area, Vector2 position, int id)
    {
        if (mCanMove) base.OnMouseDown(area, position, id);
    }

    public override void OnFingerEnter(SceneObject area, Vector2 position, int fingerId)
    {
        if (mCanMove) base.OnFingerEnter(area, position, fingerId);
    }

    public override void MoveBegin(Vector2 position)
    {
        mDashLeftCount = 1;
        base.MoveBegin(position);
    }

    public override void StopJoystick()
    {
        base.StopJoystick();
        Show(mRotateGo, false);
        // Handlers run after the base stop but before the two resets below, so the recording flag
        // still has the press's value while they execute.
        StickShared.Current.DoubleClickUp?.Invoke();
        mIsCheckDoubleClick = false;
        mDashLeftCount = 1;
    }
}
