/*
 * Decides what a follower or pet does from tick to tick. Idle is the hub: it picks PickUp,
 * FollowMaster or Search by the kind of follower, or casts directly, and those states come back to
 * it when their work ends. TeleportBack, called from Idle and FollowMaster, puts the machine in
 * Back, which FollowerAI ends when the return animation is over. StayForm, OutOfCtrl and Dead hold
 * the follower until something outside them changes the state, save that StayForm notices death
 * itself. State objects are reused between visits.
 */
using System.Numerics;
using Orvel.AM;

/// <summary>What every follower state shares: its AI from begin to end, and the step that sends a dead follower to Dead.</summary>
public abstract class FollowerAIStateBase : IFSMState<FollowerAIState>
{
    public FollowerAI? followerAI;

    /// <summary>
    /// Overrides call this first, because followerAI is null between visits.
    /// </summary>
    public virtual void StateBegin(FSM<FollowerAIState> fsm) => followerAI = (FollowerAI?)fsm.Content;

    public virtual void StateEnd(FSM<FollowerAIState> fsm) => followerAI = null;

    public abstract void StateUpdate(FSM<FollowerAIState> fsm, float deltaTime);

    /// <summary>The AI when the follower is alive; a dead one changes to Dead and gives none.</summary>
    protected FollowerAI? Alive(FSM<FollowerAIState> fsm)
    {
        var ai = followerAI;
        if (ai is null) return null;
        if (!ai.IsDead()) return ai;
        // By the time this call returns the state has ended and followerAI is null, so the caller
        // has to stop.
        fsm.ChangeState(FollowerAIState.Dead);
        return null;
    }
}

public sealed class FollowerAI_Idle : FollowerAIStateBase
{
    public ICharacter? master;

    public override void StateBegin(FSM<FollowerAIState> fsm)
    {
        base.StateBegin(fsm);
        if (followerAI is not { } ai) return;
        master = ai.GetMaster();
        ai.StopAndIdle();
    }

    public override void StateUpdate(FSM<FollowerAIState> fsm, float deltaTime)
    {
        if (Alive(fsm) is not { } ai) return;
        if (ai.forceIdleTime > 0f)
        {
            ai.forceIdleTime -= deltaTime;
            return;
        }
        // Looked up again on each update because the master can disappear while the follower
        // idles; null is a normal result here.
        master = ai.GetMaster();
        // The drop range outranks isPet, so a picking-up pet gets neither the teleport check nor
        // the fighting branch from Idle.
        if (ai.mCheckDropRange > 0f) PickUpPet(ai, fsm);
        else if (ai.follower.isPet) Pet(ai, fsm);
        else Other(ai, fsm);
    }

    void PickUpPet(FollowerAI ai, FSM<FollowerAIState> fsm)
    {
        // Items come before the master: the pet turns to following only when nothing lies in
        // range.
        if (BattleItemMgr.Instance?.GetAllItemInRange(ai.follower.Position, ai.mCheckDropRange) is not null)
            fsm.ChangeState(FollowerAIState.PickUp);
        else if (ai.IsBeyondFollowRange(master)) fsm.ChangeState(FollowerAIState.FollowMaster);
    }

    void Pet(FollowerAI ai, FSM<FollowerAIState> fsm)
    {
        // True means the machine is already in Back. Another change here would end Back before its
        // update makes the follower visible again.
        if (ai.TeleportBack()) return;
        if (ai.IsBeyondFollowRange(master))
        {
            fsm.ChangeState(FollowerAIState.FollowMaster);
            return;
        }
        if (ai.isCastSkill && ai.skillToCharacter == ESkillToCharacter.Master)
        {
            int skill = ai.SelectSkill();
            if (skill > 0 && master is not null) ai.CastSkill(master, skill);
            // Returns even when nothing was cast, so a pet that casts at its master does not go on
            // to Search.
            return;
        }
        if (ai.isGoAttack && ai.GetSearchTarget() is not null) fsm.ChangeState(FollowerAIState.Search);
    }

