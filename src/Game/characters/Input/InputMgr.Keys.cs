using Engine;
using EngineInput = Engine.Input;

/// <summary>The desktop key table: each query is true on the frame one of its keys goes down.</summary>
public sealed partial class InputMgr
{
    public bool IsJumpDown() => Down(KeyCode.K) || Down(KeyCode.Space);

    public bool IsAttack1Down() => Down(KeyCode.J);

    public bool IsAttack2Press() => Down(KeyCode.H);

    public bool IsGlidePress() => Down(KeyCode.G);

    public bool IsSpSkillDown() => Down(KeyCode.L) || Down(KeyCode.LeftShift);

    public bool IsSkill1Down() => Down(KeyCode.U) || Down(KeyCode.E);

    public bool IsUltimateDown() => Down(KeyCode.I) || Down(KeyCode.Q);

    public bool IsQTEDown() => Down(KeyCode.LeftControl) || Down(KeyCode.Q);

    public bool IsSwitch1Down() => Down(KeyCode.Alpha1);

    public bool IsSwitch2Down() => Down(KeyCode.Alpha2);

    public bool IsSwitch3Down() => Down(KeyCode.Alpha3);

    public bool IsBlessingCastDown() => Down(KeyCode.Y);

    public bool IsTestStatePress() => Down(KeyCode.O);

    public bool IsEscDown() => Down(KeyCode.Escape);

    public bool IsF1Down() => Down(KeyCode.F1);

    public bool IsF2Down() => Down(KeyCode.F2);

    public bool IsF3Down() => Down(KeyCode.F3);

    public bool IsPauseAIDown() => Down(KeyCode.F4);

    public bool IsSpaceDown() => Down(KeyCode.Space);

    public bool IsLeftShiftDown() => Down(KeyCode.LeftShift);

    static bool Down(KeyCode key) => EngineInput.GetKeyDown(key);
}
