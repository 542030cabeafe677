/*
 * Runs an enemy's ordinary life: waiting, hunting, marching on its final target, standing to
 * fight, and death. Idle is the hub: it picks Wander, Search or MoveToFinal, and most failed or
 * finished steps return to it. Search casts, and EnemyAI does not update the machine during a cast
 * but sends it to Idle when the cast ends. MoveToFinal gives way to Search as soon as there is a
 * character to focus on. Each state object is made once and reused, so its fields outlive a visit
 * unless begin or end sets them.
 */
using System.Numerics;
using Orvel.AM;

/// <summary>What every enemy state shares: its AI from begin to end, and the step that sends a dead enemy to Dead.</summary>
public abstract class EnemyAIStateBase : IFSMState<EnemyAIState>
{
    public EnemyAI? enemyAI;

    /// <summary>
    /// An override must call this before it reads enemyAI, and must call the base StateEnd last,
    /// since that clears the field.
    /// </summary>
    public virtual void StateBegin(FSM<EnemyAIState> fsm) => enemyAI = (EnemyAI?)fsm.Content;

    public virtual void StateEnd(FSM<EnemyAIState> fsm) => enemyAI = null;

    public abstract void StateUpdate(FSM<EnemyAIState> fsm, float deltaTime);

    /// <summary>The AI when the enemy is alive; a dead one changes to Dead and gives none.</summary>
    protected EnemyAI? Alive(FSM<EnemyAIState> fsm)
    {
        var ai = enemyAI;
        if (ai is null) return null;
        if (!ai.IsDead()) return ai;
        // The change ends the calling state at once, so callers must return on null.
        fsm.ChangeState(EnemyAIState.Dead);
        return null;
    }

    /// <summary>Plays the run animation on the model unless it already plays it.</summary>
    protected static void PlayRun(EnemyAI ai)
    {
        var play = ai.enemy.animationPlay;
        if (Engine.Object.Alive(play) && !play.IsPlayingAnimation(ActionAniStr.RunLoop)) play.PlayAnim(ActionAniStr.RunLoop);
    }

    /// <summary>The ready skill to use: the latest ready one, else the first when ready, else 0.</summary>
    protected static int ChooseSkill(EnemyAI ai)
    {
        int skill = ai.SelectSkill();
        return skill != 0 ? skill : ai.GetDefaultSkill();
    }
}

public sealed class EnemyAI_Idle : EnemyAIStateBase
{
    public override void StateBegin(FSM<EnemyAIState> fsm)
    {
        base.StateBegin(fsm);
        enemyAI?.StopAndIdle();
    }

    public override void StateUpdate(FSM<EnemyAIState> fsm, float deltaTime)
    {
        if (Alive(fsm) is not { } ai) return;
        // The update that uses up the last of the time still returns; the choice is made on the
        // next one.
        if (ai.forceIdleTime > 0f)
        {
            ai.forceIdleTime -= deltaTime;
            return;
        }
        // Wandering is tested first, so an enemy with a wander range does not go from Idle to
        // Search or MoveToFinal.
        if (ai.wanderRange != 0f) fsm.ChangeState(EnemyAIState.Wander);
        else if (ai.GetFocusOnCharacter() is not null) fsm.ChangeState(EnemyAIState.Search);
        else fsm.ChangeState(EnemyAIState.MoveToFinal);
    }
}

public sealed class EnemyAI_Search : EnemyAIStateBase
{
    const float EnterViewFailIdleTime = 1.5f;

    public override void StateUpdate(FSM<EnemyAIState> fsm, float deltaTime)
    {
        if (Alive(fsm) is not { } ai) return;
        PlayRun(ai);
        // Only a false from the walk back into view stops here; while that walk goes on, the enemy
        // can still find a target and cast below.
        if (ai.startEnterView && !ai.UpdateFindPath(deltaTime, ai.GetEnterViewPos(), true))
        {
            ai.forceIdleTime = EnterViewFailIdleTime;
            fsm.ChangeState(EnemyAIState.Idle);
            return;
        }
        if (ai.GetFocusOnCharacter() is not { } focus)
        {
            fsm.ChangeState(EnemyAIState.Idle);
            return;
        }
        int skill = ChooseSkill(ai);
        // With no skill ready the enemy neither walks nor casts in this update.
        if (skill == 0) return;
        // A crystal-focused enemy accepts only what GetTowerTarget finds within the skill's reach,
        // so other characters in range do not draw its cast.
        ICharacter? target = ai.isFocusOnCrystal ? ai.GetTowerTarget(ai.GetSkillDistance(skill)) : ai.GetSkillTargets(skill);
        if (target is null)
        {
            ai.UpdateFindPath(deltaTime, focus, true, ai.isMidStraightWalk);
            return;
        }
        ai.StopMove();
        ai.CastSkill(target, skill);
    }
}

