using System.Numerics;

namespace Bullets;

public sealed class LightningChainBaseConfig : ConditionConfigBase
{
    /// <summary>Units per second toward the current link.</summary>
    public float Speed;

    /// <summary>Search radius around the bullet for the first link.</summary>
    public float StartRange;

    /// <summary>Search radius around the bullet for every later link.</summary>
    public float PopRange;

    /// <summary>A character hit exactly this many times is not chosen again.</summary>
    public int EnemyMaxHitCount = 1;

    /// <summary>Read by nothing: a critical hit always adds a penetration.</summary>
    public bool IsCriticalAddHitCount;

    /// <summary>The bullet ends on the hit that finds its hit count equal to this.</summary>
    public int BulletMaxHitCount = 10;
}

[BulletConfig(typeof(LightningChainCondition))]
public sealed class LightningChainConditionConfig : BulletConditionActionConfig<LightningChainBaseConfig>
{
}

/// <summary>
/// A bullet that hops from enemy to enemy: it flies at its link, picks the next on every hit (a new enemy first,
/// else the least-hit one that is not the last hit), ends when none is left in range, on its last allowed hit or
/// when its caster is gone, and gains a penetration on each critical hit.
/// </summary>
public sealed class LightningChainCondition : BulletConditionActionHandler<LightningChainCondition.Data, LightningChainBaseConfig>
{
    /// <summary>Per use; its two hooks are made once per object and read the node's bullet, caster and sub-config kept here.</summary>
    public sealed class Data : IBulletActionData
    {
        public ICharacter.OnHitOnceDelegate? onHitOnce;
        public readonly Dictionary<int, bool> beHitterDict = [];
        public readonly Dictionary<int, int> hitterBeHitCountDict = [];
        public int targetNodeID;
        public int curNodeID;

        internal Bullet? bullet;
        internal int casterNodeID;
        internal LightningChainBaseConfig? sub;
        internal readonly ICharacter.OnHitOnceDelegate hitCheck;
        internal readonly ICharacter.OnHitTargetDelegate addBulletTime;

        public Data()
        {
            hitCheck = OnHitCheck;
            addBulletTime = hit => AddBulletTime(hit, sub!);
        }

        void OnHitCheck(OnHitData hit) => HitCheck(this, hit);

        public override void Reset()
        {
            onHitOnce = null;
            beHitterDict.Clear();
            hitterBeHitCountDict.Clear();
            targetNodeID = 0;
            curNodeID = 0;
            bullet = null;
            casterNodeID = 0;
            sub = null;
        }
    }

    public override void OnEnter(BulletActionNode node)
    {
        var bullet = node.bullet!;
        var data = (Data)node.data!;
        var sub = config!;
        data.bullet = bullet;
        data.sub = sub;
        bullet.onHitTarget += data.addBulletTime;
        // The chain searches around its caster's camp; without a caster it ends.
        if (bullet.GetCaster() is not { } caster)
        {
            bullet.DestroyBullet();
            return;
        }
        data.casterNodeID = caster.NodeID;
        int first = FindNextTargetEntityID(caster, bullet.Position, data.beHitterDict, sub.StartRange);
        if (first == 0)
        {
            bullet.DestroyBullet();
            return;
        }
        Link(data, first);
        data.onHitOnce = data.hitCheck;
        bullet.onHitOnce += data.hitCheck;
    }

    public override void OnUpdate(BulletActionNode node, float deltaTime)
    {
        var bullet = node.bullet!;
        var data = (Data)node.data!;
        var sub = config!;
        if (bullet.GetCaster() is not { IsDead: false } caster)
        {
            bullet.DestroyBullet();
            return;
        }
        if (data.targetNodeID != 0 && Game.GetNode<ICharacter>(data.targetNodeID) is { IsDead: false } link)
        {
            BulletSteer.FaceLevel(bullet, link.Position);
            BulletSteer.ForwardStep(bullet, sub.Speed, deltaTime);
            return;
        }
        int next = NextLink(caster, bullet.Position, data, sub);
        if (next == 0)
        {
            bullet.DestroyBullet();
            return;
        }
        Link(data, next);
    }

