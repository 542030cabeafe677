/*
 * Steps bullets by calling their UpdateLogic directly, so only the zones or only the balls advance
 * in a benchmark. Setup places characters with separate trigger boxes, builds two walls, and
 * registers one looping bullet config per kind through Looping; the bullets are then created once
 * and reused by all later calls. Zones carry a single buff trigger action, while balls carry a
 * track, a bounce condition and a wall and ground check. Both kinds share the hero as owner, and
 * setup warms them up through the benchmark methods themselves.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bullets;
using Bullets.BD;
using Engine;
using Orvel.AM;
using Orvel.AM.Ranges;

namespace Velmora.Bench;

/// <summary>
/// Zone and edge bullet actions: 50 buff zones (radius 5) over 300 standing characters on a 100 x 100 ground, each
/// step a scan; and 200 balls bouncing between two long walls with the wall-and-ground check.
/// </summary>
[MemoryDiagnoser]
public class BulletZoneBench
{
    const int Characters = 300;
    const int Zones = 50;
    const int Balls = 200;

    readonly List<Bullet> _zones = new(Zones);
    readonly List<Bullet> _balls = new(Balls);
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
        var mgr = new BulletMgr();
        global::Game.AddChild(null, mgr);
        var random = new global::Engine.Mathematics.Random(11);
        var hero = new Player { Position = Vector3.Zero, Rotation = Quaternion.Identity, CampType = (int)CampType.Player };
        characters.CreateCharacter(hero);
        int bodyLayer = LayerMask.NameToLayer("BodyRange");
        for (int i = 0; i < Characters; i++)
        {
            // Each third character is a player, giving 100 players and 200 enemies; the hero at
            // the origin comes on top of these.
            ICharacter one = i % 3 == 0 ? new Player { CampType = (int)CampType.Player } : new Enemy { CampType = (int)CampType.Enemy };
            one.Position = new Vector3(random.Range(-50f, 50f), 0f, random.Range(-50f, 50f));
            characters.CreateCharacter(one);
            var body = new SceneObject("Body") { Layer = bodyLayer };
            // The box is not parented to the character; it is placed once, which is enough because
            // the characters stand still. Centred 1 above the ground and 2 high, it spans heights
            // 0 to 2.
            body.Transform.Position = one.Position + new Vector3(0f, 1f, 0f);
            var box = body.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(1f, 2f, 1f);
            // The node id ties the loose collider back to its character.
            body.AddComponent<ColliderData>().NodeID = one.NodeID;
        }
        int wall = LayerMask.NameToLayer("Wall");
        // The walls are 0.5 thick, so their inner faces lie at z -59.75 and -50.25, leaving a lane
        // 9.5 wide with the balls starting in its middle.
        foreach (float z in new[] { -60f, -50f })
        {
            var side = new SceneObject("Wall") { Layer = wall };
            side.Transform.Position = new Vector3(0f, 0.5f, z);
            side.AddComponent<BoxCollider>().Size = new Vector3(400f, 3f, 0.5f);
        }
        // The trigger must stay the first action, because ZoneScanStep reaches its data through
        // index 0.
        BulletHelper.AddMachineConfig(9101, Looping(5f, new TriggerAddBuffConfig { StayTime = 0.1f, EnterEnemeyBuffGroupID = 1 }));
        BulletHelper.AddMachineConfig(9102, Looping(0f, new TrackLineConfig { Speed = 6f },
            new BulletBonuceConditionConfig { ConditionSelector = [new BulletBonuceBaseConfig { BonuceCount = int.MaxValue }] },
            new BulletWallGroundCheckConfig()));
        for (int i = 0; i < Zones; i++)
            _zones.Add(mgr.CreateBullet(hero.NodeID, hero, 9101, Vector3.Zero, false, 0, new Vector3(random.Range(-45f, 45f), 0f, random.Range(-45f, 45f)), null)!);
        for (int i = 0; i < Balls; i++)
            _balls.Add(mgr.CreateBullet(hero.NodeID, hero, 9102, Vector3.Zero, false, 0, new Vector3(i - 100f, 1f, -55f), null)!);
        for (int i = 0; i < 3; i++) ZoneScanStep();
        for (int i = 0; i < 30; i++) BallStep();
    }

    /// <summary>
    /// Builds a looping config of four equal frames. A zone of 0 leaves out the attack range, as
    /// for the balls; the small body sphere is in each frame either way.
    /// </summary>
    static BulletConfig Looping(float zone, params object[] actions)
    {
        var config = new BulletConfig { IsLoopBullet = true, actions = [.. actions] };
        for (int f = 0; f < 4; f++)
        {
            var frame = new FrameConfig();
            if (zone > 0f) frame.attackRanges.Add(new RangeConfig { value = new SphereItem { radius = zone } });
            frame.bodyRanges.Add(new RangeConfig { value = new SphereItem { radius = 0.2f } });
            config.frames.Add(frame);
        }
        return config;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        CfgReader.ResetForTests();
        BulletHelper.ResetForTests();
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException, so it is passed over too.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>One logic step of the 50 zones, each due for its scan (the timer is set just short of the period).</summary>
    [Benchmark]
    public int ZoneScanStep()
    {
        for (int i = 0; i < _zones.Count; i++)
        {
            // Setting the timer again before each step makes every call do the same work;
            // otherwise most steps could fall between two scans. The 0.01 left over has to be
            // smaller than the logic step.
            if (_zones[i].ActionNodes![0].data is TriggerAddBuff.Data data) data.mUpdateTimer = TriggerAddBuff.ScanPeriod - 0.01f;
            _zones[i].UpdateLogic(global::Game.LogicDeltaTime);
        }
        return _zones[0].FrameIndex;
    }

    /// <summary>One logic step of the 200 balls: track, wall ray and bounce, body test against ground and walls.</summary>
    [Benchmark]
    public int BallStep()
    {
        for (int i = 0; i < _balls.Count; i++) _balls[i].UpdateLogic(global::Game.LogicDeltaTime);
        return _balls[0].FrameIndex;
    }
}
