using System.Numerics;
using Engine;

/// <summary>
/// What the aim button and the hold button share: the order they send, the selected look while pressed, the
/// sync-touch rule of their family and the release callback.
/// </summary>
public abstract class UIJoystickButtonBase : UIBaseJoystick
{
    public OptOrder OptOrder;
    public SceneObject? UnSelect;
    public SceneObject? Select;
    public bool IsThisInputInvalid;
    public Vector2 OptPercent;
    public bool IsSyncTouch;

    public event Action? UIBtnUpCallBack;

    /// <summary>Some button of this class family holds the press (one flag per family).</summary>
    protected abstract bool FamilySyncTouch { get; set; }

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
    protected override bool AcceptsPress() => IsSyncTouch || !FamilySyncTouch;

    public override void MoveBegin(Vector2 position)
    {
        FamilySyncTouch = true;
        IsThisInputInvalid = false;
        OptPercent = Vector2.Zero;
        base.MoveBegin(position);
        UpdateSelect(true);
    }

    /// <summary>Steps the stick while this button's touch is valid, then <see cref="WhileHeld"/> while it is down.</summary>
    protected override void Update()
    {
        if (!mIsThisTouchVaild) return;
        base.Update();
        if (mIsStickDown) WhileHeld();
    }

    /// <summary>Each frame the button is held.</summary>
    protected abstract void WhileHeld();

    public override void CallUp() => UIBtnUpCallBack?.Invoke();

    public override void StopJoystick()
    {
        base.StopJoystick();
        UpdateSelect(false);
        FamilySyncTouch = false;
    }
}
