using System.Globalization;
using System.Numerics;
using Engine;
using Nodes;

/// <summary>
/// Summons followers for its owner and keeps the number of live ones per config id, so that a summon respects
/// the row's limit for its level. Every character has one.
/// </summary>
public partial class FollowerComponent : ICharacterComponent, IReady
{
    const float PlacementRange = 5f;

    /// <summary>Per follower config id, the owner's live followers counted here.</summary>
    public MapList<int, int> mFollowerNumberList = new();

    /// <summary>The owner's skill manager, taken when the component is ready; none for owners without one.</summary>
    public SkillMgrComponent? mSkillMgrComponent;

    /// <summary>Node ids of the followers counted here and still alive; made on the first count.</summary>
    HashSet<int>? mCountedFollowers;

    [ThreadStatic] static Collider[]? s_tempColliderResults;

    /// <summary>One shared result array of four colliders for the placement test.</summary>
    public static Collider[] TempColliderResults => s_tempColliderResults ??= new Collider[4];

    public override void Ctor()
    {
        base.Ctor();
        mFollowerNumberList = new MapList<int, int>();
    }

    public void Ready() => mSkillMgrComponent = GetCharacterComponent<SkillMgrComponent>();

    /// <summary>A follower of the owner's camp at the position, counted, living liveTime seconds (0 for ever); none without its row or once the stage has ended.</summary>
    public Follower? CallFollower(int ConfigID, int liveTime, Vector3 position, int masterSkillLevel, bool isActiveS)
    {
        if (mCharacter is not { } owner) return null;
        // The stage is over: a master still casting during the result calls no one.
        if (BattleLogic.Instance is { isStageEnded: true }) return null;
        var follower = FollowerFactory.CreateFollower(owner.NodeID, owner.CampType, ConfigID, position, masterSkillLevel, true, 0);
        if (follower is null) return null;
        follower.isActiveSummmon = isActiveS;
        // Pets are never counted: a pet's death never lowers the count, so counting would block a later summon.
        // The row decides, since the pet flag is set only once the view has loaded.
        if (CharacterRows.Follower(ConfigID) is not { IsPet: 1 }) CountFollower(follower);
        follower.SetLifeTime(liveTime);
        return follower;
    }

    /// <summary>One follower of the level unless the level's limit (0 for none) is reached; the debug mode is not looked at.</summary>
    public Follower? CommonCallFollower(int ConfigID, Vector3 position, int followerLevel)
    {
        if (CharacterRows.Follower(ConfigID) is not { } row) return null;
        int limit = FollowerFactory.ByLevel(row.Limit, followerLevel);
        if (limit != 0 && GetFollowerCount(ConfigID) >= limit) return null;
        return CallFollower(ConfigID, FollowerFactory.ByLevel(row.LiveTime, followerLevel), position, followerLevel, false);
    }

    /// <summary>As <see cref="CommonCallFollower"/>, for callers that need no answer; the debug no-cooldown mode lifts the limit.</summary>
    public void TryCallByFollowerLevel(int ConfigID, int followerLevel, Vector3 position)
    {
        if (!NoCooldownMode)
        {
            CommonCallFollower(ConfigID, position, followerLevel);
            return;
        }
        if (CharacterRows.Follower(ConfigID) is not { } row) return;
        CallFollower(ConfigID, FollowerFactory.ByLevel(row.LiveTime, followerLevel), position, followerLevel, false);
    }

    /// <summary>The battle's debug no-cooldown mode: skill summons ignore their limit.</summary>
    static bool NoCooldownMode => BattleLogic.Instance is { mNoSkillCDModel: true };

    /// <summary>
    /// A skill summon of the hero at the level of its skill, with the passive skills' extra summons, which it then
    /// resets. An owner that does not hold the skill summons nothing.
    /// </summary>
    public bool TryCall(int ConfigID, int skillID, Vector3 position)
    {
        if (mSkillMgrComponent?.GetSkill(skillID) is not { } skill) return false;
        var passives = mCharacter?.passiveSkillComponent;
        int extra = passives?.addSummonCount ?? 0;
        bool within = SummonAtLevel(ConfigID, skill.skillLevel, extra, position);
        if (passives is not null) passives.addSummonCount = 0;
        return within;
    }

