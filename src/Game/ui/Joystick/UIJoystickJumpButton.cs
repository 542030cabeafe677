/// <summary>A button whose sends are kept apart by <see cref="JumpCD"/> seconds of unscaled time.</summary>
public class UIJoystickJumpButton : UIJoystickButton
{
    public float JumpCD;
    protected float mJumpLeftCD;

    protected override void Start()
    {
        base.Start();
        UpdateSelect(false);
    }

    protected override void Update()
    {
        if (!mIsThisTouchVaild) return;
        mJumpLeftCD = MathF.Max(0f, mJumpLeftCD - Engine.Time.UnscaledDeltaTime);
        base.Update();
    }

    /// <summary>The cooldown starts again with each order that goes out.</summary>
    public override void SendOpt()
    {
        if (mJumpLeftCD > 0f || mSelfInputMove is null || IsThisInputInvalid) return;
        base.SendOpt();
        mJumpLeftCD = JumpCD;
    }
}
