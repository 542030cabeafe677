namespace Bullets;

/// <summary>The buff groups a zone gives on entering, per stay interval and on leaving; 0 or less gives none.</summary>
public interface ITriggerBuffGroups
{
    int EnterFriendGroup { get; }
    int EnterEnemyGroup { get; }
    float StayInterval { get; }
    int StayFriendGroup { get; }
    int StayEnemyGroup { get; }
    int ExitFriendGroup { get; }
    int ExitEnemyGroup { get; }
}

[BulletConfig(typeof(TriggerAddBuff))]
public sealed class TriggerAddBuffConfig : IBulletActionConfig, ITriggerBuffGroups
{
    public int EnterFriendBuffGroupID;
    public int EnterEnemeyBuffGroupID;

    /// <summary>Stay interval; 0 or less gives no stay buffs.</summary>
    public float StayTime;
    public int StayFriendBuffGroupID;
    public int StayEnemeyBuffGroupID;

    /// <summary>At exit, everyone still recorded leaves.</summary>
    public bool IsExitRemoveBuff = true;
    public int ExitFriendBuffGroupID;
    public int ExitEnemeyBuffGroupID;

    int ITriggerBuffGroups.EnterFriendGroup => EnterFriendBuffGroupID;
    int ITriggerBuffGroups.EnterEnemyGroup => EnterEnemeyBuffGroupID;
    float ITriggerBuffGroups.StayInterval => StayTime;
    int ITriggerBuffGroups.StayFriendGroup => StayFriendBuffGroupID;
    int ITriggerBuffGroups.StayEnemyGroup => StayEnemeyBuffGroupID;
    int ITriggerBuffGroups.ExitFriendGroup => ExitFriendBuffGroupID;
    int ITriggerBuffGroups.ExitEnemyGroup => ExitEnemeyBuffGroupID;
}

/// <summary>
/// A buff zone on the bullet's attack shapes: every 0.5 s it records who is inside, gives the enter group to newcomers,
/// the stay group each interval and, to those gone, removes this bullet's buffs and gives the exit group.
/// </summary>
public sealed class TriggerAddBuff : BaseBulletActionHandler<TriggerAddBuff.Data>
{
    public const float ScanPeriod = 0.5f;

    /// <summary>Records outlive one zone, so they share one pool.</summary>
    [ThreadStatic] static ObjectPool<StayData>? t_stayPool;
    static ObjectPool<StayData> s_stayPool => t_stayPool ??= new(static () => new StayData(), 0, 1024);

    public sealed class StayData
    {
        public int NodeID;

        /// <summary>Seen in the scan now running.</summary>
        public bool IsStaying;

        /// <summary>One logic step per scan seen after entry.</summary>
        public float StayTime;
        public int TriggerCount;
    }

    public sealed class Data : IBulletActionData
    {
        public readonly DictionarySafe<int, StayData> stayCharacter = [];
        public readonly List<int> results = [];
        public readonly List<int> waitDeletes = [];
        public float mUpdateTimer;

        public override void Reset()
        {
            foreach (var record in stayCharacter.Values) s_stayPool.Recycle(record);
            stayCharacter.Clear();
            waitDeletes.Clear();
            results.Clear();
            mUpdateTimer = 0f;
        }
    }

    public override void OnEnter(BulletActionNode node)
    {
    }

    public override void OnUpdate(BulletActionNode node, float deltaTime) =>
        Update((Data)node.data!, node.bullet!, (TriggerAddBuffConfig)node.config!, deltaTime);

    public override void OnExit(BulletActionNode node)
    {
        var config = (TriggerAddBuffConfig)node.config!;
        if (config.IsExitRemoveBuff) ExitTriggerArea((Data)node.data!, node.bullet!, config, true);
    }

