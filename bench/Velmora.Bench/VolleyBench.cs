using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bullets;
using Engine;
using Orvel.AM;

namespace Velmora.Bench;

/// <summary>
/// Bullet-firing actions on 300 enemy machines around the hero: a step in which none of them fires, a step in
/// which every one places a shot on the hero, and the hero's condition-selected ring of 8 each step. Shot bullets
/// live one frame and are removed by the next tree pass, so only the creations allocate.
/// </summary>
[MemoryDiagnoser]
public class VolleyBench
{
    const int Enemies = 300;
    const float Step = 1f / 30f;

    readonly List<ActionMachine> _quiet = new(Enemies);
    readonly List<ActionMachine> _firing = new(Enemies);
    ActionMachine? _ring;
    EngineHost? _host;
    string _folder = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "velmora-bench", Guid.NewGuid().ToString("N"));
        _host = new EngineHost(new EngineHostOptions { PersistentDataPath = _folder, Clock = new ManualClock() });
        CfgReader.TextLoader = _ => "";
        CfgReader.LoadConfigsSync();
        global::Game.Create();
        var characters = new CharacterMgr();
        global::Game.AddChild(null, characters);
        global::Game.AddChild(null, new BulletMgr());
        BulletHelper.AddMachineConfig(9101, new BulletConfig { frames = [new FrameConfig()], actions = [new TrackLineConfig { Speed = 1f }] });
        var hero = new Player { Position = Vector3.Zero, Rotation = Quaternion.Identity, CampType = (int)CampType.Player };
        characters.CreateCharacter(hero);

        // Gap 1 fires every update; a gap beyond any run never does, so that set only walks the shot rule.
        var configs = new Dictionary<string, MachineConfig>
        {
            ["Quiet"] = Machine(new Character.EnemyPlayBulletOnTargetConfig { BulletID = 9101, PlayGapFrame = int.MaxValue, RandomRange = 1f, enableBeginEnd = false }),
            ["Firing"] = Machine(new Character.EnemyPlayBulletOnTargetConfig { BulletID = 9101, PlayGapFrame = 1, RandomRange = 1f, enableBeginEnd = false }),
            ["Ring"] = Machine(new Character.BD.PlayHedgehogBulletsConditionConfig
            {
                enableBeginEnd = false,
                ConditionSelector = [new Character.BD.PlayHedgehogBulletsConditionBasicConfig { BulletID = 9101, Radius = 2f, PlayGapFrame = 1, PerShotBulletCount = 8 }],
            }),
        };
        ActionMachineHelper.Init(name => configs.GetValueOrDefault(name));
        var random = new global::Engine.Mathematics.Random(7);
        for (int i = 0; i < Enemies; i++)
        {
            var enemy = new Enemy { Position = new Vector3(random.Range(-20f, 20f), 0f, random.Range(-20f, 20f)), CampType = (int)CampType.Enemy };
            characters.CreateCharacter(enemy);
            _quiet.Add(Owned("Quiet", enemy));
            _firing.Add(Owned("Firing", enemy));
        }
        _ring = Owned("Ring", hero);
        for (int i = 0; i < 3; i++)
        {
            QuietStep();
            VolleyStep300();
            HeroRing8();
        }
    }

    static MachineConfig Machine(object action)
    {
        var state = new StateConfig { stateName = "Fire", enableLoop = true };
        for (int i = 0; i < 30; i++) state.frames.Add(new FrameConfig());
        state.actions.Add(action);
        return new MachineConfig { firstStateName = "Fire", states = [state] };
    }

    static ActionMachine Owned(string name, ICharacter owner)
    {
        var machine = new ActionMachine();
        machine.Initialize(name, owner);
        return machine;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        CfgReader.ResetForTests();
        BulletHelper.ResetForTests();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>One step of 300 enemy machines whose shot rule says no: the goal is 0 B.</summary>
    [Benchmark]
    public int QuietStep()
    {
        for (int i = 0; i < _quiet.Count; i++) _quiet[i].LogicUpdate(Step, Step, 1);
        return _quiet[0].GetStateFrameIndex();
    }

    /// <summary>One step in which each of 300 enemies places a shot on the hero, and the tree pass that removes the shots; bytes / 300 per bullet.</summary>
    [Benchmark]
    public int VolleyStep300()
    {
        for (int i = 0; i < _firing.Count; i++) _firing[i].LogicUpdate(Step, Step, 1);
        _host!.Step(Step);
        _host.Step(0f);
        return _firing[0].GetStateFrameIndex();
    }

    /// <summary>The hero's condition-selected ring of 8 and the pass that removes it; bytes / 8 per bullet.</summary>
    [Benchmark]
    public int HeroRing8()
    {
        _ring!.LogicUpdate(Step, Step, 1);
        _host!.Step(Step);
        _host.Step(0f);
        return _ring.GetStateFrameIndex();
    }
}
