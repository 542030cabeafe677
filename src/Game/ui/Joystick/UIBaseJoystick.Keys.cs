using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The desktop keys of a control: a key going down presses it as a pointer pressed on its centre and held still
/// would, and its release lets go. Keys do nothing while a modal panel is open, a text field has the keyboard or a pointer holds the control.
/// </summary>
public abstract partial class UIBaseJoystick
{
    /// <summary>The key queries that press this control (set in the template).</summary>
    public HudKeys HudKeys;

    /// <summary>The label that shows the control's key (set in the template).</summary>
    public Text? KeyLabel;

    protected bool mKeyHeld;
    protected Vector2 mKeyScreen;

    /// <summary>A key holds the control now.</summary>
    public bool IsKeyHeld => mKeyHeld;

    /// <summary>Whether a new press may start: the subclasses keep one press across their family.</summary>
    protected virtual bool AcceptsPress() => true;

    /// <summary>Where the press is: the still key point while a key holds it, else the mouse.</summary>
    protected Vector2 PointerScreen() => mKeyHeld ? mKeyScreen : InputMgr.Instance?.GetMousePosition() ?? Vector2.Zero;

    protected void ShowKeyLabel()
    {
        if (KeyLabel is null || !Alive(KeyLabel)) return;
        KeyLabel.Text = HudKeyTable.Label(HudKeys);
        KeyLabel.SceneObject.SetActive(HudKeys != HudKeys.None);
    }

    /// <summary>Step 0 of the control's frame: a held key that was let go releases, a key that went down presses.</summary>
    protected void StepKeys()
    {
        if (HudKeys == HudKeys.None || !mIsInit) return;
        if (mKeyHeld)
        {
            if (!HudKeyTable.Held(HudKeys)) ReleaseKey();
            return;
        }
        if (InputMgr.Instance is not { } input || InputMgr.IsTyping() || !HudKeyTable.Down(input, HudKeys)) return;
        if (UIManager.Instance?.HasModalOpen() == true) return;
        PressKey();
    }

    /// <summary>The key's press: the same start as a pointer's, at the control's own centre.</summary>
    public void PressKey()
    {
        if (!mIsInit || !mCanMove || mIsStickDown || !AcceptsPress()) return;
        mKeyScreen = OmbrelAPI.UIPositionConvertScreenPos(Transform.Position);
        mKeyHeld = true;
        mIsStickDown = true;
        mStickOrigin = OmbrelAPI.ScreenPosConvertCanvasPos(mKeyScreen);
        MoveBegin(mKeyScreen);
    }

    /// <summary>The key's release: the same end as a pointer's.</summary>
    public void ReleaseKey()
    {
        if (!mKeyHeld) return;
        CallUp();
        StopJoystick();
    }
}
