using System.Numerics;

namespace Bullets.BD;

public sealed class SingleLockChainConditionBaseConfig : ConditionConfigBase
{
    /// <summary>Search radius around the bullet.</summary>
    public float Range;
}

[BulletConfig(typeof(SingleLockChainCondition))]
public sealed class SingleLockChainConditionConfig : BulletConditionActionConfig<SingleLockChainConditionBaseConfig>
{
}

/// <summary>
/// Keeps the bullet's lock on the nearest enemy it has not hit yet, for a dynamic lock track to fly at. It never
/// moves or ends the bullet; once the caster is gone the last lock stays.
/// </summary>
public sealed class SingleLockChainCondition : BulletConditionActionHandler<SingleLockChainCondition.Data, SingleLockChainConditionBaseConfig>
{
    /// <summary>Per use; the hit hook is made once per object and reads the bullet, caster and range kept here.</summary>
    public sealed class Data : IBulletActionData
    {
        public ICharacter.OnHitOnceDelegate? onHitOnce;

        /// <summary>Node ids hit, duplicates kept.</summary>
        public readonly List<int> beHitterList = [];
        public int targetEntityID;

        internal Bullet? bullet;
        internal int casterNodeID;
        internal float range;
        internal readonly ICharacter.OnHitOnceDelegate hitCheck;

        public Data() => hitCheck = OnHitCheck;

        void OnHitCheck(OnHitData hit) => HitCheck(this, hit);

        public override void Reset()
        {
            onHitOnce = null;
            beHitterList.Clear();
            targetEntityID = 0;
            bullet = null;
            casterNodeID = 0;
            range = 0f;
        }
    }

    public override void OnEnter(BulletActionNode node)
    {
        var bullet = node.bullet!;
        var data = (Data)node.data!;
        data.bullet = bullet;
        data.casterNodeID = bullet.CasterNodeID;
        data.range = config!.Range;
        data.onHitOnce = data.hitCheck;
        bullet.onHitOnce += data.hitCheck;
    }

    public override void OnUpdate(BulletActionNode node, float deltaTime)
    {
        var data = (Data)node.data!;
        if (ChainLinks.LivingCaster(data.casterNodeID) is not { } caster) return;
        if (ChainLinks.IsLiving(data.targetEntityID)) return;
        Lock(data, FindNextTargetEntityID(caster, node.bullet!.Position, data.beHitterList, config!.Range));
    }

    public override void OnExit(BulletActionNode node)
    {
        var data = (Data)node.data!;
        if (data.onHitOnce is { } once) node.bullet!.onHitOnce -= once;
    }

    static void HitCheck(Data data, OnHitData hit)
    {
        if (hit.BeHitterList is { } hitters) data.beHitterList.AddRange(hitters);
        if (ChainLinks.LivingCaster(data.casterNodeID) is not { } caster || data.bullet is not { } bullet) return;
        Lock(data, FindNextTargetEntityID(caster, bullet.Position, data.beHitterList, data.range));
    }

    static void Lock(Data data, int nodeID)
    {
        data.targetEntityID = nodeID;
        data.bullet!.SingleLockTargetNodeID = nodeID;
    }

    /// <summary>The candidate nearest pos on the ground that is not in the hit list; the earlier wins a tie; 0 when none.</summary>
    public static int FindNextTargetEntityID(ICharacter character, Vector3 pos, List<int> beHitterList, float range)
    {
        var list = ChainLinks.Collect(character, pos, range);
        int best = ChainLinks.NearestUnhit(list, pos, new ChainLinks.HitList(beHitterList));
        ChainLinks.Release(list);
        return best;
    }
}
