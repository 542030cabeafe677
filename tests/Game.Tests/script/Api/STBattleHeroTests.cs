/*
 * Calls the static STBattle script API against a running battle and checks what changed in the
 * hero's components, the battle record, the host's events and the log. Each test opens its own
 * host with Running, and Hero and Skills then look the current player up anew on each read, so
 * they have to be read after Running. Effects that need time are awaited by stepping the host, the
 * others are asserted right after the call.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Script.Api;

using static BattleApiHost;

/// <summary>The hero through the battle script API: skills, the weapon swap, attributes.</summary>
public sealed class STBattleHeroTests
{
    const string Model = "Characters/Weapons/Sword";

    // The new weapon takes the old one's level: granted at 1, then raised to the old level when it was above 1.
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_weapon_swap_keeps_the_old_level_puts_the_model_on_both_roots_and_saves_the_resume_record(int oldLevel)
    {
        // The blood bar has to exist before the swap, because its skillId is compared with the new
        // weapon afterwards.
        using var host = Running();
        host.RunUntil(() => Hero.GetChild<BloodBarComponent>()?.bloodBar is not null);
        if (oldLevel > 1) Assert.True(Skills.SetSkill(OldWeapon, oldLevel));

        STBattle.ChangePlayerCurEquipment(NewWeapon, Model, "(0,1,0)", "(0,0,0)");
        // The model shows up over later steps. Requiring exactly one child at (0,1,0) under both
        // roots waits for the new model and also proves that no earlier one is left beside it.
        host.RunUntil(() => Roots().All(r => r.ChildCount == 1 && r.GetChild(0).LocalPosition == new Vector3(0f, 1f, 0f)));

        Assert.Equal(NewWeapon, Skills.GetCurWeaponSkillId());
        Assert.Equal(oldLevel, Skills.GetSkill(NewWeapon)!.skillLevel);
        Assert.Null(Skills.GetSkill(OldWeapon));
        Assert.Equal(NewWeapon, Hero.GetChild<BloodBarComponent>()!.bloodBar!.skillId);
        var record = STBattle.GetCurBattleData();
        Assert.Equal((Model, "(0,1,0)", "(0,0,0)"), (record.weaponPath, record.weaponPos, record.weaponRot));
        Assert.NotNull(STBattle.GetCurBattleRevertData());
        Assert.Contains(host.Events(), e => e.StartsWith("SaveBattle", StringComparison.Ordinal));
    }

    /// <summary>
    /// The root paths come from the global text rows under the two weapon keys, so this follows the
    /// configuration instead of fixed node names.
    /// </summary>
    static Transform[] Roots() =>
        [Hero.transform!.Find(CharacterRows.GlobalText(STBattle.WeaponFrontKey))!, Hero.transform!.Find(CharacterRows.GlobalText(STBattle.WeaponBackKey))!];

    [Fact]
    public void Without_a_skill_component_the_swap_and_the_grant_log_and_change_nothing()
    {
        using var host = Running();
        // Taken before the removal, since the Skills property throws once the hero has no such
        // child; the detached component is inspected at the end.
        var skills = Skills;
        Hero.RemoveChild(skills);
        string? before = STBattle.GetCurBattleData().weaponPath;

        STBattle.ChangePlayerCurEquipment(NewWeapon, Model, "(0,0,0)", "(0,0,0)");
        STBattle.SetSkill(20001, 1);

        // One error from each of the two calls, hence exactly 2.
        Assert.Equal(2, host.Logs.Messages(LogType.Error).Count(m => m == STBattle.NoSkillMgrError));
        Assert.Equal(before, STBattle.GetCurBattleData().weaponPath);
        Assert.Equal(OldWeapon, skills.GetCurWeaponSkillId());
        Assert.Null(skills.GetSkill(20001));
    }

    [Fact]
    public void A_granted_skill_raises_the_get_skill_trigger_with_its_id()
    {
        using var host = Running();
        var raised = new List<(EPSTriggerType, int)>();
        // Subscribed before the grant, because the trigger is raised during SetSkill.
        Hero.passiveSkillComponent!.OnPSEvent += (trigger, _, parameter) => raised.Add((trigger, parameter));

        STBattle.SetSkill(20001, 1);

        Assert.Equal(1, Skills.GetSkill(20001)!.skillLevel);
        Assert.Contains((EPSTriggerType.GetSkill, 20001), raised);
    }

    [Fact]
    public void The_talent_of_the_record_is_granted_when_the_hero_enters()
    {
        // The talent is put on the record before Running, as entering the battle is what grants
        // it.
        var record = Battle.Entry.BattleEntryHost.Record();
        record.talentSkillId = 30001;
        record.talentSkillLevel = 1;
        using var host = Running(record);

        Assert.Equal(1, Skills.GetSkill(30001)?.skillLevel);
    }

    // Slots 1 to 3 are the three active slots; any other number casts nothing.
    [Theory]
    [InlineData(1, true)]
    [InlineData(4, false)]
    [InlineData(0, false)]
    public void Only_slots_one_to_three_cast_an_active_skill(int slot, bool casts)
    {
        using var host = Running();
        STBattle.SetSkill(20002, 1);
        // Confirms that slot 1 is filled, so the missing cast for slots 4 and 0 can't be blamed on
        // an absent skill.
        Assert.Equal(20002, Skills.GetSkillByOptOrder(OptOrder.Skill1)!.skillID);

        STBattle.CastSkillByOpt(slot);

        Assert.Equal(casts, host.Events().Contains("CastActiveSkill:20002,1"));
    }

    /// <summary>
    /// "103" resolves to the same attribute as "AttackVal", while the lower-case spelling and an
    /// unknown name leave the value as it was.
    /// </summary>
    [Theory]
    [InlineData("AttackVal", 5)]
    [InlineData("103", 5)]
    [InlineData("attackval", 0)]
    [InlineData("Nothing", 0)]
    public void An_attribute_named_exactly_or_by_number_takes_the_amount(string key, int gained)
    {
        using var host = Running();
        float before = Hero.Attr[AttrHash.AttackVal];

        STBattle.SetAttr(key, 5);

        Assert.Equal(before + gained, Hero.Attr[AttrHash.AttackVal]);
    }

    [Fact]
    public void The_script_tables_of_skills_list_each_slot_and_each_owned_skill_from_one()
    {
        using var host = Running();
        STBattle.SetSkill(20002, 1);
        STBattle.SetSkill(30001, 1);

        // Empty active slots are still listed, as 0:0, so the length stays 3 with one skill
        // granted. The automatic list holds the weapon skill 10001 and 30001, but not the active
        // 20002.
        Assert.Equal("20002:1 0:0 0:0", host.Menu.Value(
            "(function() local t = STBattle.GetPlayerActiveSkills(); local s = {} for i = 1, #t do s[i] = t[i].skillID .. ':' .. t[i].skillLevel end return table.concat(s, ' ') end)()"));
        Assert.Equal("10001:1 30001:1", host.Menu.Value(
            "(function() local t = STBattle.GetPlayerAutoSkills(); local s = {} for i = 1, #t do s[i] = t[i].skillID .. ':' .. t[i].skillLevel end return table.concat(s, ' ') end)()"));
    }
}
