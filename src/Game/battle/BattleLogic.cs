using System.Globalization;
using System.Numerics;
using Nodes;

/// <summary>
/// The stage referee: decides when the stage starts, places the towers and the crystal, releases the waves under
/// the enemy cap and keeps the battle's own counters. One per battle, the eleventh battle manager.
/// </summary>
public sealed partial class BattleLogic : SingletonNode<BattleLogic>, IUpdateLogic
{
    public const int DefaultMaxEnemyCount = 300;
    public const int DefaultSkillBDCount = 3;
    public const string MaxEnemyCountKey = "MaxEnemyCount";
    public const string SkillBDCountKey = "SkillBDCount";

    public bool mNoSkillCDModel;
    public bool isBattling;
    public int mStageID;
    public string? mSceneName;
    public bool IsBegin;
    public MachineData? mSceneMachineData;
    public float mCurGameTime;
    public float stageTime;
    public float secondTimeCount;
    public int gameModel;
    public Follower? playerPet;

    /// <summary>What the hero gathered in this battle.</summary>
    public readonly BattleTally tally = new();

    public override void Ctor()
    {
        base.Ctor();
        maxEnemyCount = GlobalInt(MaxEnemyCountKey, DefaultMaxEnemyCount);
        skillBDCount = GlobalInt(SkillBDCountKey, DefaultSkillBDCount);
        skillBDLevelCache = new Queue<int>();
        flipSkillCache = new Queue<int>();
        towerSKillCahe = new Queue<int>();
        stageTime = 0f;
    }

    public override void Destroy()
    {
        if (ReferenceEquals(Instance, this)) base.Destroy();
    }

    static int GlobalInt(string key, int fallback)
    {
        var text = CfgReader.CfgGlobalData is null ? null : CfgReader.GetGlobalData_Value(key);
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : fallback;
    }

    /// <summary>Sets <see cref="IsBegin"/>.</summary>
    public void StagePause(bool isBegin) => IsBegin = isBegin;

    /// <summary>Stops the stage without ending it: no logic step works and every enemy AI stops.</summary>
    public void StopRunStage()
    {
        isBattling = false;
        CharacterMgr.Instance?.StopAllEnemyAI();
    }

    public void RevertRunStage()
    {
        isBattling = true;
        CharacterMgr.Instance?.RevertAllEnemyAI();
    }

    public int GetGameModel() => gameModel;

    /// <summary>An enemy with a new battle node id, monster level 0 and no multipliers.</summary>
    public Enemy? CreateTestEnemy(int enemyConfigID, int attrID, Vector3 pos, bool enableAI) =>
        EnemyFactory.CreateEnemy(new EnemyData
        {
            ServerNodeID = BattleIDAllocator.AllocateBattleNodeID(),
            EnemyConfigID = enemyConfigID,
            AttrID = attrID,
            Position = pos,
            MonsterLevel = 0,
        }, enableAI);

    /// <summary>A follower of the hero on the player's side, master skill level 1; none without a hero.</summary>
    public Follower? CreateTestFollower(int followerConfigID, int attrID, Vector3 pos, bool enableAI)
    {
        if (CharacterMgr.MainPlayer is not { } player) return null;
        return FollowerFactory.CreateFollower(player.NodeID, (int)CampType.Player, followerConfigID, pos, 1, enableAI, attrID);
    }

    /// <summary>Records a positive star-skill id as the crystal's or the other towers' current one.</summary>
    public void ChangeTowerSkillID(bool isCrystal, int skillID)
    {
        if (skillID <= 0) return;
        if (isCrystal) tempCrystalSkillID = skillID;
        else tempTowerSkillID = skillID;
    }
}
