/*
 * Moves an enemy that is wandering, fleeing or under a control effect. Wander and RunAway each
 * choose one point at begin, step toward it on every update through UpdateFindPath, and fall back
 * to Idle when that step returns false or the shared progress check finds the enemy stuck.
 * OutOfCtrl instead acts on the effect that EnemyAI stored in curOutOfControlData before changing
 * state. It has no exit of its own: EnemyAI moves the machine on, for example when the effect is
 * reported as None.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;

/// <summary>A walk to a chosen point that ends in Idle when the enemy made no real progress for 2 s.</summary>
public abstract class EnemyAIPointWalk : EnemyAIStateBase
{
    public Vector3 targetPos;
    public float fixDis = 0.25f;
    public float notRealMoveTime = 2f;
    public float curRMTime;
    public Vector3 lastPos;

    /// <summary>After a step that is still on its way: true when the enemy was sent to Idle for standing still.</summary>
    protected bool CheckNoProgress(EnemyAI ai, FSM<EnemyAIState> fsm, float deltaTime)
    {
        curRMTime += deltaTime;
        // Progress is judged once per 2 s window, not per tick, since a single step is shorter
        // than fixDis even at a normal pace. Moving 0.2 on the ground plane in a window ends the
        // walk; moving 0.3 makes the new position the start of the next window.
        if (curRMTime < notRealMoveTime) return false;
        curRMTime = 0f;
        var position = ai.enemy.Position;
        if (OmbrelAPI.DistanceXZ(position, lastPos) < fixDis)
        {
            fsm.ChangeState(EnemyAIState.Idle);
            return true;
        }
        lastPos = position;
        return false;
    }
}

public sealed class EnemyAI_Wander : EnemyAIPointWalk
{
    const float FailIdleTime = 1.5f;

    public Vector3 wanderCenter;
    public float wanderRange;

    public override void StateBegin(FSM<EnemyAIState> fsm)
    {
        base.StateBegin(fsm);
        if (enemyAI is not { } ai) return;
        wanderCenter = ai.wanderCenter;
        wanderRange = ai.wanderRange;
        // The point is chosen once per visit, so a new one needs a pass through Idle, which leads
        // back here while wanderRange is not 0.
        targetPos = ai.OnGridOrOwn(OmbrelAPI.GetRandomCirclePos(wanderCenter, wanderRange));
        lastPos = ai.enemy.Position;
    }

    public override void StateUpdate(FSM<EnemyAIState> fsm, float deltaTime)
    {
        if (Alive(fsm) is not { } ai) return;
        if (!ai.UpdateFindPath(deltaTime, targetPos, true))
        {
            // Idle counts this time down before it chooses again, so the enemy rests 1.5 s between
            // two walks.
            ai.forceIdleTime = FailIdleTime;
            fsm.ChangeState(EnemyAIState.Idle);
            return;
        }
        CheckNoProgress(ai, fsm, deltaTime);
    }
}

public sealed class EnemyAI_RunAway : EnemyAIPointWalk
{
    const float FleeDistance = 2.5f;

    public override void StateBegin(FSM<EnemyAIState> fsm)
    {
        base.StateBegin(fsm);
        if (enemyAI is not { } ai) return;
        var position = ai.enemy.Position;
        lastPos = position;
        // OnSetRunAwayState stores the attacker before it changes state, and the attacker may be
        // null; with nobody to flee from, the state ends inside its own begin.
        if (ai.attacker is not { } attacker)
        {
            fsm.ChangeState(EnemyAIState.Idle);
            return;
        }
        var away = position - attacker.Position;
        away.Y = 0f;
        // Height is dropped first so that the whole 2.5 lies on the ground plane. An enemy at (3,
        // 0, 0) hit from (1, 1, 0) gets the direction (1, 0, 0) and aims for (5.5, 0, 0), before
        // OnGridOrOwn has its say.
        targetPos = ai.OnGridOrOwn(position + Vectors.Normalize(away) * FleeDistance);
    }

    public override void StateUpdate(FSM<EnemyAIState> fsm, float deltaTime)
    {
        if (Alive(fsm) is not { } ai) return;
        if (!ai.UpdateFindPath(deltaTime, targetPos, true))
        {
            fsm.ChangeState(EnemyAIState.Idle);
            return;
        }
        CheckNoProgress(ai, fsm, deltaTime);
    }
}

/// <summary>
/// Under a control effect: drawn toward its caster, charmed into fighting its own camp, confused into walking
/// about where the effect began, or stunned.
/// </summary>
public sealed class EnemyAI_OutOfCtrl : EnemyAIStateBase
{
    const float ConfusionRadius = 1f;

    /// <summary>Seconds after which a confused walk picks a new point even before it arrives.</summary>
    const float ConfusionRepickTime = 1f;

    public int mControl_Type;
    public ICharacter? mAttractTarget;
    public Vector3 mConfusionCenter;
    public bool mIsFindingPath;
    Vector3 mConfusionPoint;
    float mConfusionTime;

    public override void StateBegin(FSM<EnemyAIState> fsm)
    {
        base.StateBegin(fsm);
        if (enemyAI is not { } ai) return;
        var data = ai.curOutOfControlData;
        // The updates work from this copy of the type, not from the AI's data.
        mControl_Type = (int)data.outOfControl;
        mIsFindingPath = false;
        switch (data.outOfControl)
        {
            case OutOfControl_Type.Attract:
                mAttractTarget = Game.GetNode<ICharacter>(data.casterNodeID);
                break;
            case OutOfControl_Type.Confusion:
                mConfusionCenter = ai.enemy.Position;
                mConfusionTime = 0f;
                break;
            case OutOfControl_Type.Vertigo:
                // Vertigo has no case in StateUpdate, so this one stop is all it does.
                ai.StopMove();
                break;
        }
    }

    public override void StateUpdate(FSM<EnemyAIState> fsm, float deltaTime)
    {
        if (enemyAI is not { } ai) return;
        switch ((OutOfControl_Type)mControl_Type)
        {
            case OutOfControl_Type.Attract:
                Attract(ai, deltaTime);
                break;
            case OutOfControl_Type.Charming:
                Charm(ai, deltaTime);
                break;
            case OutOfControl_Type.Confusion:
                Confuse(ai, deltaTime);
                break;
        }
    }

    public override void StateEnd(FSM<EnemyAIState> fsm)
    {
        mAttractTarget = null;
        base.StateEnd(fsm);
    }

    void Attract(EnemyAI ai, float deltaTime)
    {
        int skill = ai.SelectSkill();
        // GetSkillTargets only decides whether to cast; the cast itself is aimed at the caster of
        // the effect.
        if (skill > 0 && ai.GetSkillTargets(skill) is not null) ai.CastSkill(mAttractTarget, skill);
        else ai.UpdateFindPath(deltaTime, mAttractTarget, true, false);
    }

    void Charm(EnemyAI ai, float deltaTime)
    {
        // With no mate to turn on, the enemy neither walks nor casts in this update.
        if (ai.GetSameCampTarget() is not { } mate) return;
        int skill = ai.SelectSkill();
        if (skill > 0 && ai.GetSkillTargets(skill, (int)CampType.Enemy) is { } target) ai.CastSkill(target, skill);
        else ai.UpdateFindPath(deltaTime, mate, true, false);
    }

    /// <summary>Walks to a point on the unit circle about the centre; a new one on arrival or after a second.</summary>
    void Confuse(EnemyAI ai, float deltaTime)
    {
        mConfusionTime += deltaTime;
        // StateBegin clears mIsFindingPath, so the first update always picks a point. A quarter
        // turn, for example, gives the centre plus (0, 0, 1).
        if (!mIsFindingPath || mConfusionTime >= ConfusionRepickTime)
        {
            float angle = PureAPI.GetRandom(0f, MathF.Tau);
            mConfusionPoint = mConfusionCenter + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * ConfusionRadius;
            mConfusionTime = 0f;
        }
        mIsFindingPath = ai.UpdateFindPath(deltaTime, mConfusionPoint, true);
    }
}
