using System.Numerics;
using Engine;

/// <summary>Tracks how long it is held, carrying the time over a quick re-press; sends nothing.</summary>
public class UIHoldButton : UIBaseJoystick
{
    public float longPressDuration = 0.8f;
    public bool isContinueLastOpt = true;
    public float continueLastOptDuration = 0.08f;
    public float lastUpTime;
    public float lastContinueDownTime;
    public bool IsSyncTouch;
    public int Index;

    protected internal static bool mIsHasSyncTouch { get => StickShared.Current.PlainHoldSyncTouch; set => StickShared.Current.PlainHoldSyncTouch = value; }

    protected override void Awake() => Init(JoystickType);

    protected override void Start() => base.Start();

    public override void Init(JoystickType joystickType)
    {
        mIsButton = true;
        base.Init(joystickType);
    }

    /// <summary>While some button of the family holds a press, only a button marked sync-touch takes another.</summary>
    protected override bool AcceptsPress() => IsSyncTouch || !mIsHasSyncTouch;

    public override void MoveBegin(Vector2 position)
    {
        mIsHasSyncTouch = true;
        base.MoveBegin(position);
        if (isContinueLastOpt && mStickDownTime - lastUpTime > continueLastOptDuration) lastContinueDownTime = 0f;
    }

    protected override void Update()
    {
        if (mIsThisTouchVaild) base.Update();
    }

    public override void CallUp()
    {
        if (!isContinueLastOpt) return;
        float now = Engine.Time.UnscaledTime;
        lastUpTime = now;
        lastContinueDownTime += now - mStickDownTime;
    }

    /// <summary>Kept as found: the stop runs only with a carried hold time, a non-zero index and the flag set.</summary>
    public override void StopJoystick()
    {
        if (lastContinueDownTime == 0f || Index == 0 || !mIsHasSyncTouch) return;
        base.StopJoystick();
        mIsHasSyncTouch = false;
    }

    protected override void OnDisable() => StopJoystick();
}
