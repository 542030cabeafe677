using System.Globalization;
using System.Numerics;
using Engine;
using Movement;

/// <summary>A follower's spawn record.</summary>
public struct FollowerData
{
    public int FollowerConfigID;

    /// <summary>Node id of the master; 0 for none.</summary>
    public int MasterNodeID;

    /// <summary>Picks the template and the born buff group, from 1.</summary>
    public int MasterSkillLevel;

    /// <summary>Spawn point; its height is replaced by the ground height.</summary>
    public Vector3 Position;

    public int CampType;

    /// <summary>Row of the follower template table; 0 or less picks it by level.</summary>
    public int AttrID;
}

/// <summary>
/// Makes followers and pets: a template picked by the master's skill level, extras derived from the master's
/// attributes, the battle's rates for the hero's followers and the pet's lists; views pooled per model path.
/// </summary>
public static partial class FollowerFactory
{
    static readonly FollowerSpawnKind s_kind = new();

    /// <summary>The game's pool of follower views, one pool per model path.</summary>
    public static InstanceDictPoolAsync mViewObjDictPool => SpawnViews<Follower>.Pool;

    public static Follower? CreateFollower(int masterNodeID, int campType, int followerID, Vector3 position, int masterSkillLevel, bool enableAI, int attrID) =>
        CreateFollower(new FollowerData
        {
            FollowerConfigID = followerID,
            MasterNodeID = masterNodeID,
            MasterSkillLevel = masterSkillLevel,
            Position = position,
            CampType = campType,
            AttrID = attrID,
        }, enableAI);

    /// <summary>The follower of the record, or none (logged) without its row.</summary>
    public static Follower? CreateFollower(FollowerData data, bool enableAI)
    {
        var row = CharacterRows.Follower(data.FollowerConfigID);
        if (row is null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "CreateFollower config is null, ConfigID: {0}", data.FollowerConfigID));
            return null;
        }
        var position = data.Position;
        position.Y = OmbrelAPI.GetGroundHeight(position, row.IsAirUnit == 1);
        var follower = new Follower
        {
            FollowerConfigID = data.FollowerConfigID,
            MasterNodeID = data.MasterNodeID,
            MasterSkillLevel = data.MasterSkillLevel,
            CampType = data.CampType,
            AttrID = data.AttrID,
            Height = row.BodyHeight,
            Radius = row.BodyRadius,
            Position = position,
        };
        bool isPet = row.IsPet == 1;
        SpawnRoad.FaceCamera(follower);
        CreateViewObj(follower, row, enableAI, isPet);
        CreateAttr(follower, isPet);
        follower.attackTag = row.AttackTag;
        return follower;
    }

    public static void CreateViewObj(Follower follower, CfgFollowerData row, bool enableAI, bool isPet)
    {
        var job = SpawnJob.Get(s_kind, follower, row.ResPath ?? string.Empty, row);
        job.SetRowBody(row.AMName, row.Shape, row.LayerType, row.IsAirUnit, row.ModelType, row.PushType, enableAI);
        SpawnRoad.Start(job);
    }

    /// <summary>The born buff groups of the master's skill level (the last level's beyond it), on the follower itself.</summary>
    public static void SetBuff(Follower follower)
    {
        var groups = CharacterRows.Follower(follower.FollowerConfigID)?.BornBuffGroup;
        if (groups is not { Count: > 0 }) return;
        int level = Math.Min(follower.MasterSkillLevel, groups.Count);
        if (level > 0) SpawnRoad.AddOwnBuffGroups(follower, groups[level - 1]);
    }

    /// <summary>One layer of the unselectable status when the row says so.</summary>
    public static void SetStatus(Follower follower)
    {
        if (CharacterRows.Follower(follower.FollowerConfigID) is { BeUnSelected: true })
            follower.Status.AddStatus(StatusHash.Unselectable, false);
    }

    /// <summary>The follower's view back to the pool of its model path, and unbound; nothing without a view.</summary>
    public static void RecycleViewObj(Follower follower) =>
        SpawnRoad.RecycleView(follower, mViewObjDictPool, CharacterRows.Follower(follower.FollowerConfigID)?.ResPath);

    /// <summary>Destroys every cached view and forgets the pools.</summary>
    public static void OnChangeScene() => mViewObjDictPool.Clear();

    /// <summary>Applies the row's start state at once.</summary>
    static void StartState(Follower follower, CfgFollowerData row)
    {
        if (string.IsNullOrEmpty(row.StartState) || follower.actionMachineComponent?.ActionMachine is not { } machine) return;
        try
        {
            machine.ChangeState(row.StartState, GlobalDefine.StatePriorityMax, -1, 0f, -1f, false);
            machine.UpdateState();
            if (Engine.Object.Alive(follower.animationPlay)) follower.animationPlay.PlayAnim(machine.GetAnimName());
            follower.GetChild<FollowerAIComponent>()?.mFollowerAI?.PauseAIByTime(row.StartTime);
        }
        catch (Orvel.RuntimeException e)
        {
            Log.Error("Follower start state " + row.StartState + ": " + e.Message);
        }
    }

    sealed class FollowerSpawnKind : SpawnKind
    {
        public override InstanceDictPoolAsync ViewPool => mViewObjDictPool;

        public override float? Mass => RigidbodyMovement.MassHeavy;

        public override int FrameSkip => 0;

        public override bool SetsPushType => true;

        public override void AddComponents(SpawnJob job)
        {
            var follower = job.Character;
            var row = (CfgFollowerData)job.Row!;
            follower.AddChild(new AstarComponent());
            if (row.FollowerAIID >= 1) follower.AddChild(new FollowerAIComponent { isEnable = job.EnableAI });
            follower.AddChild(new OutOfControlStateComponent());
            SpawnRoad.AddAOI(follower, true, row.GridTag);
            if (row.ShowBar && !row.BeUnSelected) follower.AddChild(new BloodBarComponent());
            if (row.IsPet == 1) follower.AddChild(new ReviveTimeUIComponent());
            follower.AddChild(new FollowerComponent());
        }

        public override void AfterReady(SpawnJob job)
        {
            var follower = (Follower)job.Character;
            follower.InitWeapon();
            SetBuff(follower);
            SetStatus(follower);
            StartState(follower, (CfgFollowerData)job.Row!);
        }

        public override void RecycleView(ICharacter character) => RecycleViewObj((Follower)character);
    }
}
