/*
 * Takes a press on an on-screen control from its start to its stop. A press comes from the
 * listeners set in BindListeners or from StepKeys; it sets mIsStickDown and mStickOrigin and calls
 * MoveBegin. Each frame Update asks TrackPointer for the point that still holds the control and
 * passes it to StepStick, which reports through CallMove. When nothing holds it any more, CallUp
 * and then StopJoystick end the press. None of this runs until Init has succeeded.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Base of every on-screen stick and button: tracks one pointer or finger from a press on the touch area to its
/// release, clamps the drag to <see cref="StickMaxRange"/> canvas units, applies the dead zone, moves knob and
/// arrow, scales in when pressed and announces every stop on <see cref="UIJoystickUpCallBack"/>.
/// Positions are lower-left canvas units.
/// </summary>
public abstract partial class UIBaseJoystick : Component
{
    const float ScaleInSeconds = 0.05f;
    const float SamePointSquare = 1e-10f;

    /// <summary>Raised at the end of every stop of any stick.</summary>
    public static event Action? UIJoystickUpCallBack
    {
        // The listeners live in the current game's StickShared, so a callback must be removed
        // under the same game context it was added in.
        add => StickShared.Current.JoystickUp += value;
        remove => StickShared.Current.JoystickUp -= value;
    }

    /// <summary>Tests drive the touch paths on the desktop by setting this (for their game) before the stick initialises.</summary>
    internal static bool? PCOptOverride { get => GameContext.Current.Local<TouchOverride>().Value; set => GameContext.Current.Local<TouchOverride>().Value = value; }

    sealed class TouchOverride : IHostAdopted
    {
        public bool? Value;
    }

    protected SceneObject? mJoystickGo;
    public SceneObject? TriggerAreaGo;
    public SceneObject? WheelGo;
    public JoystickType JoystickType;
    public float StickMaxRange = 106f;
    public float AutoScale = 1f;
    protected bool mIsInit;
    protected bool mIsButton;
    protected bool mIsShowRotate;
    protected RectTransform? mJoystickRect;
    protected RectTransform? mTriggerAreaRect;
    protected Vector2 mTriggerAreaSize;
    protected SceneObject? mLightPointGo;
    protected RectTransform? mLightPointRect;
    protected SceneObject? mRotateGo;
    protected RectTransform? mRotateRect;
    protected SceneObject? mRangeBgGo;
    protected Vector2 mOriginJoystickPos;
    protected float mOriginJoystickScale = 1f;
    protected bool mIsPCOpt = true;
    /// <summary>
    /// Dead zone in canvas units: a drag of this length or less is reported as zero.
    /// </summary>
    public float MinWalkDist;
    protected Vector2 mEnterTouchScreenPos;
    protected int mCurTouchID = -1;
    /// <summary>
    /// Finger that holds the control in touch mode; -1 when there is none.
    /// </summary>
    protected int mCurFingerID = -1;
    protected bool mIsStickDown;
    protected Vector2 mCurTouchPos;
    /// <summary>
    /// Canvas point the drag is measured from: the press point for a Moved stick, its own centre
    /// for a Fixed one or a key press.
    /// </summary>
    protected Vector2 mStickOrigin;
    protected Touch mCurTouch;
    protected float mLightPointPosX;
    protected float mLightPointPosY;
    protected float mStickDownTime;
    protected bool mCanMove = true;
    protected DownUpListener? mDownUpListener;
    protected EnterExitListener? mEnterExitListener;
    protected float mTempDist;
    protected float mVecX;
    protected float mVecY;
    protected float mVX;
    protected float mVY;
    /// <summary>
    /// While false, Update leaves the press alone, even its release check; MoveBegin sets it again
    /// for every new press.
    /// </summary>
    protected bool mIsThisTouchVaild = true;
    protected ISelfInputMove? mSelfInputMove;

    /// <summary>Tests record what a started stick sends.</summary>
    internal void UseInputForTests(ISelfInputMove input) => mSelfInputMove = input;

    public static void AddUpCallBack(Action callback) => UIJoystickUpCallBack += callback;

    public static void RemoveUpCallBack(Action callback) => UIJoystickUpCallBack -= callback;

    internal static void ResetForTests()
    {
        StickShared.Current.JoystickUp = null;
        PCOptOverride = null;
        UIJoystickButton.mIsHasSyncTouch = false;
        UIJoystickHoldButton.mIsHasSyncTouch = false;
        UIHoldButton.mIsHasSyncTouch = false;
        UIJoystickDoubleClick.ResetForTests();
    }

    public virtual void CallMove(Vector2 direction)
    {
    }

    public virtual void CallUp()
    {
    }

    protected override void Awake() => Init(JoystickType);

    /// <summary>
    /// Replaces whatever was set earlier, so UseInputForTests has to be called after Start to last.
    /// </summary>
    protected override void Start() => mSelfInputMove = SelfInputMgr.Instance;

    protected override void OnDisable()
    {
        // A disabled control gets no more updates to notice the release, so the press ends here.
        // CallUp is left out: listeners hear the stop, but no release is reported.
        if (mIsStickDown && !Game.IsDestroy) StopJoystick();
    }

    protected override void OnDestroy()
    {
        if (mIsStickDown && !Game.IsDestroy) StopJoystick();
    }

    public virtual void Init(JoystickType joystickType)
    {
        if (mIsInit) return;
        mJoystickGo = SceneObject;
        mJoystickRect = Transform as RectTransform;
        mOriginJoystickScale = Transform.LocalScale.X;
        if (WheelGo is null && Transform.Find("Wheel") is { } wheel) WheelGo = wheel.SceneObject;
        if (TriggerAreaGo is null && Transform.Find("TriggerArea") is { } area) TriggerAreaGo = area.SceneObject;
        // Without a touch area mIsInit stays false, and presses, keys and updates then do nothing.
        if (TriggerAreaGo is null)
        {
            Log.Error("UIBaseJoystick needs a TriggerArea: " + SceneObject.Name);
            return;
        }
        mTriggerAreaRect = TriggerAreaGo.Transform as RectTransform;
        mTriggerAreaSize = mTriggerAreaRect is null ? Vector2.Zero : mTriggerAreaRect.Rect.Size;
        mLightPointGo = Transform.Find("LightPoint")?.SceneObject;
        mLightPointRect = mLightPointGo?.Transform as RectTransform;
        mRangeBgGo = Transform.Find("RangeBg")?.SceneObject;
        mRotateGo = Transform.Find("Rotate")?.SceneObject;
        mRotateRect = mRotateGo?.Transform as RectTransform;
        SetRotateShow(false);
        // Home position and scale are taken as found at this moment; every stop goes back to them.
        mOriginJoystickPos = mJoystickRect?.AnchoredPosition ?? Vector2.Zero;
        mIsPCOpt = PCOptOverride ?? OmbrelAPI.GetIsPCOpt();
        JoystickType = joystickType;
        // mIsPCOpt must be settled by now, and a subclass must have set mIsButton, because the
        // listeners are chosen only once.
        BindListeners();
        mIsInit = true;
        ShowKeyLabel();
    }

    void BindListeners()
    {
        // The mouse and touch buttons need both press and release events. A touch stick listens
        // for enter alone, so a finger that slides onto the area starts it too; its end is found
        // by TrackPointer.
        if (mIsPCOpt || mIsButton)
        {
            mDownUpListener = DownUpListener.Get(TriggerAreaGo);
            if (mDownUpListener is null) return;
            if (mIsPCOpt)
            {
                mDownUpListener.onDown = (go, pos, id) => OnMouseDown(go, pos, id);
                mDownUpListener.onUp = (go, pos, id) => OnMouseUp(go, pos, id);
            }
            else
            {
                mDownUpListener.onDown = (go, pos, id) => OnFingerEnter(go, pos, id);
                mDownUpListener.onUp = (go, pos, id) => OnFingerExit(go, pos, id);
            }
            return;
        }
        mEnterExitListener = EnterExitListener.Get(TriggerAreaGo);
        if (mEnterExitListener is not null) mEnterExitListener.onEnter = (go, pos, id) => OnFingerEnter(go, pos, id);
    }

    public virtual void OnMouseDown(SceneObject area, Vector2 position, int id)
    {
        if (!AcceptsPress() || !mIsInit || !mCanMove) return;
        // An unfinished press is stopped first, so its listeners hear the end before the new one
        // begins.
        if (mIsStickDown) StopJoystick();
        if (InputMgr.Instance is not { } input || !input.IsMouseLeftPress()) return;
        mIsStickDown = true;
        if (JoystickType == JoystickType.Moved) mStickOrigin = OmbrelAPI.ScreenPosConvertCanvasPos(input.GetMousePosition());
        else if (JoystickType == JoystickType.Fixed) mStickOrigin = OwnCanvasPoint();
        MoveBegin(position);
    }

    public virtual void OnFingerEnter(SceneObject area, Vector2 position, int fingerId)
    {
        if (!AcceptsPress() || !mIsInit || !mCanMove) return;
        if (mIsStickDown) StopJoystick();
        if (mCurFingerID >= 0) return;
        var input = InputMgr.Instance;
        int count = input?.GetTouchCount() ?? 0;
        for (int i = 0; i < count; i++)
        {
            var touch = input!.GetTouch(i);
            if (touch.FingerId != fingerId) continue;
            mCurTouch = touch;
            break;
        }
        mCurFingerID = fingerId;
        mIsStickDown = true;
        if (JoystickType == JoystickType.Moved) mStickOrigin = OmbrelAPI.ScreenPosConvertCanvasPos(mCurTouch.Position);
        else if (JoystickType == JoystickType.Fixed) mStickOrigin = OwnCanvasPoint();
        MoveBegin(position);
    }

    public virtual void OnMouseUp(SceneObject area, Vector2 position, int id)
    {
        // CallUp goes first, so that an override can still read the press state that StopJoystick
        // clears.
        CallUp();
        StopJoystick();
    }

    public virtual void OnFingerExit(SceneObject area, Vector2 position, int fingerId)
    {
        CallUp();
        StopJoystick();
    }

    public virtual void MoveBegin(Vector2 position)
    {
        mIsThisTouchVaild = true;
        mStickDownTime = Engine.Time.UnscaledTime;
        // A range of zero or less means a control without a drag. Its press time is still noted,
        // since StepScale counts from it.
        if (StickMaxRange <= 0f) return;
        mEnterTouchScreenPos = position;
        mCurTouchPos = OmbrelAPI.ScreenPosConvertCanvasPos(position);
        if (JoystickType == JoystickType.Moved) SetTempPosition(mCurTouchPos);
    }

    public virtual void StopJoystick()
    {
        if (!mIsInit) return;
        // State is cleared before any callback, so code called from here already sees the control
        // as released. The zero move makes the receiver stop, and the shared listeners come last,
        // when knob, scale and home are back in place. There is no check for a running press, so
        // every call after Init notifies them.
        mIsStickDown = false;
        mKeyHeld = false;
        if (!mIsPCOpt)
        {
            mCurTouchID = -1;
            mCurFingerID = -1;
        }
        if (mIsShowRotate) SetRotateShow(false);
        if (StickMaxRange > 0f)
        {
            CallMove(Vector2.Zero);
            SetLightPointPos(0f, 0f);
        }
        if (AutoScale != 1f) SetJoystickScale(mOriginJoystickScale);
        if (JoystickType == JoystickType.Moved) SetJoystickPosition(mOriginJoystickPos);
        StickShared.Current.JoystickUp?.Invoke();
    }

    protected override void Update()
    {
        // Keys go first, so a key press begun in this frame is also tracked in it.
        StepKeys();
        if (!mIsInit || !mIsThisTouchVaild || !mIsStickDown) return;
        // This is the normal end of a touch stick, which has no release listener, and it also
        // catches a mouse release that raised no event.
        if (!TrackPointer(out var screen))
        {
            CallUp();
            StopJoystick();
            return;
        }
        if (StickMaxRange > 0f) StepStick(screen);
        if (AutoScale != 1f) StepScale();
    }

    /// <summary>Canvas point of the stick's own centre.</summary>
    Vector2 OwnCanvasPoint() => OmbrelAPI.ScreenPosConvertCanvasPos(OmbrelAPI.UIPositionConvertScreenPos(Transform.Position));

    /// <summary>The screen point that still holds the stick; false when nothing does.</summary>
    bool TrackPointer(out Vector2 screen)
    {
        screen = default;
        // A key outranks the pointer and holds one fixed point, so the mouse cannot drag a control
        // pressed by key.
        if (mKeyHeld)
        {
            screen = mKeyScreen;
            return true;
        }
        var input = InputMgr.Instance;
        if (input is null) return false;
        if (mIsPCOpt)
        {
            if (input.IsMouseLeftPress())
            {
                screen = input.GetMousePosition();
                return true;
            }
            // Desktop mode also follows a touch screen: with the left button up, the first touch
            // counts.
            if (input.GetTouchCount() > 0)
            {
                screen = input.GetTouch(0).Position;
                return true;
            }
            return false;
        }
        if (mCurFingerID < 0) return false;
        int count = input.GetTouchCount();
        for (int i = 0; i < count; i++)
        {
            var touch = input.GetTouch(i);
            // An ended touch may still be listed; skipping it lets the loop run out and report the
            // release.
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            if (touch.FingerId != mCurFingerID)
            {
                // A touch under another id is adopted if it lies on the very point where the press
                // began (1e-10 is the square of 0.00001). This keeps hold of the finger when the
                // listener's id and the touch's own differ.
                if (Vector2.DistanceSquared(touch.Position, mEnterTouchScreenPos) >= SamePointSquare) continue;
                mCurFingerID = touch.FingerId;
            }
            screen = touch.Position;
            return true;
        }
        mCurFingerID = -1;
        return false;
    }

    void StepStick(Vector2 screen)
    {
        float range = StickMaxRange;
        var c = OmbrelAPI.ScreenPosConvertCanvasPos(screen);
        mCurTouchPos = c;
        var offset = c - mStickOrigin;
        mVecX = offset.X;
        mVecY = offset.Y;
        float d = offset.Length();
        // At the origin there is no direction; zero is used rather than a division by zero.
        if (d > 0f)
        {
            mVX = mVecX / d;
            mVY = mVecY / d;
        }
        else
        {
            mVX = 0f;
            mVY = 0f;
        }
        // Inside the range the vector's length is the share of the range. With range 106, an
        // offset of (30, 40) has length 50 and sends about (0.28, 0.38), with the knob at (30,
        // 40). Beyond it the vector has length 1 and the knob stops on the rim: (0, 212) sends (0,
        // 1) and puts the knob at (0, 106). Update calls this only for a positive range.
        if (d < range)
        {
            mVX *= d / range;
            mVY *= d / range;
            mTempDist = d;
            SetLightPointPos(offset.X, offset.Y);
        }
        else
        {
            mTempDist = range;
            SetLightPointPos(mVX * range, mVY * range);
        }
        // Zero is sent rather than nothing, so a drag that falls back into the dead zone stops the
        // movement at once.
        CallMove(mTempDist > MinWalkDist ? new Vector2(mVX, mVY) : Vector2.Zero);
        if (!mIsShowRotate) return;
        if (mTempDist <= MinWalkDist)
        {
            SetRotateShow(false);
            return;
        }
        float a = UpAngle(offset);
        // UpAngle has no sign, so the side supplies it: a drag straight left turns the arrow to 90
        // degrees, straight right to -90.
        SetRotateDir(mVX < 0f ? a : -a);
    }

    /// <summary>Unsigned angle in degrees between up and v; 0 for a zero vector.</summary>
    static float UpAngle(Vector2 v)
    {
        float length = v.Length();
        if (length < 1e-15f) return 0f;
        // Rounding can push the ratio just past 1, where Acos would return NaN; the clamp prevents
        // that.
        return MathF.Acos(Math.Clamp(v.Y / length, -1f, 1f)) * (180f / MathF.PI);
    }

    void StepScale()
    {
        // Unscaled time, as in MoveBegin, so the growth does not depend on the game's time scale.
        float t = (Engine.Time.UnscaledTime - mStickDownTime) / ScaleInSeconds;
        if (t > 1f) return;
        float s0 = mOriginJoystickScale;
        // Grows linearly from the home scale: with home 1, AutoScale 1.2 and 0.025 s gone, t is
        // 0.5 and the scale 1.1.
        SetJoystickScale(s0 + t * (AutoScale - 1f) * s0);
    }
}