    public override void OnExit(BulletActionNode node)
    {
        var bullet = node.bullet!;
        var data = (Data)node.data!;
        if (data.onHitOnce is { } once) bullet.onHitOnce -= once;
        bullet.onHitTarget -= data.addBulletTime;
    }

    /// <summary>Counts every character of the check, then picks the next link at once; 0 lets the next update decide.</summary>
    static void HitCheck(Data data, OnHitData hit)
    {
        if (hit.BeHitterList is { } hitters)
        {
            for (int i = 0; i < hitters.Count; i++)
            {
                int id = hitters[i];
                data.beHitterDict[id] = true;
                data.hitterBeHitCountDict[id] = data.hitterBeHitCountDict.TryGetValue(id, out int count) ? count + 1 : 1;
                data.curNodeID = id;
            }
        }
        if (ChainLinks.LivingCaster(data.casterNodeID) is not { } caster || data.bullet is not { } bullet) return;
        Link(data, NextLink(caster, bullet.Position, data, data.sub!));
    }

    /// <summary>The hit-target hook: ends the bullet on its last allowed hit, else a critical hit adds a penetration.</summary>
    public static void AddBulletTime(OnHitData onHitData, LightningChainBaseConfig sub)
    {
        if (BulletMgr.Instance?.GetBullet(onHitData.CasterEntityID) is not { } bullet || bullet.PenetrateCount == 0) return;
        if (bullet.BulletHitCount == sub.BulletMaxHitCount)
        {
            bullet.DestroyBullet();
            return;
        }
        if (onHitData.IsCritical) bullet.AddLeftPenetrateCount(1);
    }

    /// <summary>A new link first, else one to hit again; one collection serves both picks.</summary>
    static int NextLink(ICharacter caster, Vector3 pos, Data data, LightningChainBaseConfig sub)
    {
        var list = ChainLinks.Collect(caster, pos, sub.PopRange);
        int next = ChainLinks.NearestUnhit(list, pos, new ChainLinks.HitDictionary(data.beHitterDict));
        if (next == 0) next = PickAgain(list, data.hitterBeHitCountDict, data.curNodeID, sub.EnemyMaxHitCount);
        ChainLinks.Release(list);
        return next;
    }

    static void Link(Data data, int nodeID)
    {
        data.targetNodeID = nodeID;
        data.bullet!.SingleLockTargetNodeID = nodeID;
    }

    /// <summary>The candidate nearest pos on the ground that was never hit; the earlier wins a tie; 0 when none.</summary>
    public static int FindNextTargetEntityID(ICharacter character, Vector3 pos, Dictionary<int, bool> beHitterDict, float range)
    {
        var list = ChainLinks.Collect(character, pos, range);
        int best = ChainLinks.NearestUnhit(list, pos, new ChainLinks.HitDictionary(beHitterDict));
        ChainLinks.Release(list);
        return best;
    }

    /// <summary>
    /// The least-hit candidate that is neither the last one hit nor at the hit limit (any candidate when nothing was
    /// hit yet); the later wins a tie; 0 when none.
    /// </summary>
    public static int FindNextTargetAgain(ICharacter character, Vector3 pos, Dictionary<int, int> hitterBeHitCountDict, float range, int curNodeID, int enemyMaxHitCount)
    {
        var list = ChainLinks.Collect(character, pos, range);
        int best = PickAgain(list, hitterBeHitCountDict, curNodeID, enemyMaxHitCount);
        ChainLinks.Release(list);
        return best;
    }

    static int PickAgain(List<ICharacter> list, Dictionary<int, int> hitterBeHitCountDict, int curNodeID, int enemyMaxHitCount)
    {
        int best = 0;
        long bestOrder = 0;
        int bestCount = int.MaxValue;
        for (int i = 0; i < list.Count; i++)
        {
            var candidate = list[i];
            int id = candidate.NodeID;
            hitterBeHitCountDict.TryGetValue(id, out int count);
            if (curNodeID != 0 && (id == curNodeID || count == enemyMaxHitCount)) continue;
            if (count > bestCount || (count == bestCount && best != 0 && !ChainLinks.Precedes(candidate, bestOrder, false))) continue;
            best = id;
            bestOrder = candidate.RegistryOrder;
            bestCount = count;
        }
        return best;
    }
}
