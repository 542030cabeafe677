using System.Numerics;

/// <summary>The main scene's stick: tracks and draws only; others read <see cref="UIBaseJoystick.IsStickDown"/> and the points.</summary>
public class UIJoystickCity : UIBaseJoystick
{
    public override void CallMove(Vector2 direction)
    {
    }

    public override void CallUp()
    {
        SetWheelShow(false);
        Show(mRotateGo, false);
    }

    public override void Init(JoystickType joystickType)
    {
        mIsButton = false;
        mIsShowRotate = true;
        base.Init(joystickType);
        SetWheelShow(false);
    }

    public override void MoveBegin(Vector2 position)
    {
        base.MoveBegin(position);
        SetWheelShow(true);
    }
}