    void Other(FollowerAI ai, FSM<FollowerAIState> fsm)
    {
        if (ai.TeleportBack()) return;
        // A follower that cannot move is still teleported by the check above, but beyond that it
        // only casts at enemies already within the skill's reach.
        if (!ai.canMove)
        {
            if (!ai.isCastSkill || ai.skillToCharacter != ESkillToCharacter.Enemy) return;
            int skill = ai.SelectSkill();
            if (skill > 0 && ai.GetSkillTargets(skill) is { } target) ai.CastSkill(target, skill);
            return;
        }
        // Fighting comes before following here, the reverse of the order in Pet.
        if (ai.isGoAttack && ai.GetSearchTarget() is not null)
        {
            fsm.ChangeState(FollowerAIState.Search);
            return;
        }
        if (master is null) return;
        if (ai.IsBeyondFollowRange(master))
        {
            fsm.ChangeState(FollowerAIState.FollowMaster);
            return;
        }
        if (!ai.isCastSkill || ai.skillToCharacter != ESkillToCharacter.Master) return;
        int masterSkill = ai.SelectSkill();
        if (masterSkill > 0) ai.CastSkill(master, masterSkill);
    }
}

public sealed class FollowerAI_FollowMaster : FollowerAIStateBase
{
    public ICharacter? master;

    public override void StateBegin(FSM<FollowerAIState> fsm)
    {
        base.StateBegin(fsm);
        master = followerAI?.GetMaster();
    }

    public override void StateUpdate(FSM<FollowerAIState> fsm, float deltaTime)
    {
        if (Alive(fsm) is not { } ai) return;
        if (ai.TeleportBack()) return;
        // Goes by way of Idle, where Other tests for a target before it tests the follow range. A
        // pet keeps walking to its master instead.
        if (!ai.follower.isPet && ai.isGoAttack && ai.GetSearchTarget() is not null)
        {
            fsm.ChangeState(FollowerAIState.Idle);
            return;
        }
        master = ai.GetMaster();
        if (master is null) return;
        // The exact range counts as near, matching the strict test in IsBeyondFollowRange: with a
        // range of 3, a follower at 3 stops and one at 3.1 sets off.
        if (ai.DistanceToMaster(master) <= ai.mFollowRange)
        {
            ai.StopMoveAnim();
            fsm.ChangeState(FollowerAIState.Idle);
            return;
        }
        if (!ai.UpdateFindPath(deltaTime, master, true, false)) fsm.ChangeState(FollowerAIState.Idle);
    }

    public override void StateEnd(FSM<FollowerAIState> fsm)
    {
        master = null;
        base.StateEnd(fsm);
    }
}

public sealed class FollowerAI_Search : FollowerAIStateBase
{
    public ICharacter? master;

    public override void StateBegin(FSM<FollowerAIState> fsm)
    {
        base.StateBegin(fsm);
        master = followerAI?.GetMaster();
    }

    public override void StateUpdate(FSM<FollowerAIState> fsm, float deltaTime)
    {
        if (Alive(fsm) is not { } ai) return;
        master = ai.GetMaster();
        // Only pets are called off a hunt by the follow range; other followers go on while they
        // have a target.
        if (ai.follower.isPet && ai.IsBeyondFollowRange(master))
        {
            fsm.ChangeState(FollowerAIState.FollowMaster);
            return;
        }
        if (ai.GetSearchTarget() is not { } target)
        {
            fsm.ChangeState(FollowerAIState.Idle);
            return;
        }
        int skill = ai.SelectSkill();
        if (skill > 0)
        {
            // The nearest opponent within the skill's distance decides between casting and closing
            // in; closing in heads for the search target.
            if (ai.GetSkillTargets(skill) is null) ai.UpdateFindPath(deltaTime, target, true, false);
            else Cast(ai, target, skill);
            return;
        }
        skill = ai.GetDefaultSkill();
        // No skill is ready, so the follower waits where it is rather than approach.
        if (skill == 0) return;
        if (ai.GetSkillTargets(skill) is { } found) Cast(ai, found, skill);
        else ai.UpdateFindPath(deltaTime, target, true, false);
    }

    static void Cast(FollowerAI ai, ICharacter target, int skill)
    {
        // Walking has to stop first: during the cast FollowerAI does not update the machine, so no
        // state could stop it. The end of the cast leads to Idle.
        ai.StopMove();
        ai.CastSkill(target, skill);
    }

    public override void StateEnd(FSM<FollowerAIState> fsm)
    {
        master = null;
        base.StateEnd(fsm);
    }
}

/// <summary>The follower reappears beside its master: after half a second it shows again and plays its return.</summary>
public sealed class FollowerAI_Back : FollowerAIStateBase
{
    const float ShowDelay = 0.5f;

