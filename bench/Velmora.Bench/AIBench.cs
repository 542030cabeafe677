/*
 * Measures what one logic step of a crowded battle costs, using the repository's config tables and
 * stage grid but simplified bodies and action states. Setup builds the world in dependency order
 * (host, tables, action machines, grid, characters, AIs), runs it until walks and casts are under
 * way, and prints a summary. Body fills the parallel lists that LogicStep then walks on each call.
 * The world lives partly in statics such as Game, CfgReader, CharacterMgr and AstarMapMgr, so
 * Setup must run first, and Cleanup puts back the search switch and the config reader.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Movement;
using Nodes;
using Orvel.AM;
using Platform.Assets;

namespace Velmora.Bench;

/// <summary>
/// One logic step of the battle AIs on the sample stage's path grid (30 x 50 cells, its walls): 300 enemies of
/// the sample rows walking from the far end toward 3 towers, 8 followers beside their hero, the towers' AIs.
/// Ticks are staggered so a third of the AIs decide each step (searches, walks, pooled path requests); the path
/// service answers the step's requests at its end, on this thread. Bodies walk straight at their speed toward the
/// ordered point; every 20 s (staggered) an enemy starts again from its spawn point, so walks and casts go on.
/// </summary>
[MemoryDiagnoser]
public class AIBench
{
    const int EnemyCount = 300;
    const int FollowerCount = 8;
    const float Step = global::Game.LogicDeltaTime;
    const float Speed = 2.5f;
    /// <summary>
    /// Steps between two restarts of the same enemy; LogicStep spreads the restarts by enemy index.
    /// </summary>
    const int LifeSteps = 600;

    /// <summary>
    /// Picked by index modulo 4, so the repeated 2001 gives that row 150 of the 300 enemies, and
    /// 2003 and 2002 get 75 each.
    /// </summary>
    static readonly int[] EnemyRows = [2001, 2001, 2003, 2002];
    /// <summary>
    /// Setup makes one state from each name. Three of them loop, and the others fall back to Idle
    /// when they end.
    /// </summary>
    static readonly string[] StateNames =
    [
        "Idle", "RunLoop", "Born", "BackMaster", "DeadGround", "Attack1", "Attack_Bolt", "Attack_Cleave", "Attack_Smash",
        "Skill_Roar", "Skill_Stomp", "Attack_Shoot", "Skill_FoxFire", "Skill_Howl", "Attack_Volley", "Skill_Pulse",
    ];

    EngineHost? _host;
    string _folder = string.Empty;
    AstarMapMgr _grid = null!;
    readonly List<ICharacter> _characters = new();
    readonly List<IUpdateLogic> _ais = new();
    readonly List<ActionMachineComponent> _machines = new();
    readonly List<WalkingBody> _bodies = new();
    readonly List<(Enemy Enemy, Vector3 Spawn)> _enemies = new();
    int _step;

    /// <summary>A body that walks straight toward its ordered point by its speed each step.</summary>
    sealed class WalkingBody(ICharacter character) : IMovement
    {
        /// <summary>
        /// Null means no order, and Walk then leaves the character where it is. Reaching the point
        /// does not clear it; only StopMove does.
        /// </summary>
        Vector3? _target;

        public bool Init(float height, float width, ICharacter character, EBodyShape type) => true;
        public void MoveByOpt(Vector2 dir, bool rot) { }
        public void MoveDir(Vector3 dir, bool rot) { }
        public void MoveToTarget(Vector3 point) => _target = point;
        public void ForceRotate(Vector3 forward, bool isExecute = true) { }
        public void ForceRotateOp(Vector2 dirOp, bool isExecute = true) { }
        public void StopMove() => _target = null;
        /// <summary>
        /// Moves the character but keeps the ordered point, so the next Walk heads for the old goal
        /// from the new place unless another order comes first.
        /// </summary>
        public void SetPosition(Vector3 position) => character.Position = position;
        public void SetIsKinematic(bool value) { }
        public void SetIsKinematicDelay(bool fromValue, bool toValue) { }
        public void SetMass(float value) { }
        public void SetFrameSkip(int value) { }
        public bool SetForceMove(Vector3 velocity, float time, bool rot) => false;
        public bool IsInForceMove() => false;
        public void EnableCollider(bool enable) { }
        public ICharacter? GetCharacter() => character;
        public void SetMainPlayer(bool value) { }
        public void Set2DModel(bool value) { }
        public bool ChangePhysicsLayer(int newLayer, bool _fixPenetrate, bool isTemp, float revertTime) => false;
        public bool RevertPhysicsLayer(int ifLayer) => false;
        public int GetLayer() => 0;

        /// <summary>
        /// Steps in the ground plane only, leaving the character's height alone. From (0, 0, 0)
        /// toward (3, 2, 4) the flat length is 5, so a distance of 0.5 leads to (0.3, 0, 0.4).
        /// </summary>
        public void Walk(float distance)
        {
            if (_target is not { } goal) return;
            var position = character.Position;
            var delta = goal - position;
            delta.Y = 0f;
            float length = delta.Length();
            // Landing exactly on the goal when it is within reach prevents overshoot, and it also
            // takes the zero-length case, which would otherwise divide by zero.
            character.Position = length <= distance ? new Vector3(goal.X, position.Y, goal.Z) : position + delta / length * distance;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        string root = ContentBuilder.BuilderOptions.FindRepositoryRoot(AppContext.BaseDirectory);
        string content = Path.Combine(root, "content");
        _folder = Path.Combine(Path.GetTempPath(), "velmora-bench", Guid.NewGuid().ToString("N"));
        _host = new EngineHost(new EngineHostOptions { PersistentDataPath = _folder, Clock = new ManualClock() });
        // Must be in place before LoadConfigsSync, which reads through it. A table without a file
        // yields empty text instead of an exception.
        CfgReader.TextLoader = location =>
        {
            string path = Path.Combine(content, location + ".json");
            return File.Exists(path) ? File.ReadAllText(path) : "";
        };
        CfgReader.LoadConfigsSync();
        var machine = new MachineConfig { firstStateName = "Idle" };
        foreach (string name in StateNames)
        {
            // A looping state names no successor. Any other state runs its 12 frames and names
            // Idle as next, so a cast comes to an end.
            bool loop = name is "Idle" or "RunLoop" or "DeadGround";
            var state = new StateConfig { stateName = name, enableLoop = loop, nextStateName = loop ? "" : "Idle", animNames = [name] };
            for (int i = 0; i < 12; i++) state.frames.Add(new FrameConfig());
            machine.states.Add(state);
        }
        // The same config is returned for whatever name is asked, so the "Bench" passed in Body
        // needs no file. This has to precede the first Body call.
        ActionMachineHelper.Init(_ => machine);
        // Fixed seeds, here and for the spawn points below, keep runs comparable.
        PureAPI.SeedRandomForTests(7);
        global::Game.GameTime = 100f;

        var gridAsset = PathGridFile.Read(File.ReadAllBytes(Path.Combine(content, "SceneData", "Stage_Meadow_grid.json")), "Stage_Meadow");
        var mgr = new CharacterMgr();
        global::Game.AddChild(null, mgr);
        var aoi = new AOIMgr();
        global::Game.AddChild(null, aoi);
        aoi.Init(gridAsset);
        // A static switch that outlives this object, which is why Cleanup turns it off again.
        AstarMapMgr.SearchOnRequestStep = true;
        _grid = new AstarMapMgr();
        global::Game.AddChild(null, _grid);
        _grid.OnGridLoaded(gridAsset);

        var towers = new (float X, float Z, int Row, bool Crystal)[] { (-8f, -13f, 4002, false), (10f, -13f, 4003, false), (1f, -12f, 4001, true) };
        foreach (var (x, z, row, crystal) in towers)
        {
            var tower = Body(new Tower { TowerConfigID = row, IsCrystal = crystal }, x, z, walks: false);
            var ai = new TowerAIComponent();
            tower.AddChild(ai);
            ai.Ready();
            _ais.Add(ai);
        }
        // Created before the followers because they need its NodeID as their master. It gets
        // neither an AI nor a walking body, so it holds its place.
        var hero = Body(new Player(), 1f, -16f, walks: false);
        for (int i = 0; i < FollowerCount; i++)
        {
            var follower = Body(new Follower { FollowerConfigID = 3001 + i % 2, MasterNodeID = hero.NodeID, MasterSkillLevel = 1 }, -3f + i, -15f);
            var ai = new FollowerAIComponent();
            follower.AddChild(ai);
            ai.Ready();
            _ais.Add(ai);
        }
        var random = new System.Random(11);
        for (int i = 0; i < EnemyCount; i++)
        {
            // Spawns fall in a band with x from -13 to 13 and z from 12 to 22, while the towers
            // stand near z = -13. The point is stored as InitPos and again in _enemies for the
            // restarts.
            var spawn = new Vector3(-13f + (float)random.NextDouble() * 26f, 0f, 12f + (float)random.NextDouble() * 10f);
            var enemy = Body(new Enemy { EnemyConfigID = EnemyRows[i % EnemyRows.Length], InitPos = spawn }, spawn.X, spawn.Z);
            var ai = new EnemyAI2Component();
            enemy.AddChild(ai);
            enemy.enemyAICom = ai;
            ai.Ready();
            _ais.Add(ai);
            _enemies.Add((enemy, spawn));
        }
        // Staggered ticks: a third of the AIs decide on each step.
        for (int i = 0; i < _ais.Count; i++)
        {
            // AI 0 gets no extra update, AI 1 one, AI 2 two, AI 3 none again. LogicStep later
            // updates all of them equally, so these offsets persist.
            for (int k = 0; k < i % 3; k++) _ais[i].UpdateLogic(Step);
        }
        // 900 steps exceed LifeSteps, so every enemy has restarted at least once before anything
        // is counted.
        for (int i = 0; i < 900; i++) LogicStep();
        int walking = 0, casting = 0;
        foreach (var (enemy, _) in _enemies)
        {
            var ai = enemy.enemyAICom!.mEnemyAI!;
            // Casting is tested first, so an enemy that casts while holding a path is counted
            // once. Enemies doing neither appear in no count.
            if (ai.mCurCastingSkillName is not null) casting++;
            else if (enemy.GetChild<AstarComponent>()!.IsHasFindPath()) walking++;
        }
        // The counter covers this thread alone, which suffices because the path searches also run
        // here. Divide the printed bytes by 300 for the cost of a step.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) LogicStep();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine("// after warm-up: " + walking + " enemies on a path, " + casting + " casting; " + allocated + " B over 300 steps");
    }

    /// <summary>
    /// Gives a character the components and attributes the AIs work with and registers its machine
    /// for LogicStep. Callers add the AI afterwards, once position, camp and action machine are
    /// set.
    /// </summary>
    T Body<T>(T character, float x, float z, bool walks = true) where T : ICharacter
    {
        character.Position = new Vector3(x, 0f, z);
        character.Rotation = Quaternion.Identity;
        character.IsViewObjReady = true;
        // Fills in a camp only where it is still 0, so a value set earlier is kept.
        if (character.CampType == 0) character.CampType = character is Enemy ? (int)CampType.Enemy : (int)CampType.Player;
        CharacterMgr.Instance!.CreateCharacter(character);
        character.AddChild(new AOIComponent());
        character.AddChild(new AstarComponent());
        character.AddChild(new OutOfControlStateComponent());
        var machine = new ActionMachineComponent();
        character.AddChild(machine);
        character.actionMachineComponent = machine;
        machine.SetConfigName("Bench");
        _machines.Add(machine);
        character.Attr.SetAttr(AttrHash.HPMax, 1000f);
        character.Attr.SetAttr(AttrHash.HPCur, 1000f);
        character.Attr.SetAttr(AttrHash.HPPct, 1f);
        // The same constant scales the distance in LogicStep, so the attribute and the real
        // walking speed agree; change them together.
        character.Attr.SetAttr(AttrHash.GroundMoveSpeed, Speed);
        // Without a body the movement field is left untouched and LogicStep never shifts the
        // character.
        if (walks)
        {
            var body = new WalkingBody(character);
            character.movement = body;
            _bodies.Add(body);
        }
        _characters.Add(character);
        return character;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        AstarMapMgr.SearchOnRequestStep = false;
        CfgReader.ResetForTests();
        try
        {
            // Leftover files in the temp folder are tolerated, but only for I/O errors; other
            // exceptions still surface.
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }

    [Benchmark]
    public int LogicStep()
    {
        // Time advances before the AIs run, so they decide on the new step's clock.
        global::Game.GameTime += Step;
        _step++;
        // AIs come before bodies, so a move ordered in this step is already walked in it.
        for (int i = 0; i < _ais.Count; i++) _ais[i].UpdateLogic(Step);
        for (int i = 0; i < _machines.Count; i++) _machines[i].UpdateLogic(Step);
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].Walk(Speed * Step);
        for (int i = 0; i < _enemies.Count; i++)
        {
            var (enemy, spawn) = _enemies[i];
            // Enemy 0 restarts at steps 600 and 1200, enemy 1 at 593 and 1193. As 7 and 600 share
            // no factor, no two of the 300 enemies restart in the same step.
            if ((_step + i * 7) % LifeSteps == 0) enemy.SetPosition(spawn);
        }
        // Runs last so that it sees the requests the AIs made above. The count left waiting is
        // returned, which also gives the benchmark a result to consume.
        _grid.UpdateLogicFinal(Step);
        return _grid.WaitingCount;
    }
}
