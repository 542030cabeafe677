using System.Numerics;
using Engine;
using EngineInput = Engine.Input;

/// <summary>
/// The keyboard, mouse and touch of this rendered frame: the raw direction axes with a double-press dash on them,
/// and the key, mouse and touch queries of the desktop controls.
/// </summary>
public sealed partial class InputMgr : MonoSingleton<InputMgr>
{
    const float PressedSquare = 1e-10f;
    const float ParallelProductSquare = 1e-15f;

    /// <summary>The raw axes of this rendered frame.</summary>
    public Vector2 movement;

    public float mouseX;
    public bool mouseXIsMouseDevice;
    public float mouseY;
    public bool mouseYIsMouseDevice;

    /// <summary>The current press was detected as a dash.</summary>
    public bool Dash;

    bool mIsMovementPress;
    int mDashStep;
    float mPrevMoveStartTime;
    Vector2 mPrevMoveDirection;

    protected override void InitSingleton()
    {
    }

    /// <summary>The rendered frame whose step has run.</summary>
    int mSteppedFrame = -1;

    protected override void Update() => StepFrame();

    /// <summary>
    /// The frame's step, once per rendered frame: at the first movement query of the frame or at this component's
    /// update, whichever comes first, so a reader updated before this component still gets this frame's axes.
    /// </summary>
    void StepFrame()
    {
        int frame = Time.FrameCount;
        if (frame == mSteppedFrame) return;
        mSteppedFrame = frame;
        movement = IsTyping() ? Vector2.Zero : new Vector2(EngineInput.GetAxisRaw(EngineInput.HorizontalAxis), EngineInput.GetAxisRaw(EngineInput.VerticalAxis));
        bool pressed = movement.LengthSquared() >= PressedSquare;
        if (!mIsMovementPress && pressed) OnPressStart();
        else if (mIsMovementPress && !pressed) OnPressEnd();
    }

    /// <summary>A second press soon after the first and in a similar direction is a dash.</summary>
    void OnPressStart()
    {
        mIsMovementPress = true;
        float t = Time.UnscaledTime;
        Dash = false;
        if (mDashStep == 1 && mPrevMoveStartTime != 0f)
        {
            float since = t - mPrevMoveStartTime;
            Dash = since >= 0f && since <= GlobalDefine.InputDoubleClickCheckTimePc
                && AngleDegrees(mPrevMoveDirection, movement) <= GlobalDefine.InputDoubleClickCheckAnglePc;
        }
        if (mDashStep == 0) mDashStep = 1;
        mPrevMoveDirection = movement;
        mPrevMoveStartTime = t;
    }

    /// <summary>A dash, or a first press held too long, starts the count again.</summary>
    void OnPressEnd()
    {
        mIsMovementPress = false;
        if (Dash || (mDashStep == 1 && Time.UnscaledTime - mPrevMoveStartTime > GlobalDefine.InputDoubleClickCheckTimePc)) mDashStep = 0;
        movement = Vector2.Zero;
        Dash = false;
    }

    static float AngleDegrees(Vector2 a, Vector2 b)
    {
        float product = a.Length() * b.Length();
        if (product < ParallelProductSquare) return 0f;
        return MathF.Acos(Math.Clamp(Vector2.Dot(a, b) / product, -1f, 1f)) * (180f / MathF.PI);
    }

    public void ResetDashState()
    {
        Dash = false;
        mPrevMoveDirection = Vector2.Zero;
        mDashStep = 0;
        mPrevMoveStartTime = 0f;
    }

    public bool IsMovementPress()
    {
        StepFrame();
        return !IsTyping() && (EngineInput.GetAxisRaw(EngineInput.HorizontalAxis) != 0f || EngineInput.GetAxisRaw(EngineInput.VerticalAxis) != 0f);
    }

    public Vector2 GetMousePosition() => EngineInput.MousePosition;

    public Vector2 GetMouseScroll() => EngineInput.MouseScrollDelta;

    public bool IsMouseLeftPress() => EngineInput.GetMouseButton(0);

    public bool IsMouseRightPress() => EngineInput.GetMouseButton(1);

    public int GetTouchCount() => EngineInput.TouchCount;

    /// <summary>The touch at index, or a record of zeros when there is no such touch.</summary>
    public Touch GetTouch(int index) => (uint)index < (uint)EngineInput.TouchCount ? EngineInput.GetTouch(index) : default;
}
