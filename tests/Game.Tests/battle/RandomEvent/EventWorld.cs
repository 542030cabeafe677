using System.Globalization;
using System.Text;
using Engine;
using RandomEvent;

namespace Game.Tests.Battle.RandomEvents;

/// <summary>
/// A running referee with its timers, a character registry and the random-event manager attached to the tree,
/// over tables written by the test: stage 101 lists the given events; raid rows are written in full. The enemy cap
/// is held full.
/// </summary>
internal sealed class EventWorld : IDisposable
{
    public const int Stage = 101;

    public readonly Referee.RefereeWorld Referee;
    public readonly CharacterMgr Registry;
    public readonly RandomEventMgr Mgr;

    public EventWorld(string[] events, string[]? raids = null, int sceneType = 1)
    {
        Referee = new Referee.RefereeWorld(config => config
            .With("StageRandomEvent", Table(events))
            .With("StageRaid", Table(raids ?? []))
            .With("StageMotif", Table([MotifRow(events, sceneType)])));
        var tree = GameLoop.GetGameTree()!;
        Registry = new CharacterMgr();
        tree.AddChild(Registry);
        Mgr = new RandomEventMgr();
        tree.AddChild(Mgr);
        Referee.Running();
        Logic.mStageID = Stage;
        // A full cap keeps queued raid groups in the queue, where the tests read them.
        Logic.waitCreateEnemyCount = Logic.maxEnemyCount;
        EventMgr.Instance.Dispatch(EventDefine.StageBegin);
    }

    public BattleLogic Logic => Referee.Logic;

    public IReadOnlyList<string> Errors => Referee.Lua.Logs.Messages(LogType.Error);

    /// <summary>An event row: id, kind, threshold, chance, result and its row id.</summary>
    public static string Event(int id, RandomEventType type, int value, int rate = RandomEventMgr.FullRate, int result = RandomEventMgr.ResultFlipSkill, int tempID = 3) =>
        Invariant($"\"{id}\": {{ \"EventID\": {id}, \"Type\": {(int)type}, \"Value\": {value}, \"Rate\": {rate}, \"ResultType\": {result}, \"TempID\": {tempID} }}");

    /// <summary>An enemy raid row at raid point 1 with one candidate; extra members (JSON) replace the defaults.</summary>
    public static string Raid(int id, string extra = "")
    {
        var fields = new Dictionary<string, string>
        {
            ["TempID"] = id.ToString(CultureInfo.InvariantCulture),
            ["RaidPointID"] = "1",
            ["Type"] = "1",
            ["Count"] = "2",
            ["Weight"] = "[100]",
            ["IDList"] = "[2001]",
            ["Attr"] = "[1]",
            ["TrunkAttrs"] = "[\"HPMax\", \"NoSuchAttr\"]",
            ["TrunkAttrRates"] = "[1.5, 9]",
            ["DropID"] = "[]",
            ["RefreshInterval"] = "500",
            ["Tips"] = "\"\"",
            ["delayExcute"] = "0",
            ["Tips1"] = "\"\"",
            ["CleanTag"] = "0",
            ["MonsterLevel"] = "1",
        };
        foreach (var part in extra.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = part.IndexOf(':');
            fields[part[..colon].Trim()] = part[(colon + 1)..].Trim();
        }
        var text = new StringBuilder();
        text.Append('"').Append(id.ToString(CultureInfo.InvariantCulture)).Append("\": {");
        text.Append(string.Join(", ", fields.Select(static f => "\"" + f.Key + "\": " + f.Value)));
        text.Append('}');
        return text.ToString();
    }

    static string MotifRow(string[] events, int sceneType)
    {
        var ids = events.Select(static e => e[1..e.IndexOf('"', 1)]);
        return Invariant($"\"{Stage}\": {{ \"StageID\": {Stage}, \"SceneName\": \"Stage_Meadow\", \"SceneType\": {sceneType}, \"TemplateID\": 1, \"EventIDs\": [{string.Join(", ", ids)}] }}");
    }

    static string Table(string[] rows) => "{ \"Data\": { " + string.Join(", ", rows) + " } }";

    static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    public void Kill(int times)
    {
        for (int i = 0; i < times; i++) EventMgr.Instance.Dispatch(EventDefine.DoRandomEvent, RandomEventType.ENEMY_KILL_COUNT, 0, 1);
    }

    public int FlipOffers => Logic.flipSkillCache!.Count;

    /// <summary>A registered character of kind T with the given health.</summary>
    public T Add<T>(float hp, float max) where T : ICharacter, new()
    {
        var character = Characters.CharacterWorld.Make<T>(0f, 0f);
        Characters.CharacterWorld.SetHealth(character, hp, max);
        Registry.CreateCharacter(character);
        return character;
    }

    /// <summary>A scene warning animator at depth z with the "Shake" parameter, listed with the referee's in depth order.</summary>
    public Animator WarnAnimator(float z)
    {
        var warn = new SceneObject("RaidWarn " + z.ToString(CultureInfo.InvariantCulture)) { Tag = BattleLogic.RaidWarnTag };
        warn.Transform.Position = new System.Numerics.Vector3(0f, 0f, z);
        var animator = warn.AddComponent<Animator>();
        animator.RuntimeAnimatorController = new AnimatorController("Warn",
            [new AnimatorState("Still", new AnimationClip("Still", 1f, true, [])), new AnimatorState("Shake", new AnimationClip("Shake", 1f, true, []))],
            "Still", [new AnimatorParameter(BattleLogic.ShakeParameter, false)], []);
        Logic.raidWarnAnims.Add(animator);
        Logic.raidWarnAnims.Sort(static (a, b) => b.SceneObject.Transform.Position.Z.CompareTo(a.SceneObject.Transform.Position.Z));
        return animator;
    }

    public void RaidPoint(int id, float z) =>
        (Logic.mRaidDatas ??= new())[id] = new TransformData { Position = new System.Numerics.Vector3(0f, 0f, z) };

    public void Dispose()
    {
        CharacterMgr.MainPlayer = null;
        RandomEventMgr.SetForTests(null);
        Referee.Dispose();
        CharacterMgr.ResetForTests();
    }
}