public sealed class EnemyAI_Dead : EnemyAIStateBase
{
    /// <summary>
    /// OnSetCurOutOfControl and OnSetRunAwayState both refuse a machine in Dead, so neither a
    /// control effect nor a hit starts the enemy moving again.
    /// </summary>
    public override void StateBegin(FSM<EnemyAIState> fsm)
    {
        base.StateBegin(fsm);
        enemyAI?.StopMove();
    }

    public override void StateUpdate(FSM<EnemyAIState> fsm, float deltaTime)
    {
    }
}

public sealed class EnemyAI_MoveToFinal : EnemyAIStateBase
{
    public static float checkBlockDistance = 0.1f;
    public static float checkBlockTime = 0.5f;

    public int lastTargetNodeID;
    public Vector3 lastPos;
    public float checkBlockTimeCounter = 0.5f;

    public override void StateBegin(FSM<EnemyAIState> fsm)
    {
        base.StateBegin(fsm);
        if (enemyAI is not { } ai) return;
        // Makes a path request due at once, so a return from Idle does not wait on the old one.
        ai.ResetFindPathTag();
        lastPos = ai.enemy.Position;
    }

    public override void StateUpdate(FSM<EnemyAIState> fsm, float deltaTime)
    {
        if (Alive(fsm) is not { } ai) return;
        PlayRun(ai);
        if (ai.GetFocusOnCharacter() is not null)
        {
            fsm.ChangeState(EnemyAIState.Search);
            return;
        }
        bool walking;
        // A fallen hero is hunted no more: its hunters turn to the towers and the crystal.
        var hero = ai.finalTarget == 0 ? null : CharacterMgr.MainPlayer;
        if (hero is { IsDead: false })
        {
            NoteTarget(ai, hero);
            walking = ai.UpdateFindPath(deltaTime, hero, true, false);
        }
        else
        {
            // Reached when finalTarget is 0, or when the hero is missing or dead.
            if (ai.GetFinalTarget() is not { } tower)
            {
                fsm.ChangeState(EnemyAIState.Idle);
                return;
            }
            NoteTarget(ai, tower);
            walking = ai.UpdateFindPath(deltaTime, tower, false, ai.isMidStraightWalk);
        }
        if (!walking)
        {
            fsm.ChangeState(EnemyAIState.Idle);
            return;
        }
        checkBlockTimeCounter -= deltaTime;
        if (checkBlockTimeCounter > 0f) return;
        checkBlockTimeCounter = checkBlockTime;
        var position = ai.enemy.Position;
        // Blocked means less than 0.1 covered since the last check, half a second of walking ago:
        // 0.08 sends the enemy to Idle for 0.5 s, after which a new begin asks for a fresh path;
        // 0.2 only moves the reference point.
        if (Vector3.Distance(position, lastPos) < checkBlockDistance)
        {
            ai.forceIdleTime = checkBlockTime;
            fsm.ChangeState(EnemyAIState.Idle);
            return;
        }
        lastPos = position;
    }

    /// <summary>A new target makes a request toward it due.</summary>
    void NoteTarget(EnemyAI ai, ICharacter target)
    {
        if (target.NodeID == lastTargetNodeID) return;
        lastTargetNodeID = target.NodeID;
        ai.ResetFindPathTag();
    }
}

public sealed class EnemyAI_StopToAttack : EnemyAIStateBase
{
    public bool oriFocusOn;

    public override void StateBegin(FSM<EnemyAIState> fsm)
    {
        base.StateBegin(fsm);
        if (enemyAI is not { } ai) return;
        ai.StopAndIdle();
        // The crystal focus is off only during this state, and StateEnd puts it back. A second
        // ForceStopDuration meanwhile just sets a new time: ChangeState ignores the current key,
        // so begin does not run again and save the cleared flag.
        oriFocusOn = ai.isFocusOnCrystal;
        ai.isFocusOnCrystal = false;
    }

    public override void StateUpdate(FSM<EnemyAIState> fsm, float deltaTime)
    {
        if (Alive(fsm) is not { } ai) return;
        // EnemyAI.OnAIUpdate counts this down even during a cast, when this update is not called,
        // so a cast that outlasts the time is finished first.
        if (ai.forceStopTime <= 0f)
        {
            fsm.ChangeState(EnemyAIState.MoveToFinal);
            return;
        }
        int skill = ChooseSkill(ai);
        if (skill == 0) return;
        // The enemy holds its ground: a target out of reach is not walked to.
        if (ai.GetSkillTargets(skill) is { } target) ai.CastSkill(target, skill);
    }

    public override void StateEnd(FSM<EnemyAIState> fsm)
    {
        // Must come before the base call, which clears enemyAI.
        if (enemyAI is { } ai) ai.isFocusOnCrystal = oriFocusOn;
        base.StateEnd(fsm);
    }
}
