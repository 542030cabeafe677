using System.Numerics;
using BenchmarkDotNet.Attributes;
using Buffs;
using Bullets;
using Engine;
using Nodes;
using Orvel.AM;
using Platform.Assets;

namespace Velmora.Bench;

/// <summary>
/// Bullet-firing buffs among 300 enemies on a 30 x 30 grid: 100 of them hold a <c>PlayBullets</c> buff (one bullet
/// every 0.5 s, chance 1) and 20 heroes' helpers hold a <c>LightningChainAttack</c> (chance 1, pause 3, hop 5 m,
/// 4 hops, a new chain every 30 steps). One call is half a second of host frames; with <see cref="WithBuffs"/> off
/// the same frames run without the buffs, so the difference is the buffs' share. Shot bullets live one frame.
/// </summary>
[MemoryDiagnoser]
public class BulletBuffBench
{
    const int CharacterCount = 300;
    const int Shooters = 100;
    const int Chains = 20;
    const int FramesPerCall = 15;
    const float Step = 1f / 30f;

    EngineHost? _host;
    string _folder = string.Empty;
    readonly List<INode> _added = new();

    [Params(false, true)]
    public bool WithBuffs { get; set; }

    /// <summary>Bullets the buffs made over the warm-up's last call, written to the console once.</summary>
    public int BulletsPerCall { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "velmora-bench", Guid.NewGuid().ToString("N"));
        _host = new EngineHost(new EngineHostOptions { PersistentDataPath = _folder, Clock = new ManualClock() });
        var texts = new Dictionary<string, string>
        {
            ["Configs/BuffAction"] = """
                {"Data": {
                  "8201": {"BuffActionID": 8201, "ClassName": "PlayBullets", "Arg1": "9201", "Arg2": "1", "Arg3": "1", "Arg4": "0.5", "Arg9": "0.5"},
                  "8202": {"BuffActionID": 8202, "ClassName": "LightningChainAttack", "Arg1": "9201", "Arg2": "1|3|5|4|1", "Arg3": "-1|30"}
                }}
                """,
            ["Configs/Buff"] = """
                {"Data": {
                  "8011": {"BuffID": 8011, "BuffActions": [8201], "Duration": 0, "AddType": 1, "MaxLayer": 1},
                  "8012": {"BuffID": 8012, "BuffActions": [8202], "Duration": 0, "AddType": 1, "MaxLayer": 1}
                }}
                """,
        };
        CfgReader.TextLoader = location => texts.GetValueOrDefault(location, "");
        CfgReader.LoadConfigsSync();
        global::Game.Create();
        var characters = Add(new CharacterMgr());
        var aoi = Add(new AOIMgr());
        aoi.Init(new AStarMapDataSO { MapX = 30, MapY = 30, GridSize = 1f });
        var bullets = Add(new BulletMgr());
        var buffs = Add(new BuffMgr());
        BulletHelper.AddMachineConfig(9201, new BulletConfig { frames = [new FrameConfig()], actions = [new TrackLineConfig { Speed = 1f }] });

        var random = new System.Random(11);
        var enemies = new List<Enemy>();
        for (int i = 0; i < CharacterCount; i++)
            enemies.Add(Place(characters, new Enemy { CampType = (int)CampType.Enemy }, random));
        var helpers = new List<Player>();
        for (int i = 0; i < Chains; i++)
            helpers.Add(Place(characters, new Player { CampType = (int)CampType.Player }, random));
        if (WithBuffs)
        {
            for (int i = 0; i < Shooters; i++)
            {
                int id = enemies[i].NodeID;
                buffs.AddBuff(8011, true, id, id, id, id);
            }
            foreach (var helper in helpers)
                buffs.AddBuff(8012, true, helper.NodeID, helper.NodeID, helper.NodeID, helper.NodeID);
        }

        for (int i = 0; i < 20; i++) HalfSecond();
        var seen = new HashSet<int>();
        for (int f = 0; f < FramesPerCall; f++)
        {
            _host.Step(Step);
            foreach (var bullet in bullets.mBulletList!.AsList()) seen.Add(bullet.NodeID);
        }
        BulletsPerCall = seen.Count;
        Console.WriteLine("// BulletBuffBench WithBuffs=" + WithBuffs + ": bullets made per call " + BulletsPerCall);
    }

    T Add<T>(T node) where T : INode
    {
        global::Game.AddChild(null, node);
        _added.Add(node);
        return node;
    }

    static T Place<T>(CharacterMgr characters, T character, System.Random random) where T : ICharacter
    {
        character.Position = new Vector3((float)random.NextDouble() * 30f, 0f, (float)random.NextDouble() * 30f);
        character.Rotation = Quaternion.Identity;
        character.Radius = 0.5f;
        characters.CreateCharacter(character);
        var aoi = new AOIComponent();
        aoi.EnableUpdateAStarGrid(false, 0);
        character.AddChild(aoi);
        character.Attr.SetAttr(AttrHash.HPMax, 1e6f);
        character.Attr.SetAttr(AttrHash.HPCur, 1e6f);
        return character;
    }

    /// <summary>Half a second of host frames: each a logic step of the whole tree and the pass that removes spent bullets.</summary>
    [Benchmark]
    public int HalfSecond()
    {
        for (int f = 0; f < FramesPerCall; f++) _host!.Step(Step);
        return FramesPerCall;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var node in _added) global::Game.RemoveChild(null, node);
        _added.Clear();
        _host?.Dispose();
        CfgReader.ResetForTests();
        BulletHelper.ResetForTests();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
