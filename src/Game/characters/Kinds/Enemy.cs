using System.Numerics;
using Nodes;

/// <summary>
/// An enemy of the stage: the squash of the model on a hit, the height of flyers, the corpse timer and the death
/// road, and the counters the damage formula asks.
/// </summary>
public partial class Enemy : ICharacter, ICtor, IUpdateLogic
{
    const string DeadGroundState = "DeadGround";

    /// <summary>Seconds per frame of a death state; without one the corpse stays the default time.</summary>
    const float DeadFrameTime = 0.032f;
    const float DefaultDeadTime = 1.312f;
    const float FlashArriveSquare = 1e-10f;
    const int OverDmgCycle = 5;

    public int EnemyConfigID;
    public CfgEnemyData? enemyConfigData;

    /// <summary>Spawn entry id of the wave.</summary>
    public int BornID;

    /// <summary>Row of the enemy template table: its attributes and the health floor.</summary>
    public int AttrID;

    public int Level;
    public Vector3 InitPos;
    public Quaternion InitRotation = Quaternion.Identity;

    /// <summary><see cref="IsHideAndPause"/> was set at least once.</summary>
    public bool mIsSetHideAndPause;

    public bool mIsHideAndPause;

    /// <summary>Drop tables rolled at death; none or empty for no drops.</summary>
    public List<int>? dropIDList;

    public bool isRecycleViewObj;

    /// <summary>Corpse time left in seconds; 0 while alive.</summary>
    public float curDeadTime;

    /// <summary>A flyer keeps the flying height while set.</summary>
    public bool isFlyState = true;

    public bool hitting;

    /// <summary>Stage of the hit flash, 1 to 3.</summary>
    public int state = 1;

    public Vector3 originalScale = Vector3.One;

    /// <summary>The view's material swapper, found on the first hit.</summary>
    public MaterialController? mct;

    /// <summary>The AI component, set by the factory when the row names an AI.</summary>
    public EnemyAI2Component? enemyAICom;

    /// <summary>Damage-immune hits left, from the stage affix at creation.</summary>
    public int immuneDmgTime;

    /// <summary>Cycling counter of the over-damage affix.</summary>
    public int overDmgTime;

    public Enemy()
    {
        characterType = ECharacterType.Enemy;
    }

    public Enemy(int nodeID) : base(nodeID)
    {
        characterType = ECharacterType.Enemy;
    }

    /// <summary>Hidden and paused: target searches skip the enemy.</summary>
    public bool IsHideAndPause
    {
        get => mIsHideAndPause;
        set
        {
            mIsHideAndPause = value;
            mIsSetHideAndPause = true;
        }
    }

    public override int GetConfigID() => EnemyConfigID;

    /// <summary>Enemies answer only "StopMoveToAttack": they stand and fight for the seconds of its first parameter.</summary>
    public override void FireAIEvent(string eventName, bool enter, SceneAITrigger? trigger)
    {
        if (eventName != SceneAITrigger.StopMoveToAttack || trigger?.Params is not { Count: > 0 } args) return;
        if (!float.TryParse(args[0], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float seconds)) return;
        GetChild<EnemyAI2Component>()?.mEnemyAI?.ForceStopDuration(seconds);
    }

    public void Ctor()
    {
        characterType = ECharacterType.Enemy;
        enemyConfigData = CharacterRows.Enemy(EnemyConfigID);
        originalScale = modelRoot?.LocalScale ?? Vector3.One;
        immuneDmgTime = (int)AffixDataHelper.GetEffectVal(EAffixType.EnemyImmuneDmgTime, 0f);
    }

    public void UpdateLogic(float deltaTime)
    {
        PositionCheck();
        if (!isRecycleViewObj && curDeadTime > 0f)
        {
            curDeadTime -= deltaTime;
            if (curDeadTime <= 0f)
            {
                isRecycleViewObj = true;
                EnemyFactory.RecycleViewObj(this);
                CharacterMgr.Instance?.DestroyCharacter(this);
                return;
            }
        }
        CheckFlyState(deltaTime);
        CheckHittingFlash(deltaTime);
    }

