/*
 * Places, scales and shows the visible parts of the control for the press logic and for outside
 * callers. Parts that are null, because Init has not found them or the template lacks them, are
 * skipped. Temporary position and home are kept apart because StopJoystick sends a Moved stick
 * back to mOriginJoystickPos.
 */
using System.Numerics;
using Engine;
using Engine.UI;

public abstract partial class UIBaseJoystick
{
    public bool IsStickDown => mIsStickDown;

    public Vector2 CurTouchPos => mCurTouchPos;

    public Vector2 StickOrigin => mStickOrigin;

    public void SetJoystickType(JoystickType type) => JoystickType = type;

    /// <summary>
    /// False bars new presses only; one already under way runs on, as Update does not look at this
    /// flag.
    /// </summary>
    public void SetCanMove(bool canMove) => mCanMove = canMove;

    public void SetWheelShow(bool show)
    {
        if (WheelGo is not null && Alive(WheelGo)) WheelGo.SetActive(show);
    }

    /// <summary>Anchored position only; home stays.</summary>
    public void SetTempPosition(Vector2 position)
    {
        if (mJoystickRect is not null) mJoystickRect.AnchoredPosition = position;
    }

    /// <summary>Anchored position and new home.</summary>
    public void SetJoystickPosition(Vector2 position)
    {
        if (mJoystickRect is not null) mJoystickRect.AnchoredPosition = position;
        mOriginJoystickPos = position;
    }

    /// <summary>The stick scales; its touch area scales back so its footprint on screen stays.</summary>
    public void SetJoystickScale(float scale)
    {
        Transform.LocalScale = new Vector3(scale);
        // A stick scale of 2 gives the area 0.5. Zero has no inverse, so the area then keeps its
        // scale.
        if (TriggerAreaGo is not null && scale != 0f) TriggerAreaGo.Transform.LocalScale = new Vector3(1f / scale);
    }

    public void SetLightPointPos(float x, float y)
    {
        if (mLightPointRect is not null) mLightPointRect.AnchoredPosition = new Vector2(x, y);
        mLightPointPosX = x;
        mLightPointPosY = y;
    }

    /// <summary>Arrow, knob and range background together, each only when its flag differs.</summary>
    public void SetRotateShow(bool show)
    {
        Show(mRotateGo, show);
        Show(mLightPointGo, show);
        Show(mRangeBgGo, show);
    }

    public void SetRotateDir(float angle)
    {
        SetRotateShow(true);
        if (mRotateGo is not null) mRotateGo.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);
    }

    protected static void Show(SceneObject? go, bool show)
    {
        // StepStick can come here on every frame of a drag, so the comparison spares SetActive
        // calls that would change nothing.
        if (go is not null && Alive(go) && go.ActiveSelf != show) go.SetActive(show);
    }
}
