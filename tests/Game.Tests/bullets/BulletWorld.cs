using System.Numerics;
using Bullets;
using Character.Conditions;
using Engine;
using Orvel.AM;
using Orvel.AM.Ranges;

namespace Game.Tests.Bullets;

/// <summary>One line per hook of a <see cref="ProbeConfig"/>: "id:Enter@step", "id:Update@step#updateCnt", "id:Exit@step".</summary>
public sealed class ProbeJournal
{
    public readonly List<string> Lines = [];
    public int Step;

    public List<int> StepsOf(string id, string hook) =>
        Lines.Where(l => l.StartsWith(id + ":" + hook + "@")).Select(l => int.Parse(l.Split('@')[1].Split('#')[0])).ToList();
}

[BulletConfig(typeof(ProbeHandler))]
public sealed class ProbeConfig : IBulletActionConfig
{
    public string id = "p";
    public ProbeJournal? journal;
}

public sealed class ProbeData : IBulletActionData
{
    public int stamp;

    public override void Reset() => stamp = 0;
}

public sealed class ProbeHandler : BaseBulletActionHandler<ProbeData>
{
    public override void OnEnter(BulletActionNode node) => Write(node, "Enter");

    public override void OnUpdate(BulletActionNode node, float deltaTime) => Write(node, "Update", "#" + node.updateCnt);

    public override void OnExit(BulletActionNode node) => Write(node, "Exit");

    static void Write(BulletActionNode node, string hook, string tail = "")
    {
        var config = (ProbeConfig)node.config!;
        config.journal?.Lines.Add(config.id + ":" + hook + "@" + config.journal.Step + tail);
    }
}

/// <summary>A checker whose answer the test sets, on a bullet node too.</summary>
public sealed class BulletFlag : Character.Conditions.IItem
{
    public bool pass;

    public bool Execute(ActionNode node) => pass;

    public bool Execute(ICharacter character) => pass;

    public bool Execute(BulletActionNode node) => pass;
}

public sealed class PickSub : ConditionConfigBase
{
    public string id = "";
}

[BulletConfig(typeof(PickBulletHandler))]
public sealed class PickBulletConfig : BulletConditionActionConfig<PickSub>
{
    public ProbeJournal? journal;
}

/// <summary>Writes "id:hook=stamp" per sub-config; entry stamps its own data object.</summary>
public sealed class PickBulletHandler : BulletConditionActionHandler<ProbeData, PickSub>
{
    static int s_stamp;

    public override void OnEnter(BulletActionNode node)
    {
        ((ProbeData)node.data!).stamp = ++s_stamp;
        Write(node, "Enter");
    }

    public override void OnUpdate(BulletActionNode node, float deltaTime) => Write(node, "Update");

    public override void OnExit(BulletActionNode node) => Write(node, "Exit");

    void Write(BulletActionNode node, string hook) =>
        ((PickBulletConfig)node.config!).journal?.Lines.Add(config!.id + ":" + hook + "=" + ((ProbeData)node.data!).stamp);
}

/// <summary>A class named as a handler that is none.</summary>
public sealed class NotAHandler
{
}

[BulletConfig(typeof(NotAHandler))]
public sealed class WrongHandlerConfig : IBulletActionConfig
{
}

/// <summary>
/// Characters on flat ground in a running game (<see cref="Combat.CombatWorld"/>), the sample config tables and a
/// bullet manager attached under nothing; bullet configs are put into the cache by the test. Logic steps are
/// whole frames of 1/30 s, so each runs one logic step.
/// </summary>
internal sealed class BulletWorld : IDisposable
{
    public const float Frame = 1f / 30f;

    readonly Data.ConfigTestEnv mConfigs = new Data.ConfigTestEnv().Load();
    readonly Combat.CombatWorld mWorld = new();

    public BulletWorld()
    {
        BulletHelper.ResetForTests();
        Mgr = new BulletMgr();
        GameLoop.AddChild(null, Mgr);
    }

    public BulletMgr Mgr { get; }

    public Combat.CombatWorld Combat => mWorld;

    public LogCapture Logs => mWorld.Logs;

    public ProbeJournal Journal { get; } = new();

    public T Add<T>(float x, float z) where T : ICharacter, new() => mWorld.Add<T>(x, z);

    /// <summary>A config of frames empty frames, cached under the id.</summary>
    public static BulletConfig Config(int id, int frames, int survival = 0, bool loop = false, params object[] actions)
    {
        var config = new BulletConfig { SurvivalFrameCnt = survival, IsLoopBullet = loop, actions = [.. actions] };
        for (int i = 0; i < frames; i++) config.frames.Add(new FrameConfig());
        return BulletHelper.AddMachineConfig(id, config);
    }

    public ProbeConfig Probe(string id = "p", int begin = 0, int? end = null, bool loop = false) => new()
    {
        id = id,
        journal = Journal,
        beginFrameIndex = begin,
        endFrameIndex = end ?? 0,
        enableBeginEnd = end is not null,
        enableLoop = loop,
    };

    /// <summary>Instances of the effect row's asset waiting in the manager's pool, so plays arrive inside the call without an asset manager.</summary>
    public static void CacheEffectInstances(EffectMgr effects, int effectID, int count)
    {
        var path = CfgReaderHelper.Instance.GetEffectPath(CfgReader.GetPlayEffectData(effectID)!.AssetID)!;
        for (int i = 0; i < count; i++) effects.GetPool(path).Recycle(new SceneObject("Effect " + effectID + " " + i));
    }

    public static List<RangeConfig> Sphere(float radius) => [new RangeConfig { value = new SphereItem { radius = radius } }];

    /// <summary>A bullet fired from the source; it joins the passes with the next frame.</summary>
    public Bullet Fire(ITransform source, int id, int casterNodeID = 0) => Mgr.CreateBullet(casterNodeID, source, id)!;

    /// <summary>One frame of 1/30 s: a logic step and a view step; the journal's step number advances first.</summary>
    public void Step()
    {
        Journal.Step++;
        EngineHost.Current!.Step(Frame);
    }

    public void Steps(int count)
    {
        for (int i = 0; i < count; i++) Step();
    }

    /// <summary>A frame without logic time, which joins nodes added since the last frame to the passes.</summary>
    public void Join() => EngineHost.Current!.Step(0f);

    public void Dispose()
    {
        GameLoop.RemoveChild(null, Mgr);
        BulletHelper.ResetForTests();
        mWorld.Dispose();
        mConfigs.Dispose();
    }
}