    /// <summary>The base teleport; the AI then starts over from Idle.</summary>
    public override void SetPosition(Vector3 position)
    {
        base.SetPosition(position);
        GetChild<EnemyAI2Component>()?.mEnemyAI?.ChangeFSMState(EnemyAIState.Idle);
    }

    public void ResetDropList(List<int>? dropIDList) => this.dropIDList = dropIDList;

    /// <summary>Spends one damage-immune hit when any is left.</summary>
    public bool IsImmuneDmg()
    {
        if (immuneDmgTime <= 0) return false;
        immuneDmgTime--;
        return true;
    }

    /// <summary>1, 2, 3, 4, 5, then 1 again.</summary>
    public int GetOverDmgTime()
    {
        overDmgTime = overDmgTime >= OverDmgCycle ? 1 : overDmgTime + 1;
        return overDmgTime;
    }

    /// <summary>A living flyer moves toward the flying height, or toward the ground once its fly state is cleared.</summary>
    public void CheckFlyState(float deltaTime)
    {
        if (!IsAirCharacter || IsDead || transform is not { } view) return;
        float y = view.Position.Y;
        float target = isFlyState ? GlobalDefine.AirCharacterHeight : 0f;
        if (y != target) CharacterModels.LerpHeight(view, target);
    }

    /// <summary>Starts the hit flash when none runs and the row shows one: the squash and the white material.</summary>
    public override void BeHit(OnHitData data)
    {
        base.BeHit(data);
        if (hitting || enemyConfigData is not { ShowHitFlash: not 0 }) return;
        hitting = true;
        if (mct is null) mct = sceneObject?.GetComponent<MaterialController>();
        if (Engine.Object.Alive(mct)) mct.changeMat(true);
    }

    /// <summary>Squash, stretch, then back to the original scale, each a share of the remaining difference per step.</summary>
    public void CheckHittingFlash(float deltaTime)
    {
        if (!hitting) return;
        var row = enemyConfigData;
        if (row is null || modelRoot is not { } model)
        {
            EndFlash();
            return;
        }
        switch (state)
        {
            case 1:
                if (!StepStage(model, row.FlashStage1)) break;
                state = 2;
                if (Engine.Object.Alive(mct)) mct.changeMat(false);
                break;
            case 2:
                if (StepStage(model, row.FlashStage2)) state = 3;
                break;
            default:
                if (StepToward(model, originalScale, row.FlashStage3)) EndFlash();
                break;
        }
    }

    /// <summary>A stage without its three values ends at once.</summary>
    bool StepStage(Engine.Transform model, List<float>? stage)
    {
        if (stage is not { Count: >= 3 }) return true;
        var target = new Vector3(originalScale.X * stage[0], originalScale.Y * stage[1], originalScale.Z);
        return StepToward(model, target, stage[2]);
    }

    static bool StepToward(Engine.Transform model, Vector3 target, float fraction)
    {
        var scale = model.LocalScale;
        scale += (target - scale) * Math.Clamp(fraction, 0f, 1f);
        model.LocalScale = scale;
        return Vector3.DistanceSquared(scale, target) < FlashArriveSquare;
    }

    void EndFlash()
    {
        hitting = false;
        state = 1;
    }

    /// <summary>Once: the base death, the death state, the kill count, and the corpse time from the death state's frames.</summary>
    public override void Dead()
    {
        if (IsDead) return;
        base.Dead();
        var machine = actionMachineComponent?.ActionMachine;
        machine?.ChangeState(DeadGroundState, GlobalDefine.StatePriorityMax, -1, 0f, -1f, false);
        if (BattleLogic.Instance is { } logic)
        {
            logic.EnemyExitBattle(this, EnemyConfigID);
            if (dropIDList is { Count: > 0 } drops) logic.EnemyDrop(drops, Position);
        }
        curDeadTime = machine is not null && machine.HasState(DeadGroundState) && machine.GetStateConfig(DeadGroundState) is { } dead
            ? dead.frames.Count * DeadFrameTime
            : DefaultDeadTime;
        EventMgr.Instance.Dispatch(EventDefine.DoRandomEvent, RandomEventType.ENEMY_KILL_COUNT, 0, 1);
    }
}
