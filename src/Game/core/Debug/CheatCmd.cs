using System.Globalization;
using Engine;

/// <summary>
/// Runs one debug command line: the first word (lower-cased) picks the command, the second, where one is taken, is
/// its argument; further words are ignored. A command that cannot run (no argument, no number, no battle or hero)
/// logs an error naming itself, changes nothing and answers false; every other line answers true.
/// </summary>
public static class CheatCmd
{
    public const string JoystickTip = "OnUpdateJoystickValue！";
    public const string WeakTip = "OnWeakPlayer！";
    public const string NoSkillCDOnTip = "进入无CD模式";
    public const string NoSkillCDOffTip = "退出无CD模式";
    public const string JoystickPath = "Root/UIJoystick";
    public const float TipSeconds = 2f;

    public static bool ExecCheatCmd(string? cmd)
    {
        if (string.IsNullOrEmpty(cmd)) return true;
        var words = cmd.Split(' ');
        string command = words[0].ToLowerInvariant();
        string? argument = words.Length > 1 ? words[1] : null;
        switch (command)
        {
            case "win": return OnForceWin();
            case "lose": return OnForceLose();
            case "weak": return OnWeakPlayer();
            case "joystick": return Float(command, argument, out float distance) && OnUpdateJoystickValue(distance);
            case "skillcd": return Int(command, argument, out int mode) && OnNoSkillCD(mode == 0);
            case "battle_exp": return Int(command, argument, out int exp) && AddBattleExp(exp);
            case "addbuff": return Int(command, argument, out int buff) && AddBuff(buff);
            case "tower_hp": return Int(command, argument, out int hp) && SetTowerHP(hp);
            default: return true;
        }
    }

    /// <summary>The hero of the battle, or none.</summary>
    public static Player? GetSelfPlayer() => CharacterMgr.MainPlayer;

    public static bool OnForceWin() => Referee("win") is { } logic && End(logic, 1);

    public static bool OnForceLose() => Referee("lose") is { } logic && End(logic, 2);

    /// <summary>Sets the battle panel's stick threshold when the panel is open; the tip shows in any case.</summary>
    public static bool OnUpdateJoystickValue(float value)
    {
        if (UIManager.Instance?.FindUIByName(BattleSceneCtl.BattlePanelName) is { ActiveSelf: true } panel
            && panel.Transform.Find(JoystickPath)?.SceneObject.GetComponent<UIJoystick>() is { } stick)
        {
            stick.MinWalkDist = value;
        }
        Tip(JoystickTip);
        return true;
    }

    /// <summary>Attack 1, then maximum and current health 10, then the tip.</summary>
    public static bool OnWeakPlayer()
    {
        if (Hero("weak") is not { } hero) return false;
        hero.Attr.SetAttr(AttrHash.AttackVal, 1f);
        hero.Attr.SetAttr(AttrHash.HPMax, 10f);
        hero.Attr.SetAttr(AttrHash.HPCur, 10f);
        Tip(WeakTip);
        return true;
    }

    /// <summary>Switches the no-cooldown mode of the hero's skills (when a hero exists) and of the referee.</summary>
    public static bool OnNoSkillCD(bool value)
    {
        if (Referee("skillcd") is not { } logic) return false;
        if (GetSelfPlayer() is { IsNodeDestroy: false } hero)
        {
            hero.GetChild<SkillMgrComponent>()?.SetNoSkillCD(value);
            Tip(value ? NoSkillCDOnTip : NoSkillCDOffTip);
        }
        logic.mNoSkillCDModel = value;
        return true;
    }

    public static bool AddBattleExp(int value)
    {
        if (Referee("battle_exp") is not { } logic) return false;
        logic.mPlayerExp += value;
        return true;
    }

    /// <summary>The buff on the hero as a local buff, the hero its top caster, source, caster and holder.</summary>
    public static bool AddBuff(int value)
    {
        if (Hero("addbuff") is not { } hero) return false;
        if (Buffs.BuffMgr.Instance is not { } buffs) return Fail("addbuff", "no buff manager");
        int id = hero.NodeID;
        buffs.AddBuff(value, true, id, id, id, id);
        return true;
    }

    /// <summary>The current health of every tower that is not dead.</summary>
    public static bool SetTowerHP(int value)
    {
        if (CharacterMgr.Instance is not { } characters) return Fail("tower_hp", "no battle is running");
        var towers = characters.GetAllTowersList();
        for (int i = 0; i < towers.Count; i++)
        {
            if (!towers[i].IsDead) towers[i].Attr.SetAttr(AttrHash.HPCur, value);
        }
        return true;
    }

    static bool End(BattleLogic logic, int result)
    {
        logic.OnGameResult(result);
        return true;
    }

    static void Tip(string text) => STCore.ShowCommonTips(text, TipSeconds, false);

    static BattleLogic? Referee(string command)
    {
        if (BattleLogic.Instance is { } logic) return logic;
        Fail(command, "no battle is running");
        return null;
    }

    static Player? Hero(string command)
    {
        if (GetSelfPlayer() is { IsNodeDestroy: false } hero) return hero;
        Fail(command, "the battle has no hero");
        return null;
    }

    static bool Int(string command, string? argument, out int value)
    {
        if (int.TryParse(argument, NumberStyles.Integer, CultureInfo.InvariantCulture, out value)) return true;
        return Fail(command, "the argument is not an integer: \"" + argument + "\"");
    }

    static bool Float(string command, string? argument, out float value)
    {
        if (float.TryParse(argument, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value)) return true;
        return Fail(command, "the argument is not a number: \"" + argument + "\"");
    }

    static bool Fail(string command, string reason)
    {
        Log.Error("CheatCmd " + command + ": " + reason);
        return false;
    }
}
