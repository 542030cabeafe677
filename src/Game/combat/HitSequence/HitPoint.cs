using Orvel.AM;

/// <summary>
/// Every hit of the battle in one fixed sequence: cast the attack shapes, then for each actor found the repeat-hit
/// rule, the before-hooks, damage and its consequences, the hit reaction and the after-hooks; finally the
/// once-per-update hook. Main thread only; not re-entrant.
/// </summary>
public static partial class HitPoint
{
    /// <summary>The node ids the shapes found in the current update; empty between updates.</summary>
    [ThreadStatic] static List<int>? t_beHitterList;
    public static List<int> mBeHitterList => t_beHitterList ??= [];

    [ThreadStatic] public static DamageGroup tempDamageGroup;

    /// <summary>One attack update; true when at least one target was hit.</summary>
    public static bool Attack(int sourceNodeID, List<RangeConfig>? attackRange, IActor actorTransform, HitCheckExParam exParams,
        ICharacter? attacker, IActionNode node, IAttackData attackData)
    {
        if (attacker is null) return false;
        attackData.beHitListCache.Clear();
        if (attackData.hitPointData is not { } config) return false;
        int campMask = config.HitCampMask;
        if (attacker is Enemy && (attacker.Status.GetStatus(StatusHash.DoAbnConfusion) || attacker.Status.GetStatus(StatusHash.AbnCharming)))
            campMask = (int)CampMask.Teammate;
        if (attackRange is not { Count: > 0 }) return false;
        var position = actorTransform.Position;
        if (attacker is Player { isFlying: true } && attacker == CharacterMgr.MainPlayer)
            position.Y = MathF.Max(0f, position.Y - GlobalDefine.AirCharacterHeight);
        var hitters = mBeHitterList;
        HitChecker.CastAttackRanges(position, actorTransform.Rotation, attackRange, exParams, hitters, campMask, attacker.CampType, attacker.NodeID);
        bool any = false;
        // The source is most often the actor itself (a bullet's own attack, a character's swing): no look-up then.
        var bullet = Game.StillHolds(actorTransform, sourceNodeID) ? actorTransform as Bullets.Bullet : Game.GetNode<Bullets.Bullet>(sourceNodeID);
        // Node ids are negative, so a lock is any id but the unset -1 (and 0, no node).
        int lockID = bullet is { SingleLockTargetNodeID: not (-1 or 0) } ? bullet.SingleLockTargetNodeID : 0;
        for (int i = 0; i < hitters.Count; i++)
        {
            int id = hitters[i];
            if (lockID != 0 && id != lockID) continue;
            var actor = Game.GetNode<IActor>(id);
            if (!AttackTarget(sourceNodeID, attacker, actor, hitters, node.updateCnt, attackData, actorTransform, bullet)) continue;
            any = true;
            if (actor is ICharacter) attackData.beHitListCache.Add(id);
        }
        if (any)
        {
            var once = new OnHitData
            {
                Config = config,
                CasterEntityID = sourceNodeID,
                Attacker = attacker,
                BeHitterList = hitters,
            };
            attacker.HitOnce(once);
            bullet?.HitOnce(once);
        }
        hitters.Clear();
        return any;
    }

    /// <summary>
    /// The repeat-hit rule and the per-hit sequence for one actor found; true when the hit counted. A bullet source
    /// gets its own hooks beside the attacker's.
    /// </summary>
    public static bool AttackTarget(int casterNodeID, ICharacter attacker, IActor? rayCastResult, List<int> beHitterList, int updateCnt,
        IAttackData attackData, IActor actorTransform, Bullets.Bullet? bullet = null)
    {
        if (rayCastResult is not ICharacter target) return false;
        if (target is Enemy { mIsHideAndPause: true }) return false;
        if (target.IsDead) return false;
        var config = attackData.hitPointData!;
        int index = attackData.beHitList.IndexOf(target);
        if (index >= 0 && !attackData.ignoreRepeatHitCheck)
        {
            int gap = config.RepeatHitFrameGap;
            if (gap <= 0) return false;
            if (updateCnt - attackData.beHitLastFrameCntList[index] < gap) return false;
        }
        var data = new OnHitData
        {
            Config = config,
            CasterEntityID = casterNodeID,
            BeHitter = target,
            Attacker = attacker,
            BeHitterList = beHitterList,
        };
        AddBuffBefore(config, casterNodeID, attacker, target, beHitterList);
        attacker.HitBefore(data);
        bullet?.HitBefore(data);
        target.BeHitBefore(data);
        AttackDamage(config, attacker, target, out bool isCritical);
        BeHitPerform(casterNodeID, config, attacker, target, actorTransform);
        AddBuffAfter(config, casterNodeID, attacker, target, beHitterList);
        data.IsCritical = isCritical;
        attacker.HitTarget(data);
        if (bullet is not null)
        {
            bullet.AddHitTarget(target.NodeID);
            bullet.HitTarget(data);
        }
        target.BeHit(data);
        if (index >= 0)
        {
            attackData.beHitLastFrameCntList[index] = updateCnt;
        }
        else
        {
            attackData.beHitLastFrameCntList.Add(updateCnt);
            attackData.beHitList.Add(target);
        }
        return true;
    }

    /// <summary>Fills the shared record and raises the floating-number event.</summary>
    internal static void RaiseFloatWord(bool isCritical, bool isRecover, ICharacter beHitter, float amount)
    {
        tempDamageGroup.isCritical = isCritical;
        tempDamageGroup.isRecover = isRecover;
        tempDamageGroup.beHitter = beHitter;
        tempDamageGroup.totalDamage = amount;
        EventMgr.Instance.Dispatch(EventDefine.RaiseFloatWord, tempDamageGroup);
        tempDamageGroup.beHitter = null;
    }
}
