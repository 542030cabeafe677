using System.Numerics;
using Engine;
using Movement;
using Orvel.AM;

namespace Game.Tests.Characters.AI;

using static Actions.MachineFixture;

/// <summary>
/// AI scenarios on a 20 x 20 path grid of 1 m cells from the origin (searches run on the test thread when asked),
/// the registry and area-of-interest grid, small AI and skill tables, one action machine "AI" with the states the
/// AIs ask for, a stepped game clock and a seeded generator. Bodies are scripted: a walk order is recorded, and
/// <see cref="Walk"/> moves every ordered body a given distance toward its target.
/// </summary>
internal sealed class AIWorld : IDisposable
{
    public const float Step = GameLoop.LogicDeltaTime;
    public const string Machine = "AI";

    /// <summary>Enemy rows with skills 11 (cast range 1.5) and 12 (cast range 6) on AI rows; AI row 4 walks to the hero.</summary>
    public const string Tables = """
        {"Enemy": {"Data": {
          "1": {"EnemyID": 1, "EnemyAIID": 1, "Skills": [11, 12]},
          "2": {"EnemyID": 2, "EnemyAIID": 2, "Skills": [11]},
          "3": {"EnemyID": 3, "EnemyAIID": 3, "Skills": [11, 12]},
          "4": {"EnemyID": 4, "EnemyAIID": 0, "Skills": []},
          "5": {"EnemyID": 5, "EnemyAIID": 4, "Skills": [11]}}},
         "EnemyAI": {"Data": {
          "1": {"EnemyAIID": 1, "SearchRange": 4, "FinalTarget": 0},
          "2": {"EnemyAIID": 2, "SearchRange": 4, "FinalTarget": 0, "WanderRange": 3},
          "3": {"EnemyAIID": 3, "SearchRange": 8, "FinalTarget": 0, "IsFocusOnCrystal": 1},
          "4": {"EnemyAIID": 4, "SearchRange": 4, "FinalTarget": 1}}},
         "EnemySkill": {"Data": {
          "11": {"EnemySkillID": 11, "EnterCD": 0.5, "CD": 2, "Distance": [0, 1.5], "StateName": "Attack1"},
          "12": {"EnemySkillID": 12, "EnterCD": 1, "CD": 3, "Distance": [0, 6], "StateName": "Attack2"}}}}
        """;

    readonly CharacterWorld mCharacters;
    readonly Data.ConfigTestEnv mConfigs;
    readonly Actions.MachineFixture mMachines;

    public AIWorld(Action<Data.ConfigTestEnv>? tables = null)
    {
        PureAPI.SeedRandomForTests(7);
        CharacterAI.ResetWarningsForTests();
        TowerAI.ResetStarWarningsForTests();
        mCharacters = new CharacterWorld(20, 20, 1f, Vector3.Zero, pathGrid: true);
        mConfigs = new Data.ConfigTestEnv();
        using (var doc = System.Text.Json.JsonDocument.Parse(Tables))
        {
            foreach (var table in doc.RootElement.EnumerateObject()) mConfigs.With(table.Name, table.Value.GetRawText());
        }
        tables?.Invoke(mConfigs);
        mConfigs.Load();
        mMachines = new Actions.MachineFixture();
        mMachines.Configs[Machine] = new MachineConfig
        {
            firstStateName = "Idle",
            states =
            [
                State("Idle", 4, loop: true), State("RunLoop", 4, loop: true), State("Born", 4, next: "Idle"),
                State("Attack1", 6, next: "Idle"), State("Attack2", 6, next: "Idle"), State("Attack3", 6, next: "Idle"),
                State("BackMaster", 4, next: "Idle"), State("DeadGround", 4, loop: true),
            ],
        };
        GameLoop.GameTime = 100f;
    }

    public CharacterMgr Mgr => mCharacters.Mgr;

    public AstarMapMgr PathGrid => mCharacters.PathGrid!;

    public Data.ConfigTestEnv Configs => mConfigs;

    /// <summary>A registered character with a path component, a machine in Idle and a scripted body; no AI yet.</summary>
    public T Body<T>(T character, float x, float z) where T : ICharacter
    {
        character.Position = new Vector3(x, 0f, z);
        character.Rotation = Quaternion.Identity;
        if (character.CampType == 0) character.CampType = character is Enemy ? (int)CampType.Enemy : (int)CampType.Player;
        Mgr.CreateCharacter(character);
        character.AddChild(new AOIComponent());
        character.AddChild(new AstarComponent());
        character.AddChild(new OutOfControlStateComponent());
        var machine = new ActionMachineComponent();
        character.AddChild(machine);
        character.actionMachineComponent = machine;
        machine.SetConfigName(Machine);
        character.movement = new ScriptedMovement(character);
        CharacterWorld.SetHealth(character, 100f, 100f);
        return character;
    }

