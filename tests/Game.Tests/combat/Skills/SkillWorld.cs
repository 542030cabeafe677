using Engine;

using Orvel.AM;

namespace Game.Tests.Combat.Skills;

/// <summary>
/// A battle (or, when told, a main-menu scene) with the sample tables, a character registry, a buff manager and a
/// hero whose machine holds an "Idle" loop and one state per sample skill state. Every passive trigger the hero's
/// component raises is recorded.
/// </summary>
internal sealed class SkillWorld : IDisposable
{
    public const float Step = 1f / 30f;

    static readonly string[] SkillStates =
        ["Attack1", "Skill_DashStrike", "Skill_Meteor", "Skill_EarthRift", "Skill_Summon", "Skill_FireOrb", "Skill_FrostNova", "Skill_FlowerBlades", "Skill_WingGale", "Skill_Valor"];

    readonly Characters.CharacterWorld mWorld = new();
    readonly Data.ConfigTestEnv mConfigs = new();
    readonly Actions.MachineFixture mMachines = new();

    public SkillWorld(bool battle = true, string? passiveTable = null, string? hitPointTable = null)
    {
        PassiveSkillComponent.ResetForTests();
        if (passiveTable is not null) mConfigs.With("PassiveSkill", passiveTable);
        if (hitPointTable is not null) mConfigs.With("HitPoint", hitPointTable);
        mConfigs.With("Skill", SkillTableWithSecondWeapon());
        mConfigs.Load();
        Assert.True(SceneCtlMgr.Create());
        if (battle) SceneCtlMgr.Instance!.ChangeScene(new BattleSceneCtl(Battle, null, false), true, null, null);
        Buffs = new Buffs.BuffMgr();
        GameLoop.AddChild(null, Buffs);
        var states = new List<StateConfig> { Actions.MachineFixture.State("Idle", 10, loop: true), Actions.MachineFixture.State("DeadGround", 10, loop: true) };
        foreach (string name in SkillStates)
            states.Add(Actions.MachineFixture.State(name, 6, next: "Idle", actions: mMachines.Window(name, 0, 5)));
        MachineName = mMachines.Add([], [.. states]);
    }

    /// <summary>The id of a second weapon, a copy of the sample's weapon row at level 1 with a 1 s cooldown.</summary>
    public const int SecondWeapon = 10002;

    static string SkillTableWithSecondWeapon()
    {
        var table = System.Text.Json.Nodes.JsonNode.Parse(Data.ConfigTestEnv.SampleText("Skill"))!;
        var row = table["Data"]!["10001"]!["1"]!.DeepClone();
        row["SkillID"] = SecondWeapon;
        row["SkillCD"] = 1.0;
        table["Data"]![SecondWeapon.ToString(System.Globalization.CultureInfo.InvariantCulture)] = new System.Text.Json.Nodes.JsonObject { ["1"] = row };
        return table.ToJsonString();
    }

    public BattleData Battle { get; } = new();

    public Buffs.BuffMgr Buffs { get; }

    public string MachineName { get; }

    public Actions.ActionJournal Journal => mMachines.Journal;

    public IReadOnlyList<string> Errors => mConfigs.Errors;

    public Characters.CharacterWorld World => mWorld;

    /// <summary>Passive triggers raised on the hero's component, with their parameter.</summary>
    public List<(EPSTriggerType Trigger, int Parameter)> Triggers { get; } = new();

    /// <summary>Off for allocation checks: the record itself grows.</summary>
    public bool RecordTriggers { get; set; } = true;

    public Player Hero { get; private set; } = null!;

    public SkillMgrComponent Skills { get; private set; } = null!;

    public PassiveSkillComponent Passives { get; private set; } = null!;

    public ActionMachineComponent Machine { get; private set; } = null!;

    /// <summary>The main player with its machine, passive skills and skill manager, attached in the road's order.</summary>
    public SkillWorld WithHero(float hp = 1000f)
    {
        var hero = Characters.CharacterWorld.Make<Player>(0f, 0f);
        hero.IsSelfPlayer = true;
        hero.PlayerConfigID = 1001;
        hero.IsViewObjReady = true;
        Characters.CharacterWorld.SetHealth(hero, hp, hp);
        mWorld.Mgr.CreateCharacter(hero);
        Machine = new ActionMachineComponent();
        hero.AddChild(Machine);
        hero.actionMachineComponent = Machine;
        Machine.SetConfigName(MachineName);
        Passives = new PassiveSkillComponent();
        hero.passiveSkillComponent = Passives;
        hero.AddChild(Passives);
        Passives.OnPSEvent += (trigger, _, parameter) =>
        {
            if (RecordTriggers) Triggers.Add((trigger, parameter));
        };
        Skills = new SkillMgrComponent();
        hero.AddChild(Skills);
        Hero = hero;
        return this;
    }

    /// <summary>Steps the skill manager and the machine, in the logic step's order, for that many seconds.</summary>
    public void Run(float seconds)
    {
        int steps = (int)MathF.Round(seconds / Step);
        for (int i = 0; i < steps; i++)
        {
            Machine.UpdateLogic(Step);
            Skills.UpdateLogic(Step);
        }
    }

    /// <summary>Steps the skill manager alone.</summary>
    public void Clock(float seconds)
    {
        int steps = (int)MathF.Round(seconds / Step);
        for (int i = 0; i < steps; i++) Skills.UpdateLogic(Step);
    }

    public void Dispose()
    {
        PassiveSkillComponent.ResetForTests();
        GameLoop.RemoveChild(null, Buffs);
        mMachines.Dispose();
        mConfigs.Dispose();
        mWorld.Dispose();
    }
}
