using Engine;
using Nodes;

/// <summary>A defence tower, or the crystal whose fall loses the stage; its shield is restored at a fixed interval.</summary>
public partial class Tower : ICharacter, ICtor, IUpdateLogic
{
    const string DeadGroundState = "DeadGround";

    public int TowerConfigID;
    public CfgTowerData? TowerConfigData;
    public bool IsCrystal;

    /// <summary>The tower's AI, set by its AI component.</summary>
    public TowerAI? mTowerAI;

    /// <summary>ShieldVal when the tower joined the tree.</summary>
    public float oriShieldVal;

    /// <summary>Shield restore interval, seconds.</summary>
    public float revertSheildTimer = 10f;

    /// <summary>Time since the last restore.</summary>
    public float curShieldTime;

    public const string ShieldEffectPath = "Effects/Skill/Project02/Skill_FYT_dunpai";

    /// <summary>The shield object under the effect root, shown exactly while the shield holds.</summary>
    public SceneObject? sheildEffect;

    readonly Action<SceneObject> mOnShieldLoaded;

    readonly Action mOnDeadAnimEnd;

    public Tower()
    {
        characterType = ECharacterType.Tower;
        mOnDeadAnimEnd = OnDeadAnimEnd;
        mOnShieldLoaded = OnShieldLoaded;
    }

    public Tower(int nodeID) : base(nodeID)
    {
        characterType = ECharacterType.Tower;
        mOnDeadAnimEnd = OnDeadAnimEnd;
        mOnShieldLoaded = OnShieldLoaded;
    }

    public override int GetConfigID() => TowerConfigID;

    void OnShieldLoaded(SceneObject shield)
    {
        if (IsNodeDestroy || !Engine.Object.Alive(effectRoot))
        {
            EffectMgr.Instance?.RecycleEffectGo(ShieldEffectPath, shield);
            return;
        }
        shield.Transform.SetParent(effectRoot, true);
        sheildEffect = shield;
    }

    public void Ctor()
    {
        characterType = ECharacterType.Tower;
        EffectMgr.Instance?.AllocateEffectGo(ShieldEffectPath, Position, Rotation, mOnShieldLoaded);
        oriShieldVal = Attr[AttrHash.ShieldVal];
        revertSheildTimer = STBattle.GetCurBattleData().revertShieldTime;
    }

    public void UpdateLogic(float deltaTime) => CheckShieldRet(deltaTime);

    /// <summary>Every interval the shield is set back to its starting value, whatever it holds; alive or dead.</summary>
    public void CheckShieldRet(float deltaTime)
    {
        if (Engine.Object.Alive(sheildEffect))
        {
            bool shown = Attr[AttrHash.ShieldVal] > 0f;
            if (sheildEffect.ActiveSelf != shown) sheildEffect.SetActive(shown);
        }
        curShieldTime += deltaTime;
        if (curShieldTime < revertSheildTimer) return;
        curShieldTime = 0f;
        Attr.SetAttr(AttrHash.ShieldVal, oriShieldVal);
    }

    /// <summary>The base death, then (also on a dead tower) the death state, no collisions, the report and the removal at the animation's end.</summary>
    public override void Dead()
    {
        base.Dead();
        actionMachineComponent?.ActionMachine?.ChangeState(DeadGroundState, GlobalDefine.StatePriorityMax, -1, 0f, -1f, false);
        movement?.EnableCollider(false);
        BattleLogic.Instance?.TowerExitBattle(NodeID);
        EventMgr.Instance.Dispatch(EventDefine.DoRandomEvent, RandomEventType.TOWER_ALL_DESTROY, 0, 0);
        DeadAnimEndCallback.AddListener(mOnDeadAnimEnd);
        shadowRoot?.SceneObject.SetActive(false);
    }

    void OnDeadAnimEnd() => CharacterMgr.Instance?.DestroyCharacter(this);
}