    public (Enemy enemy, EnemyAI ai) Enemy(int configID, float x, float z, string? state = null)
    {
        var enemy = Body(new Enemy { EnemyConfigID = configID, InitPos = new Vector3(x, 0f, z) }, x, z);
        if (state is not null) SetState(enemy, state);
        var component = new EnemyAI2Component();
        enemy.AddChild(component);
        enemy.enemyAICom = component;
        component.Ready();
        return (enemy, component.mEnemyAI!);
    }

    public Tower Tower(float x, float z, bool crystal = false)
    {
        var tower = Body(new Tower { IsCrystal = crystal }, x, z);
        tower.movement = null;
        return tower;
    }

    public static ScriptedMovement Move(ICharacter character) => (ScriptedMovement)character.movement!;

    /// <summary>Applies a machine request at once, as the machine component's step would.</summary>
    public static void SetState(ICharacter character, string state)
    {
        var machine = character.actionMachineComponent!.ActionMachine!;
        machine.ChangeState(state, GlobalDefine.StatePriorityMax);
        machine.UpdateState();
    }

    public static string StateOf(ICharacter character)
    {
        var machine = character.actionMachineComponent!.ActionMachine!;
        machine.UpdateState();
        return machine.stateName;
    }

    /// <summary>Runs the AI's logic steps, the game clock along.</summary>
    public static void Run(CharacterAI ai, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            GameLoop.GameTime += Step;
            ai.UpdateLogic(Step);
        }
    }

    /// <summary>One AI decision (three logic steps) with the machine's requests applied and waiting path searches run.</summary>
    public void Decide(CharacterAI ai, int decisions = 1)
    {
        for (int i = 0; i < decisions; i++)
        {
            Run(ai, 3);
            if (ai.character.actionMachineComponent?.ActionMachine is { } machine) machine.UpdateState();
            PathGrid.RunWaitingSearches();
        }
    }

    public void Dispose()
    {
        mMachines.Dispose();
        mConfigs.Dispose();
        mCharacters.Dispose();
        STBattle.GetCurBattleData().affixDic.Clear();
        STBattle.GetCurBattleData().towerTalentSKillID.Clear();
        STBattle.GetCurBattleData().towersSkillIDs.Clear();
    }
}

/// <summary>A body that records its orders and moves only when the test walks it.</summary>
internal sealed class ScriptedMovement(ICharacter character) : IMovement
{
    public Vector3? target;
    public int stops;
    public int moveOrders;
    public Vector3? facing;
    public bool forced;

    public bool Init(float height, float width, ICharacter character, EBodyShape type) => true;
    public void MoveByOpt(Vector2 dir, bool rot) { }
    public void MoveDir(Vector3 dir, bool rot) { }

    public void MoveToTarget(Vector3 point)
    {
        target = point;
        moveOrders++;
    }

    public void ForceRotate(Vector3 forward, bool isExecute = true) => facing = forward;
    public void ForceRotateOp(Vector2 dirOp, bool isExecute = true) { }

    public void StopMove()
    {
        target = null;
        stops++;
    }

    public void SetPosition(Vector3 position) => character.Position = position;
    public void SetIsKinematic(bool value) { }
    public void SetIsKinematicDelay(bool fromValue, bool toValue) { }
    public void SetMass(float value) { }
    public void SetFrameSkip(int value) { }
    public bool SetForceMove(Vector3 velocity, float time, bool rot) => false;
    public bool IsInForceMove() => forced;
    public void EnableCollider(bool enable) { }
    public ICharacter? GetCharacter() => character;
    public void SetMainPlayer(bool value) { }
    public void Set2DModel(bool value) { }
    public bool ChangePhysicsLayer(int newLayer, bool _fixPenetrate, bool isTemp, float revertTime) => false;
    public bool RevertPhysicsLayer(int ifLayer) => false;
    public int GetLayer() => 0;

    /// <summary>Moves up to distance toward the ordered target on the ground plane.</summary>
    public void Walk(float distance)
    {
        if (target is not { } goal) return;
        var position = character.Position;
        var delta = goal - position;
        delta.Y = 0f;
        float length = delta.Length();
        character.Position = length <= distance ? new Vector3(goal.X, position.Y, goal.Z) : position + delta / length * distance;
    }
}
