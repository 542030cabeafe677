using System.Numerics;
using Engine;
using Nodes;

/// <summary>
/// A summoned ally or the hero's pet. It may live for a limited time; a pet comes back next to the main player
/// after its revive delay, other followers leave once their death animation has played.
/// </summary>
public partial class Follower : ICharacter, ICtor, IUpdateLogic
{
    const string DeadGroundState = "DeadGround";
    const string IdleState = "Idle";

    public int FollowerConfigID;
    public CfgFollowerData? followerConfigData;

    /// <summary>Node id of the summoner.</summary>
    public int MasterNodeID;

    public int MasterSkillLevel = 1;

    /// <summary>Row of the follower template table: the health floor.</summary>
    public int AttrID;

    public float bornTime;

    /// <summary>Life in seconds of game time; 0 or less for no limit.</summary>
    public float lifeTime;

    public float killCount;
    public bool isHPPassive;

    /// <summary>Summoned by an active skill; only these are replaced when a skill summon is over its limit.</summary>
    public bool isActiveSummmon;

    public float reviveTime = 5f;
    public float curReviveT;
    public bool isPet;

    /// <summary>A copy of the hero's weapon was put on.</summary>
    public bool isPlayerCloned;

    public Player? mainPlayer;
    public bool isStartFall;
    public Vector3 deadPos;

    /// <summary>HPMax when the factory wrote the attributes.</summary>
    public float originalHPMax;

    /// <summary>A copied weapon takes the follower material of its selector.</summary>
    static readonly Action<SceneObject> s_followerMaterial = static model => model.GetComponentInChildren<MaterialSelect>()?.changeMatByIndex(true, 1);

    readonly Action<int> mOnPlayerLevelUp;
    readonly Action mOnDeadAnimEnd;

    public Follower()
    {
        characterType = ECharacterType.Follower;
        mOnPlayerLevelUp = OnPlayerLevelUp;
        mOnDeadAnimEnd = OnDeadAnimEnd;
    }

    public Follower(int nodeID) : base(nodeID)
    {
        characterType = ECharacterType.Follower;
        mOnPlayerLevelUp = OnPlayerLevelUp;
        mOnDeadAnimEnd = OnDeadAnimEnd;
    }

    public override int GetConfigID() => FollowerConfigID;

    public void Ctor()
    {
        characterType = ECharacterType.Follower;
        followerConfigData = CharacterRows.Follower(FollowerConfigID);
        reviveTime = followerConfigData?.ReviveTime ?? 0f;
        BattleDataHelper.ApplyCommonValueCountF("PetReviveTime", ref reviveTime, false);
        if (followerConfigData is { IsPet: 1 })
        {
            isPet = true;
            EventMgr.Instance.AddListener(EventDefine.PlayerLevelUp, mOnPlayerLevelUp);
        }
        mainPlayer = CharacterMgr.MainPlayer;
        if (mainPlayer is null) Log.Error("Follower Ctor mainPlayer == null");
    }

    public void UpdateLogic(float deltaTime) => CheckRevive(deltaTime);

    /// <summary>The base teleport; the AI then starts over from Idle.</summary>
    public override void SetPosition(Vector3 position)
    {
        base.SetPosition(position);
        GetChild<FollowerAIComponent>()?.mFollowerAI?.ChangeFSMState(FollowerAIState.Idle);
    }

    /// <summary>The follower's life ends that many seconds of game time from now.</summary>
    public void SetLifeTime(float lifeTime)
    {
        this.lifeTime = lifeTime;
        bornTime = Game.GameTime;
    }

    public bool IsLifeTimeEnd() => lifeTime > 0f && Game.GameTime - bornTime >= lifeTime;

    /// <summary>The share of life left: 1 without a life time; below 0 once it has passed.</summary>
    public float GetLifeProc() => lifeTime <= 0f ? 1f : 1f - (Game.GameTime - bornTime) / lifeTime;

