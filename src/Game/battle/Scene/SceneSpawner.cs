/*
 * Spawns towers, enemies or followers in timed runs and lets other code command the latest run as
 * a group. Switching on, by a scene event or by activeInStart once the scene is ready, clears the
 * ID list and creates the first character; Update then adds the rest until the list holds
 * spawnNum. Only node IDs are kept, so CastSkill and DestroyCharacter look each character up in
 * the registry and pass over the missing or dead.
 */
using System.Globalization;
using System.Numerics;
using Engine;

/// <summary>
/// Creates a run of characters around itself when switched on: one at once, the rest one per spawn interval until
/// it has made its number. Characters of earlier runs stay in the battle.
/// </summary>
public class SceneSpawner : SceneResponder
{
    public const string Icon = "Icon/Actor";
    public const string LiveTimeError = "SceneSpawner follower LiveTime is empty, configID:";

    public ECharacterType characterType = ECharacterType.Follower;
    public CampType campType = CampType.Player;
    public int configID;
    public int attrID;
    public int spawnNum = 1;
    public float spawnTimerG;
    public float randomRadius;
    public bool enableAI;
    public bool activeInStart;

    /// <summary>
    /// Doubles as the run's progress: its count is compared with spawnNum.
    /// </summary>
    [NonSerialized] public List<int> characNodeIDList = new();
    [NonSerialized] public bool firstUpdate = true;
    [NonSerialized] public float curTime;
    [NonSerialized] public bool isStart;

    public override string GetGizmosIcon() => Icon;

    protected override void Update()
    {
        base.Update();
        if (firstUpdate && IsSceneReady())
        {
            firstUpdate = false;
            // Goes through ActiveResponder rather than OnActiveEvent so that the status and effect
            // time are set as well.
            if (activeInStart) ActiveResponder(true, null);
        }
        if (!isStart) return;
        if (characNodeIDList.Count < spawnNum)
        {
            curTime += Game.DeltaTime;
            // With spawnNum 3 and spawnTimerG 2, characters come at about 0, 2 and 4 s. Resetting
            // to zero drops any overshoot, and a frame makes at most one.
            if (curTime >= spawnTimerG)
            {
                curTime = 0f;
                CreateOne();
            }
        }
        if (characNodeIDList.Count >= spawnNum) isStart = false;
    }

    public override void OnActiveEvent(bool value, SceneTrigger? trigger)
    {
        // Switching off is ignored, so a run under way still completes.
        if (!value) return;
        curTime = 0f;
        // Earlier characters are forgotten, not killed: later casts and DestroyCharacter no longer
        // reach them.
        characNodeIDList.Clear();
        isStart = true;
        CreateOne();
    }

    void CreateOne()
    {
        float a = PureAPI.GetRandom(0f, 2f * MathF.PI);
        // The angle is random but the distance fixed, so characters stand on a circle at the
        // spawner's height; angle 0 gives the offset (randomRadius, 0, 0).
        var p = Transform.Position + new Vector3(randomRadius * MathF.Cos(a), 0f, randomRadius * MathF.Sin(a));
        ICharacter? created = characterType switch
        {
            ECharacterType.Tower => TowerFactory.CreateTower(new TowerData
            {
                ServerNodeID = BattleIDAllocator.AllocateBattleNodeID(),
                TowerID = configID,
                IsCrystal = false,
                Status = 0,
                Position = p,
            }, enableAI),
            ECharacterType.Enemy => EnemyFactory.CreateEnemy(new EnemyData
            {
                ServerNodeID = BattleIDAllocator.AllocateBattleNodeID(),
                EnemyConfigID = configID,
                AttrID = attrID,
                Position = p,
                MonsterLevel = 0,
            }, enableAI),
            ECharacterType.Follower => CreateFollower(p),
            _ => null,
        };
        // A failed creation adds no ID and so does not count toward spawnNum.
        if (created is null) return;
        characNodeIDList.Add(created.NodeID);
        if (created.CampType != (int)CampType.Enemy) BattleDataHelper.ApplyCharacterAttrMul(created, EBattleAttr.TrapAttack, AttrHash.AttackVal);
    }

    Follower? CreateFollower(Vector3 position)
    {
        var row = CfgReader.CfgFollower is null ? null : CfgReader.GetFollowerData(configID);
        if (row is null) return null;
        if (row.LiveTime is not { Count: > 0 } lives)
        {
            Log.Error(LiveTimeError + configID.ToString(CultureInfo.InvariantCulture));
            return null;
        }
        var follower = FollowerFactory.CreateFollower(0, (int)campType, configID, position, 1, enableAI, 0);
        // The last LiveTime entry is used, so a list of 5, 8, 12 gives 12.
        follower?.SetLifeTime(lives[^1]);
        return follower;
    }

    /// <summary>Every listed character still alive turns toward the target and requests its skill's state. Answers true.</summary>
    public bool CastSkill(int skillID, Vector3 target, int priority)
    {
        if (CharacterMgr.Instance is not { } registry) return true;
        // Measured from the spawner, not from each character, so the whole group turns the same
        // way.
        var forward = target - Transform.Position;
        for (int i = 0; i < characNodeIDList.Count; i++)
        {
            if (registry.GetCharacter(characNodeIDList[i]) is not { IsDead: false } character) continue;
            character.GetMovement()?.ForceRotate(forward, true);
            // Each kind has its own skill table; a missing row or another kind yields an empty
            // state name.
            string state = character.GetCharacterType() switch
            {
                ECharacterType.Follower => AIRows.FollowerSkill(skillID)?.StateName,
                ECharacterType.Enemy => AIRows.EnemySkill(skillID)?.StateName,
                ECharacterType.Tower => AIRows.TowerSkill(skillID)?.StateName,
                _ => null,
            } ?? string.Empty;
            character.actionMachineComponent?.ActionMachine?.ChangeState(state, priority);
        }
        return true;
    }

    /// <summary>Kills every listed character that still lives and empties the list.</summary>
    public void DestroyCharacter()
    {
        var registry = CharacterMgr.Instance;
        for (int i = 0; i < characNodeIDList.Count; i++)
        {
            if (registry?.GetCharacter(characNodeIDList[i]) is { IsDead: false } character) character.Dead();
        }
        characNodeIDList.Clear();
    }
}
