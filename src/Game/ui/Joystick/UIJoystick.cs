/*
 * Sends each direction that reaches CallMove to the input collector as a Move order, and shows the
 * light point object at rest while hiding it from press to stop. New presses are ignored while
 * mCanMove is false, and the per-frame step runs only during a battle.
 */
using System.Numerics;
using Engine;

/// <summary>The battle panel's movement stick: hands each move to the input collector with the Move bit.</summary>
public class UIJoystick : UIBaseJoystick
{
    protected int mDashLeftCount = 1;

    public override void CallMove(Vector2 direction)
    {
        if (mSelfInputMove is null) return;
        mSelfInputMove.SelfInputMove(direction, OptOrder.Move, out bool taken);
        // Holds 1 after a move the collector took and 0 after one it did not; a new press or a
        // stop puts it back to 1.
        mDashLeftCount = taken ? 1 : 0;
    }

    public virtual void CallSquat(bool squat)
    {
    }

    protected override void Awake() => Init(JoystickType);

    protected override void Start()
    {
        base.Start();
        Show(mLightPointGo, true);
    }

    protected override void OnDisable() => base.OnDisable();

    public override void Init(JoystickType joystickType)
    {
        mIsButton = true;
        mIsShowRotate = true;
        base.Init(joystickType);
    }

    public override void OnMouseDown(SceneObject area, Vector2 position, int id)
    {
        if (mCanMove) base.OnMouseDown(area, position, id);
    }

    public override void OnFingerEnter(SceneObject area, Vector2 position, int fingerId)
    {
        // Returning early also leaves the light point visible, since a refused finger starts no
        // press whose stop would show it again.
        if (!mCanMove) return;
        base.OnFingerEnter(area, position, fingerId);
        Show(mLightPointGo, false);
    }

    public override void MoveBegin(Vector2 position)
    {
        mDashLeftCount = 1;
        base.MoveBegin(position);
        Show(mLightPointGo, false);
    }

    protected override void Update()
    {
        if (BattleLogic.Instance is not { isBattling: true }) return;
        base.Update();
    }

    public override void StopJoystick()
    {
        base.StopJoystick();
        Show(mRotateGo, false);
        mDashLeftCount = 1;
        Show(mLightPointGo, true);
    }
}
