using System.Numerics;
using Engine;

namespace Buffs;

/// <summary>Summons a follower next to the holder when it dies, through the summoning component of the caster's player.</summary>
public sealed class DeadCallFollower : IBuffAction
{
    public const string EnemyCasterMessage = "Buff DeadCallFollower 释放者不能为怪物";

    /// <summary>The summon point lies this far along the world's back axis from the holder.</summary>
    public static readonly Vector3 SummonOffset = new(0f, 0f, -2f);

    int mFollowerConfigID;
    int mFollowerLevel = 1;
    ICharacter? holder;
    ICharacter? caster;
    FollowerComponent? fc;
    readonly IActor.OnActorEventDelegate mOnHolderDead;

    public DeadCallFollower()
    {
        mOnHolderDead = OnHolderDead;
    }

    protected override bool OnAdded() => BuffArgs.TryInt(Arg1, out mFollowerConfigID) && BuffArgs.TryInt(Arg2, out mFollowerLevel);

    protected override void OnEnter()
    {
        holder = GetHolderCharacter();
        caster = GetCasterCharacter();
        fc = caster switch
        {
            Player player => player.GetChild<FollowerComponent>(),
            Follower follower => CharacterMgr.Instance?.GetCharacter(follower.MasterNodeID)?.GetChild<FollowerComponent>(),
            _ => null,
        };
        if (caster is Enemy) Log.Error(EnemyCasterMessage);
        if (holder is not null) holder.onDead += mOnHolderDead;
    }

    void OnHolderDead(int nodeID)
    {
        if (holder is not { } dead) return;
        dead.onDead -= mOnHolderDead;
        var from = dead.Position;
        var point = FollowerComponent.GetAvailabelPos(from, from + SummonOffset, mFollowerConfigID);
        fc?.TryCallByFollowerLevel(mFollowerConfigID, mFollowerLevel, point);
        // One summon per buff: a later death of the same holder finds nothing to call.
        holder = null;
    }

    protected override void OnExit()
    {
        if (holder is not null) holder.onDead -= mOnHolderDead;
    }

    protected override void OnReset()
    {
        holder = null;
        caster = null;
        fc = null;
    }
}
