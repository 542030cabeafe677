using Engine;

/// <summary>The desktop key queries an on-screen control answers; a control may answer several.</summary>
[Flags]
public enum HudKeys
{
    None = 0,
    Attack1 = 1,
    Jump = 2,
    SpSkill = 4,
    Skill1 = 8,
    Ultimate = 16,
    Switch1 = 32,
    Switch2 = 64,
    Switch3 = 128,
}

/// <summary>Reads the key queries behind <see cref="HudKeys"/>: pressed this frame, still held, and the key a control shows.</summary>
public static class HudKeyTable
{
    /// <summary>The queries in the order a control's label prefers them.</summary>
    static readonly (HudKeys Query, KeyCode[] Keys, string Label)[] Rows =
    [
        (HudKeys.Attack1, InputMgr.Attack1Keys, "J"),
        (HudKeys.Jump, InputMgr.JumpKeys, "K"),
        (HudKeys.SpSkill, InputMgr.SpSkillKeys, "L"),
        (HudKeys.Skill1, InputMgr.Skill1Keys, "U"),
        (HudKeys.Ultimate, InputMgr.UltimateKeys, "I"),
        (HudKeys.Switch1, InputMgr.Switch1Keys, "1"),
        (HudKeys.Switch2, InputMgr.Switch2Keys, "2"),
        (HudKeys.Switch3, InputMgr.Switch3Keys, "3"),
    ];

    /// <summary>True on the frame one of the queries answers.</summary>
    public static bool Down(InputMgr input, HudKeys keys) =>
        (keys.HasFlag(HudKeys.Attack1) && input.IsAttack1Down())
        || (keys.HasFlag(HudKeys.Jump) && input.IsJumpDown())
        || (keys.HasFlag(HudKeys.SpSkill) && input.IsSpSkillDown())
        || (keys.HasFlag(HudKeys.Skill1) && input.IsSkill1Down())
        || (keys.HasFlag(HudKeys.Ultimate) && input.IsUltimateDown())
        || (keys.HasFlag(HudKeys.Switch1) && input.IsSwitch1Down())
        || (keys.HasFlag(HudKeys.Switch2) && input.IsSwitch2Down())
        || (keys.HasFlag(HudKeys.Switch3) && input.IsSwitch3Down());

    /// <summary>True while a key of one of the queries is held.</summary>
    public static bool Held(HudKeys keys)
    {
        foreach (var row in Rows)
        {
            if ((keys & row.Query) != 0 && InputMgr.AnyHeld(row.Keys)) return true;
        }
        return false;
    }

    /// <summary>The key a control shows: the first key of its first query; empty for none.</summary>
    public static string Label(HudKeys keys)
    {
        foreach (var row in Rows)
        {
            if ((keys & row.Query) != 0) return row.Label;
        }
        return string.Empty;
    }
}