    /// <summary>
    /// A skill summon at a known level with extra more followers: within the limit (or with limit 0, or in the debug
    /// no-cooldown mode) one at the position and the extras at placement points, answering true; over it, the oldest active summons of the
    /// config (extra + 1 of them, as many as there are) die and as many new ones come, answering false.
    /// </summary>
    public bool SummonAtLevel(int ConfigID, int level, int extra, Vector3 position)
    {
        if (CharacterRows.Follower(ConfigID) is not { } row) return false;
        int limit = FollowerFactory.ByLevel(row.Limit, level);
        int life = FollowerFactory.ByLevel(row.LiveTime, level);
        if (NoCooldownMode || limit == 0 || GetFollowerCount(ConfigID) < limit)
        {
            CallFollower(ConfigID, life, position, level, true);
            for (int i = 0; i < extra; i++) CallFollower(ConfigID, life, PlacementPoint(position, ConfigID), level, true);
            return true;
        }
        var oldest = OldestActiveSummons(ConfigID);
        for (int i = 0; i <= extra; i++)
        {
            if (i < oldest.Count)
            {
                DestroyBulletsOf(oldest[i]);
                oldest[i].Dead();
            }
            CallFollower(ConfigID, life, extra == 0 ? position : PlacementPoint(position, ConfigID), level, true);
        }
        oldest.Clear();
        return false;
    }

    /// <summary>Every bullet the follower fired ends with it.</summary>
    static void DestroyBulletsOf(Follower follower)
    {
        if (Bullets.BulletMgr.Instance is not { } bullets) return;
        var fired = bullets.GetBulletsByCasterEntityID(follower.NodeID);
        for (int i = 0; i < fired.Count; i++) fired[i].DestroyBullet();
    }

    [ThreadStatic] static List<Follower>? t_oldest;

    static List<Follower> s_oldest => t_oldest ??= new List<Follower>();

    /// <summary>Every living active summon of the config in the battle, any master, oldest first.</summary>
    static List<Follower> OldestActiveSummons(int configID)
    {
        var list = s_oldest;
        list.Clear();
        if (CharacterMgr.Instance is not { } registry) return list;
        var all = registry.GetAllFollowerList();
        for (int i = 0; i < all.Count; i++)
        {
            var follower = all[i];
            if (follower.isActiveSummmon && follower.FollowerConfigID == configID) list.Add(follower);
        }
        list.Sort(static (a, b) => a.bornTime.CompareTo(b.bornTime));
        return list;
    }

    /// <summary>A random ground point 2 to 5 m from the position, pulled back to the wall the main player's ray meets.</summary>
    static Vector3 PlacementPoint(Vector3 position, int configID)
    {
        var from = CharacterMgr.MainPlayer?.Position ?? position;
        return GetAvailabelPos(from, OmbrelAPI.GetRandomCirclePos(position, PlacementRange), configID);
    }

    public int GetFollowerCount(int configID) => mFollowerNumberList.TryGetValue(configID, out int count) ? count : 0;

    public void IncreaseCount(int configID)
    {
        if (mFollowerNumberList.TryGetValue(configID, out int count)) mFollowerNumberList[configID] = count + 1;
        else mFollowerNumberList.Add(configID, 1);
    }

    /// <summary>Counts a follower of the owner under its config id; its death uncounts it.</summary>
    public void CountFollower(Follower follower)
    {
        if (!(mCountedFollowers ??= new HashSet<int>()).Add(follower.NodeID)) return;
        IncreaseCount(follower.FollowerConfigID);
    }

    public void DecreaseCount(int configID)
    {
        if (mFollowerNumberList.TryGetValue(configID, out int count)) mFollowerNumberList[configID] = count - 1;
        else Log.Error(string.Format(CultureInfo.InvariantCulture, "DecreaseCount configID error: {0}", configID));
    }

    /// <summary>A follower of the owner died: uncounted when this component counted it (a raid ally or a pet never was).</summary>
    public void OnFollowerDead(Follower follower)
    {
        if (mCountedFollowers?.Remove(follower.NodeID) == true) DecreaseCount(follower.FollowerConfigID);
    }

    /// <summary>
    /// toPos when a follower's body fits there clear of walls; else where the ray from fromPos to toPos meets the
    /// wall, at toPos's height (toPos when the ray meets none).
    /// </summary>
    public static Vector3 GetAvailabelPos(Vector3 fromPos, Vector3 toPos, int followerID)
    {
        float radius = CharacterRows.Follower(followerID)?.BodyRadius ?? 0f;
        if (Physics.OverlapSphereNonAlloc(toPos, radius, TempColliderResults, GlobalDefine.LayerWallMask) == 0) return toPos;
        var offset = toPos - fromPos;
        float distance = offset.Length();
        if (distance <= 0f || !Physics.Raycast(fromPos, offset / distance, out var hit, distance, GlobalDefine.LayerWallMask)) return toPos;
        return new Vector3(hit.Point.X, toPos.Y, hit.Point.Z);
    }
}