    public float timer;
    public bool isChangeBackMasterAM;

    public override void StateUpdate(FSM<FollowerAIState> fsm, float deltaTime)
    {
        if (followerAI is not { } ai) return;
        timer += deltaTime;
        // Acts once, on the first update past the delay: with ticks of 0.2 s that is the third, at
        // 0.6. The flag then keeps later updates from restarting the animation.
        if (timer <= ShowDelay || isChangeBackMasterAM) return;
        // Undoes the Invisible status that TeleportBack added before moving the follower.
        ai.follower.Status.RemoveStatus(StatusHash.Invisible);
        // This is also the way out: when the animator leaves BackMaster,
        // OnChangeStateCallBackBattle changes to Idle.
        ai.ChangeAMState(ActionAniStr.BackMaster, CharacterAI.AIStatePriority);
        timer = 0f;
        isChangeBackMasterAM = true;
    }

    public override void StateEnd(FSM<FollowerAIState> fsm)
    {
        timer = 0f;
        // Needed because the object is reused: a flag left true would make the next return stop at
        // the test above and never show the follower.
        isChangeBackMasterAM = false;
        base.StateEnd(fsm);
    }
}

/// <summary>A picking-up pet walks to a dropped item; the item manager collects it.</summary>
public sealed class FollowerAI_PickUp : FollowerAIStateBase
{
    public Vector3 targetPos;
    public float fixDis = 0.25f;
    public float notRealMoveTime = 2f;
    public float curRMTime;
    public Vector3 lastPos;

    public override void StateBegin(FSM<FollowerAIState> fsm)
    {
        base.StateBegin(fsm);
        if (followerAI is not { } ai) return;
        // The position is taken once, so the walk does not track the item. If the item is gone
        // since Idle saw it, the pet aims for its own place.
        targetPos = BattleItemMgr.Instance?.GetAllItemInRange(ai.follower.Position, ai.mCheckDropRange) is { } item
            ? item.Position
            : ai.follower.Position;
        lastPos = ai.follower.Position;
    }

    public override void StateUpdate(FSM<FollowerAIState> fsm, float deltaTime)
    {
        if (Alive(fsm) is not { } ai) return;
        if (!ai.UpdateFindPath(deltaTime, targetPos, true))
        {
            // FollowMaster hands over to Idle once the master is near, and Idle then looks for the
            // next item.
            fsm.ChangeState(FollowerAIState.FollowMaster);
            return;
        }
        curRMTime += deltaTime;
        if (curRMTime < notRealMoveTime) return;
        curRMTime = 0f;
        var position = ai.follower.Position;
        // Less than 0.25 covered on the ground plane in 2 s counts as stuck, so an item that
        // cannot be reached does not hold the pet here.
        if (OmbrelAPI.DistanceXZ(position, lastPos) < fixDis)
        {
            fsm.ChangeState(FollowerAIState.Idle);
            return;
        }
        lastPos = position;
    }

    public override void StateEnd(FSM<FollowerAIState> fsm)
    {
        targetPos = Vector3.Zero;
        base.StateEnd(fsm);
    }
}

public sealed class FollowerAI_StayForm : FollowerAIStateBase
{
    public override void StateBegin(FSM<FollowerAIState> fsm)
    {
        base.StateBegin(fsm);
        followerAI?.StopMove();
    }

    /// <summary>
    /// The result is dropped on purpose: the call matters only for its change to Dead.
    /// </summary>
    public override void StateUpdate(FSM<FollowerAIState> fsm, float deltaTime) => Alive(fsm);
}

public sealed class FollowerAI_OutOfCtrl : FollowerAIStateBase
{
    /// <summary>
    /// Nothing to do on a tick: the control effect's end reaches OnSetCurOutOfControl as None,
    /// which changes to Idle.
    /// </summary>
    public override void StateUpdate(FSM<FollowerAIState> fsm, float deltaTime)
    {
    }
}

public sealed class FollowerAI_Dead : FollowerAIStateBase
{
    /// <summary>
    /// FollowerAI calls OnDead on every update of an enemy-camp follower without a master, but
    /// ChangeState ignores the current key, so this stop is not repeated.
    /// </summary>
    public override void StateBegin(FSM<FollowerAIState> fsm)
    {
        base.StateBegin(fsm);
        followerAI?.StopMove();
    }

    public override void StateUpdate(FSM<FollowerAIState> fsm, float deltaTime)
    {
    }
}