    /// <summary>
    /// Once: the base death and the death state. A summon lowers its master's count and leaves after the death
    /// animation; a pet starts its revive delay, a flyer sinking to the ground meanwhile.
    /// </summary>
    public override void Dead()
    {
        if (IsDead) return;
        base.Dead();
        killCount = 0f;
        isHPPassive = false;
        isActiveSummmon = false;
        actionMachineComponent?.ActionMachine?.ChangeState(DeadGroundState, GlobalDefine.StatePriorityMax, -1, 0f, -1f, false);
        SetLinkVisible(false);
        if (!isPet)
        {
            if (Game.GetNode<ICharacter>(MasterNodeID)?.GetChild<FollowerComponent>() is { } summoner) summoner.OnFollowerDead(this);
        }
        PassiveSkillComponent.OnGlobalPassiveSkillEvent(EPSTriggerType.FollowerDead, null, 0);
        if (!isPet)
        {
            DeadAnimEndCallback.AddListener(mOnDeadAnimEnd);
            return;
        }
        curReviveT = reviveTime;
        if (!IsAirCharacter) return;
        isStartFall = true;
        var position = Position;
        deadPos = position - new Vector3(0f, OmbrelAPI.GetGroundHeight(position, true), 0f);
    }

    void OnDeadAnimEnd()
    {
        FollowerFactory.RecycleViewObj(this);
        CharacterMgr.Instance?.DestroyCharacter(this);
    }

    /// <summary>
    /// Just behind the master, bodies touching: placed on the master itself, the two bodies would push the master
    /// off its place.
    /// </summary>
    public Vector3 BesideOf(ICharacter master) => master.Position - new Vector3(0f, 0f, master.Radius + Radius);

    /// <summary>Shows or hides the beam to the hero, when the view has one (inactive ones included).</summary>
    void SetLinkVisible(bool visible) => sceneObject?.GetComponentInChildren<EffectLink>(true)?.SetVisible(visible);

    /// <summary>A dead pet's revive delay: it sinks while flying, then revives once the delay is over.</summary>
    public void CheckRevive(float deltaTime)
    {
        if (curReviveT <= 0f) return;
        curReviveT -= deltaTime;
        if (isStartFall && transform is { } view)
        {
            var position = view.Position;
            view.Position = position + (deadPos - position) * (Game.DeltaTime * 20f);
        }
        mainPlayer = CharacterMgr.MainPlayer;
        int reduce = mainPlayer?.passiveSkillComponent?.reducePetReviveT ?? 0;
        if (curReviveT - reduce <= 0f) Revive();
    }

    /// <summary>Back next to the main player with full health in "Idle"; nothing when alive or without a main player.</summary>
    public void Revive()
    {
        if (!IsDead || mainPlayer is not { } player) return;
        SetLinkVisible(true);
        SetPosition(BesideOf(player));
        IsDead = false;
        isStartFall = false;
        FullHP();
        actionMachineComponent?.ActionMachine?.ChangeState(IdleState, 0, -1, 0f, -1f, false);
        IsDeadAnimEnd = false;
        onRevive?.Invoke(NodeID);
    }

    /// <summary>In a battle with a weapon: the hero's weapon on both weapon roots this view has.</summary>
    public void InitWeapon()
    {
        if (CharacterRows.BattleCtl is null) return;
        var battleData = STBattle.GetCurBattleData();
        if (string.IsNullOrEmpty(battleData.weaponPath)) return;
        SwitchWeapon(CharacterRows.GlobalText("WeaponTransformFront"), battleData);
        SwitchWeapon(CharacterRows.GlobalText("WeaponTransformBack"), battleData);
    }

    public void SwitchWeapon(string weaponTransform, BattleData battleData)
    {
        if (CharacterModels.Replace(transform, weaponTransform, battleData.weaponPath, battleData.weaponPos, battleData.weaponRot, s_followerMaterial))
            isPlayerCloned = true;
    }

    /// <summary>A pet's maximum (and, alive, current) health rises by the battle's share of its starting maximum.</summary>
    public void OnPlayerLevelUp(int PlayerLevel)
    {
        if (!isPet) return;
        float raise = BattleDataHelper.GetBattleAttr("FLPetHP", 0d) * originalHPMax;
        if (IsDead)
        {
            // The health road leaves a dead character alone; the pet still keeps its raise for when it revives.
            Attr.ChangeAttr(AttrHash.HPMax, raise, false);
            return;
        }
        AttrHelper.DoChangeAttr(this, AttrHash.HPMax, AttrChangeType.Add, raise, false);
        AttrHelper.DoChangeAttr(this, AttrHash.HPCur, AttrChangeType.Add, raise, false);
    }

    public override void Destroy()
    {
        base.Destroy();
        if (isPet) EventMgr.Instance.RemoveListener(EventDefine.PlayerLevelUp, mOnPlayerLevelUp);
    }
}
