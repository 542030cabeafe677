/*
 * Times three calls into the skill code against state that Setup builds once. Setup writes the
 * config tables as JSON in memory and loads them before it creates characters and components,
 * because the skills added later are named by the IDs in those tables. It then runs all three
 * benchmark bodies 100 times, so that first casts are over before anything is measured.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Velmora.Bench;

/// <summary>
/// The hero's skill step with a weapon and six automatic skills waiting on their cooldowns, and one local and one
/// global passive trigger raise heard by ten passive skills each (every one activating, with no effect).
/// </summary>
[MemoryDiagnoser]
public class SkillBench
{
    /// <summary>
    /// Passive skills per trigger: IDs 1 to 10 listen for Attack and 11 to 20 for GetCoin.
    /// </summary>
    const int Listeners = 10;

    EngineHost? _host;
    string _folder = string.Empty;
    CharacterMgr? _mgr;
    Player? _hero;
    Enemy? _enemy;
    SkillMgrComponent? _skills;
    PassiveSkillComponent? _passives;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "velmora-bench", Guid.NewGuid().ToString("N"));
        _host = new EngineHost(new EngineHostOptions { PersistentDataPath = _folder, Clock = new ManualClock() });
        // The JSON is left open after its first entry; each loop pass adds an entry with a leading
        // comma, and the final "}}" closes Data and the root.
        var skills = new StringBuilder("""{"Data": {"10001": {"1": {"SkillID": 10001, "SkillLevel": 1, "SkillType": 1, "SkillCD": 0.6, "StateName": "Attack1"}}""");
        // With three dollar signs, only triple braces interpolate, so single and double braces
        // stay literal JSON. For i = 2 the entry is "30002" with state "Skill_2".
        for (int i = 1; i <= 6; i++)
            skills.Append($$$""", "3000{{{i}}}": {"1": {"SkillID": 3000{{{i}}}, "SkillLevel": 1, "SkillType": 3, "SkillAttributeType": 1, "SkillCD": 3, "StateName": "Skill_{{{i}}}"}}""");
        skills.Append("}}");
        var passives = new StringBuilder("""{"Data": {""");
        for (int i = 1; i <= 2 * Listeners; i++)
        {
            string trigger = i <= Listeners ? "Attack" : "GetCoin";
            passives.Append($$$"""{{{(i > 1 ? "," : "")}}}"{{{i}}}": {"ID": {{{i}}}, "TriggerType": "{{{trigger}}}", "EffectType": "None"}""");
        }
        passives.Append("}}");
        var texts = new Dictionary<string, string>
        {
            ["Configs/Skill"] = skills.ToString(),
            ["Configs/PassiveSkill"] = passives.ToString(),
            ["Configs/GlobalData"] = """{"Data": {"MaxAutoSkillCount": {"ID": "MaxAutoSkillCount", "Value": "4"}, "MaxAttrSkillCount": {"ID": "MaxAttrSkillCount", "Value": "2"}}}""",
        };
        // The loader must be set before LoadConfigsSync; a location missing from the dictionary
        // yields empty text instead of throwing.
        CfgReader.TextLoader = location => texts.GetValueOrDefault(location, "");
        CfgReader.LoadConfigsSync();
        _mgr = new CharacterMgr();
        Game.AddChild(null, _mgr);
        _hero = new Player { IsSelfPlayer = true, CampType = (int)CampType.Player };
        _mgr.CreateCharacter(_hero);
        _enemy = new Enemy { CampType = (int)CampType.Enemy };
        _mgr.CreateCharacter(_enemy);
        _passives = new PassiveSkillComponent();
        _hero.passiveSkillComponent = _passives;
        _hero.AddChild(_passives);
        _skills = new SkillMgrComponent();
        _hero.AddChild(_skills);
        _skills.AddSkill(10001);
        // 30000 + i matches the "3000" + i keys above only while i is a single digit.
        for (int i = 1; i <= 6; i++) _skills.AddSkill(30000 + i);
        // Every automatic skill is cast once and then waits: the step only tests the cooldowns.
        _hero.Attr.SetAttr(AttrHash.AutoSkillCDValue, -1000f);
        for (int i = 1; i <= 2 * Listeners; i++) _passives.AddPassiveSkill(i);
        for (int i = 0; i < 100; i++)
        {
            Step();
            LocalRaise();
            GlobalRaise();
        }
    }

    [Benchmark]
    public void Step() => _skills!.UpdateLogic(Game.LogicDeltaTime);

    [Benchmark]
    public void LocalRaise() => _passives!.OnPassiveSkillEvent(EPSTriggerType.Attack, _enemy, 8001);

    [Benchmark]
    public void GlobalRaise() => PassiveSkillComponent.OnGlobalPassiveSkillEvent(EPSTriggerType.GetCoin, null, 0);

    [GlobalCleanup]
    public void Cleanup()
    {
        // The null checks let cleanup run after a Setup that failed part way.
        _passives?.Destroy();
        if (_mgr is not null) Game.RemoveChild(null, _mgr);
        _host?.Dispose();
        // Comes after the host is disposed, since the host was given this folder as its data path;
        // Delete would throw if the folder did not exist.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }
}
