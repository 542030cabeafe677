/*
 * Maps desktop keys to game actions. Each action query ends in Down, which asks the engine for the
 * key-down edge, either directly for one key or through AnyDown for a table of alternatives.
 * AnyHeld takes the same kind of table but reads the hold state. No state is kept here, so asking
 * twice in one frame consumes nothing.
 */
using Engine;
using EngineInput = Engine.Input;

/// <summary>The desktop key table: each query is true on the frame one of its keys goes down.</summary>
public sealed partial class InputMgr
{
    public static readonly KeyCode[] JumpKeys = [KeyCode.K, KeyCode.Space];
    public static readonly KeyCode[] Attack1Keys = [KeyCode.J];
    public static readonly KeyCode[] SpSkillKeys = [KeyCode.L, KeyCode.LeftShift];
    public static readonly KeyCode[] Skill1Keys = [KeyCode.U, KeyCode.E];
    /// <summary>
    /// Q also answers IsQTEDown, so one press of Q turns both queries true in the same frame.
    /// </summary>
    public static readonly KeyCode[] UltimateKeys = [KeyCode.I, KeyCode.Q];
    public static readonly KeyCode[] Switch1Keys = [KeyCode.Alpha1];
    public static readonly KeyCode[] Switch2Keys = [KeyCode.Alpha2];
    public static readonly KeyCode[] Switch3Keys = [KeyCode.Alpha3];

    public bool IsJumpDown() => AnyDown(JumpKeys);

    public bool IsAttack1Down() => AnyDown(Attack1Keys);

    /// <summary>
    /// Reads the key-down edge despite its name: holding H gives true for one frame, not for the
    /// whole hold.
    /// </summary>
    public bool IsAttack2Press() => Down(KeyCode.H);

    public bool IsGlidePress() => Down(KeyCode.G);

    public bool IsSpSkillDown() => AnyDown(SpSkillKeys);

    public bool IsSkill1Down() => AnyDown(Skill1Keys);

    public bool IsUltimateDown() => AnyDown(UltimateKeys);

    public bool IsQTEDown() => Down(KeyCode.LeftControl) || Down(KeyCode.Q);

    public bool IsSwitch1Down() => AnyDown(Switch1Keys);

    public bool IsSwitch2Down() => AnyDown(Switch2Keys);

    public bool IsSwitch3Down() => AnyDown(Switch3Keys);

    public bool IsBlessingCastDown() => Down(KeyCode.Y);

    public bool IsTestStatePress() => Down(KeyCode.O);

    public bool IsEscDown() => Down(KeyCode.Escape);

    public bool IsF1Down() => Down(KeyCode.F1);

    public bool IsF2Down() => Down(KeyCode.F2);

    public bool IsF3Down() => Down(KeyCode.F3);

    public bool IsPauseAIDown() => Down(KeyCode.F4);

    public bool IsSpaceDown() => Down(KeyCode.Space);

    public bool IsLeftShiftDown() => Down(KeyCode.LeftShift);

    /// <summary>True while a text field has the keyboard: the keys then type and press nothing.</summary>
    public static bool IsTyping() =>
        Engine.UI.EventSystem.Current?.CurrentSelectedObject?.GetComponent<Engine.UI.InputFieldBase>() is { IsFocused: true };

    /// <summary>True while one of the keys is held.</summary>
    public static bool AnyHeld(KeyCode[] keys)
    {
        // Stays true while keys overlap: with K and Space held, releasing K changes nothing. An
        // empty table gives false.
        for (int i = 0; i < keys.Length; i++)
        {
            if (EngineInput.GetKey(keys[i])) return true;
        }
        return false;
    }

    static bool AnyDown(KeyCode[] keys)
    {
        // A held key does not mask another: with K already down, pressing Space makes IsJumpDown
        // true again.
        for (int i = 0; i < keys.Length; i++)
        {
            if (Down(keys[i])) return true;
        }
        return false;
    }

    static bool Down(KeyCode key) => EngineInput.GetKeyDown(key);
}
