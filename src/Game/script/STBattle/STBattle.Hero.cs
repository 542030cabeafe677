using NLua;
using Engine;

/// <summary>The hero's skills, weapon, attributes and revival.</summary>
public static partial class STBattle
{
    public const string NoSkillMgrError = "skillMgrComponent is null!!!";
    public const string WeaponFrontKey = "WeaponTransformFront";
    public const string WeaponBackKey = "WeaponTransformBack";

    static readonly OptOrder[] ActiveSlots = [OptOrder.Skill1, OptOrder.Skill2, OptOrder.Skill3];
    [ThreadStatic] static List<Skill>? t_skillScratch;
    static List<Skill> s_skillScratch => t_skillScratch ??= new List<Skill>();
    static readonly Skill s_emptySlot = new();

    /// <summary>Grants the skill at the level, then raises the hero's GetSkill trigger with its id.</summary>
    public static void SetSkill(int skillID, int level)
    {
        if (HeroSkills(nameof(SetSkill)) is not { } skills) return;
        skills.SetSkill(skillID, level);
        CharacterMgr.MainPlayer?.passiveSkillComponent?.OnPassiveSkillEvent(EPSTriggerType.GetSkill, null, skillID);
    }

    /// <summary>
    /// Swaps the weapon skill for the new one at the old one's level, puts the new model under both weapon roots,
    /// lets the hero's health bar show the new skill and records the weapon for resuming. A hero whose weapon skill cannot be removed keeps it, logged.
    /// </summary>
    public static void ChangePlayerCurEquipment(int newSkillID, string? weaponPath, string? weaponPos, string? weaponRot)
    {
        if (HeroSkills(nameof(ChangePlayerCurEquipment)) is not { } skills) return;
        var player = CharacterMgr.MainPlayer!;
        int oldID = skills.GetCurWeaponSkillId();
        int oldLevel = skills.GetSkill(oldID)?.skillLevel ?? 0;
        if (!skills.RemoveSkill(oldID))
        {
            Log.Error("ChangePlayerCurEquipment: the weapon skill " + oldID + " could not be removed, the weapon stays");
            return;
        }
        skills.SetSkill(newSkillID, 1);
        if (oldLevel > 1) skills.SetSkill(newSkillID, oldLevel);
        player.SwitchWeapon(CharacterRows.GlobalText(WeaponFrontKey), weaponPath, weaponPos, weaponRot);
        player.SwitchWeapon(CharacterRows.GlobalText(WeaponBackKey), weaponPath, weaponPos, weaponRot);
        player.GetChild<BloodBarComponent>()?.bloodBar?.SwitchWeaponSkillID(newSkillID);
        BattleLogic.Instance?.SaveWeaponChangeData(weaponPath, weaponPos, weaponRot);
    }

    /// <summary>Adds the amount to the hero's attribute named by its exact name or number; any other key changes nothing.</summary>
    public static void SetAttr(string? key, int amount)
    {
        if (Hero(nameof(SetAttr)) is not { } hero) return;
        if (AttrHashName.TryParse(key, out var attr)) hero.Attr.ChangeAttr(attr, amount, false);
    }

    public static bool RevivePlayer(bool changeCount) => Hero(nameof(RevivePlayer))?.Revive(changeCount) ?? false;

    /// <summary>Casts the active skill of slot 1, 2 or 3 with no aim and priority 0; another slot casts nothing.</summary>
    public static void CastSkillByOpt(int slot)
    {
        if (HeroSkills(nameof(CastSkillByOpt)) is not { } skills) return;
        skills.CastActiveSkill(0f, 0f, 0, slot is >= 1 and <= 3 ? ActiveSlots[slot - 1] : OptOrder.None);
    }

    /// <summary>{skillID, skillLevel} per active slot in slot order; an empty slot gives {0, 0}.</summary>
    public static LuaTable? GetPlayerActiveSkills()
    {
        if (HeroSkills(nameof(GetPlayerActiveSkills)) is not { } skills) return NewTable();
        s_skillScratch.Clear();
        for (int i = 0; i < ActiveSlots.Length; i++)
            s_skillScratch.Add(skills.mActiveSkills.TryGetValue(ActiveSlots[i], out var skill) ? skill : s_emptySlot);
        return SkillTable(s_skillScratch);
    }

    /// <summary>{skillID, skillLevel} per weapon or automatic skill, in the order they were gained.</summary>
    public static LuaTable? GetPlayerAutoSkills()
    {
        if (HeroSkills(nameof(GetPlayerAutoSkills)) is not { } skills) return NewTable();
        return SkillTable(skills.mAutoAndWeaponSkills.AsList());
    }

    /// <summary>{level, exp}: the hero's battle level and experience.</summary>
    public static LuaTable? GetBattlePlayerInfo()
    {
        var table = NewTable();
        if (Referee(nameof(GetBattlePlayerInfo)) is not { } logic || table is null) return table;
        table["level"] = logic.mPlayerLevel;
        table["exp"] = logic.mPlayerExp;
        return table;
    }

    static LuaTable? SkillTable(List<Skill> list)
    {
        var table = NewTable();
        if (table is not null) LuaHelper.SkillListToLuaTable(list, table);
        s_skillScratch.Clear();
        return table;
    }

    static SkillMgrComponent? HeroSkills(string member)
    {
        if (Hero(member) is not { } hero) return null;
        var skills = hero.GetChild<SkillMgrComponent>();
        if (skills is null) Log.Error(NoSkillMgrError);
        return skills;
    }
}
