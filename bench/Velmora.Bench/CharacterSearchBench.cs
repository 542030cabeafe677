/*
 * Measures target search in a populated scene, and apart from that one hit and heal on a lone
 * character. Setup starts a host, registers a character manager and an area-of-interest manager
 * with the game, then fills them with enemies and askers. Step first moves the enemies and updates
 * their components, then runs the searches against the new positions. Each Step carries on from
 * the positions the previous one left, so runs are consecutive moments of one simulation, not
 * repeats of the same scene.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Platform.Assets;

namespace Velmora.Bench;

/// <summary>
/// One logic step of target search on a 60 x 100 grid of 1 m cells: 300 enemies walk and their area-of-interest
/// components update when due, then 1,000 searches run: 600 nearest-enemy searches on the grid road (range 6),
/// 300 range searches (far 6) into a pooled list and 100 nearest-player searches on the friendly road.
/// </summary>
[MemoryDiagnoser]
public class CharacterSearchBench
{
    const int EnemyCount = 300;
    const int AskerCount = 20;
    const int MapX = 60;
    const int MapY = 100;

    EngineHost? _host;
    string _folder = string.Empty;
    CharacterMgr? _mgr;
    AOIMgr? _aoi;
    /// <summary>
    /// This list, _components and _velocities run in parallel: index i means the same enemy in all
    /// three, so entries must be added together and in the same order.
    /// </summary>
    readonly List<Enemy> _enemies = new();
    readonly List<AOIComponent> _components = new();
    readonly List<Vector3> _velocities = new();
    readonly List<Follower> _askers = new();

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "velmora-bench", Guid.NewGuid().ToString("N"));
        _host = new EngineHost(new EngineHostOptions { PersistentDataPath = _folder, Clock = new ManualClock() });
        _mgr = new CharacterMgr();
        Game.AddChild(null, _mgr);
        _aoi = new AOIMgr();
        Game.AddChild(null, _aoi);
        _aoi.Init(new AStarMapDataSO { MapX = MapX, MapY = MapY, GridSize = 1f });
        // The fixed seed gives the same positions and directions on every run, which keeps results
        // comparable.
        var random = new System.Random(7);
        for (int i = 0; i < EnemyCount; i++)
        {
            var enemy = new Enemy
            {
                CampType = (int)CampType.Enemy,
                Position = new Vector3((float)random.NextDouble() * MapX, 0f, (float)random.NextDouble() * MapY),
                Radius = 0.5f,
            };
            _mgr.CreateCharacter(enemy);
            var component = new AOIComponent();
            component.EnableUpdateAStarGrid(false, 0);
            // The starting time cycles through 0, 1 and 2 logic steps, which splits the 300
            // components into three groups of 100 instead of giving them one common start.
            component.mUpdateGridTime = i % 3 * Game.LogicDeltaTime;
            enemy.AddChild(component);
            _enemies.Add(enemy);
            _components.Add(component);
            float angle = (float)(random.NextDouble() * Math.PI * 2);
            _velocities.Add(new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * 2f);
        }
        for (int i = 0; i < AskerCount; i++)
        {
            // Askers stand in 4 rows of 5, with x from 3 to 55 and z from 5 to 80. For i = 7, 7 %
            // 5 = 2 gives x = 29 and 7 / 5 = 1 gives z = 30.
            var asker = new Follower
            {
                CampType = (int)CampType.Player,
                Position = new Vector3(3f + i % 5 * 13f, 0f, 5f + i / 5 * 25f),
                Radius = 0.5f,
            };
            _mgr.CreateCharacter(asker);
            _askers.Add(asker);
        }
        for (int i = 0; i < 200; i++) Step();
    }

    [Benchmark]
    public int Step()
    {
        int found = 0;
        for (int i = 0; i < _enemies.Count; i++)
        {
            var enemy = _enemies[i];
            var position = enemy.Position + _velocities[i] * Game.LogicDeltaTime;
            // A step that would leave the map is not taken: the enemy turns round, keeps its old
            // position, and its component misses this update.
            if (position.X < 0f || position.X >= MapX || position.Z < 0f || position.Z >= MapY)
            {
                _velocities[i] = -_velocities[i];
                continue;
            }
            enemy.Position = position;
            _components[i].UpdateLogic(Game.LogicDeltaTime);
        }
        for (int i = 0; i < 600; i++)
        {
            if (CharacterSearcher.GetNearest(_askers[i % AskerCount], 6f, (int)CampType.Enemy) is not null) found++;
        }
        var list = CharacterSearcher.AllocCharacterList();
        for (int i = 0; i < 300; i++)
        {
            list.Clear();
            found += CharacterSearcher.GetTargetsInRange(_askers[i % AskerCount], (int)CampType.Enemy, 0f, 6f, list);
        }
        CharacterSearcher.RecycleCharacterList(list);
        for (int i = 0; i < 100; i++)
        {
            // Takes enemies 0, 3, 6 up to 297, so EnemyCount must stay at 298 or more for the
            // index to be valid.
            if (CharacterSearcher.GetNearest(_enemies[i * 3], 6f, (int)CampType.Player) is not null) found++;
        }
        return found;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The managers leave the game before the host is disposed, and the folder goes last, once
        // the host no longer uses it.
        if (_aoi is not null) Game.RemoveChild(null, _aoi);
        if (_mgr is not null) Game.RemoveChild(null, _mgr);
        _host?.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }
}

/// <summary>The health road of a living character: a hit the shield takes in part, then a heal.</summary>
[MemoryDiagnoser]
public class HealthRoadBench
{
    readonly Enemy _enemy = new();

    [Benchmark]
    public bool HitThenHeal()
    {
        var attr = _enemy.Attr;
        // Resetting all three values makes every run start alike; otherwise the loss from earlier
        // hits would build up.
        attr.SetAttr(AttrHash.HPMax, 100f);
        attr.SetAttr(AttrHash.HPCur, 100f);
        attr.SetAttr(AttrHash.ShieldVal, 5f);
        bool killed = _enemy.ChangeHP(-20f);
        // The heal is the left operand of a non-short-circuit |, so it runs even when the hit
        // returned true.
        return _enemy.ChangeHP(10f) | killed;
    }
}