    /// <summary>The timer, then a scan and its exit pass once per period.</summary>
    internal static void Update(Data data, Bullet bullet, ITriggerBuffGroups config, float deltaTime)
    {
        data.mUpdateTimer += deltaTime;
        if (data.mUpdateTimer < ScanPeriod) return;
        data.mUpdateTimer -= ScanPeriod;
        var caster = bullet.GetCaster();
        var ranges = bullet.GetAttackRanges();
        if (caster is null || ranges is null || ranges.Count == 0) return;
        var exParams = new HitCheckExParam(bullet.AttackRangeOffset, bullet.AttackRangeScale, bullet.BodyScale);
        HitChecker.CastAttackRanges(bullet.Position, bullet.Rotation, ranges, exParams, data.results, -1, bullet.GetCampType(), bullet.NodeID);
        var results = data.results;
        for (int i = 0; i < results.Count; i++)
        {
            int id = results[i];
            if (Game.GetNode<ICharacter>(id) is not { } character) continue;
            if (data.stayCharacter.TryGetValue(id, out var record))
            {
                record.IsStaying = true;
                record.StayTime += deltaTime;
                StayAddBuff(caster, character, config, record, bullet);
                continue;
            }
            record = s_stayPool.Allocate();
            record.NodeID = id;
            record.IsStaying = true;
            record.StayTime = 0f;
            record.TriggerCount = 0;
            EnterAddBuff(caster, character, config, bullet);
            data.stayCharacter[id] = record;
        }
        ExitTriggerArea(data, bullet, config, false);
        results.Clear();
    }

    /// <summary>Those not seen in this scan (all of them when forced) lose this bullet's buffs, get the exit group and are dropped.</summary>
    internal static void ExitTriggerArea(Data data, Bullet bullet, ITriggerBuffGroups config, bool isForceRemove)
    {
        var caster = bullet.GetCaster();
        foreach (var record in data.stayCharacter.Values)
        {
            if (record.IsStaying && !isForceRemove)
            {
                record.IsStaying = false;
                continue;
            }
            data.waitDeletes.Add(record.NodeID);
            ExitRemoveBuff(data, record, bullet);
            var character = Game.GetNode<ICharacter>(record.NodeID);
            if (caster is not null && character is not null) ExitAddBuff(caster, character, config, bullet);
        }
        var deletes = data.waitDeletes;
        for (int i = 0; i < deletes.Count; i++)
        {
            if (data.stayCharacter.Remove(deletes[i], out var gone)) s_stayPool.Recycle(gone);
        }
        deletes.Clear();
        data.results.Clear();
    }

    static void EnterAddBuff(ICharacter caster, ICharacter beHitter, ITriggerBuffGroups config, Bullet bullet) =>
        Grant(caster, beHitter, caster.IsInTeam(beHitter) ? config.EnterFriendGroup : config.EnterEnemyGroup, bullet);

    /// <summary>At most one stay grant per scan, each time the clock passes another interval.</summary>
    static void StayAddBuff(ICharacter caster, ICharacter beHitter, ITriggerBuffGroups config, StayData stayData, Bullet bullet)
    {
        if (config.StayInterval <= 0f || stayData.StayTime < config.StayInterval * (stayData.TriggerCount + 1)) return;
        stayData.TriggerCount += 1;
        Grant(caster, beHitter, caster.IsInTeam(beHitter) ? config.StayFriendGroup : config.StayEnemyGroup, bullet);
    }

    static void ExitRemoveBuff(Data data, StayData stayData, Bullet bullet) => Buffs.BuffMgr.Instance?.RemoveSourceBuff(stayData.NodeID, bullet.NodeID);

    static void ExitAddBuff(ICharacter caster, ICharacter beHitter, ITriggerBuffGroups config, Bullet bullet) =>
        Grant(caster, beHitter, caster.IsInTeam(beHitter) ? config.ExitFriendGroup : config.ExitEnemyGroup, bullet);

    /// <summary>A buff group from the caster through the bullet; 0 or less gives nothing.</summary>
    internal static void Grant(ICharacter caster, ICharacter holder, int groupID, Bullet bullet)
    {
        if (groupID <= 0) return;
        Buffs.BuffMgr.Instance?.AddBuffGroup(new AddBuffParams
        {
            topCasterNodeID = caster.NodeID,
            casterNodeID = caster.NodeID,
            sourceNodeID = bullet.NodeID,
            holderNodeID = holder.NodeID,
            groupID = groupID,
        }, false);
    }
}
