using System.Numerics;
using Engine;
using Engine.Mathematics;
using Nodes;

/// <summary>
/// The hero of a player: its revive allowance, the wing cycle between the ground and the flying height, a
/// vibration on damage, the facing indicator, weapon and wing models and its part of the resume record.
/// </summary>
public partial class Player : ICharacter, ICtor, IUpdateLogic
{
    const string DeadGroundState = "DeadGround";
    const string GetUpState = "GetUp";
    const string IdleAnimation = "Idle";
    const string RunLoopAnimation = "RunLoop";
    const string FlyIdleAnimation = "FlyIdle";
    const string FlyRunLoopAnimation = "FlyRunLoop";
    const int IronGuardSceneType = 7;
    const float VibrateCooldown = 1f;
    const float LandSnapHeight = 0.1f;
    const float IndicatorDistance = 2.8f;
    static readonly Quaternion IndicatorTilt = Rotations.Euler(90f, 0f, -90f);

    public int PlayerConfigID;
    public long UID;

    /// <summary>The local player's hero; the registry makes it the main player.</summary>
    public bool IsSelfPlayer;

    /// <summary>The spawn point and the revive point.</summary>
    public Vector3 bornPosition;

    public int reviveCount;

    /// <summary>The hero's skill manager, taken once the view is ready.</summary>
    public SkillMgrComponent? skillMgrComponent;

    /// <summary>Seconds counter that wraps to 0 on reaching 1.</summary>
    public float secondTimeCount;

    public float vibrateCd = VibrateCooldown;
    public bool isVibrateInCd;
    public int fireSwordCount;

    /// <summary>The health bar, found on the first change of the sword count.</summary>
    public BloodBarComponent? bBCom;

    public bool isWearWing;
    public bool isFlying;

    /// <summary>Length of the air phase, seconds.</summary>
    public float flyDuration = 3f;

    public float curFlyTime;

    /// <summary>Length of the ground phase, seconds.</summary>
    public float flyCd = 3f;

    public float curFloorTime;

    readonly Action mOnDeadAnimEnd;
    readonly Action mOnViewReady;

    public Player()
    {
        characterType = ECharacterType.Player;
        mOnDeadAnimEnd = OnDeadAnimEndCallback;
        mOnViewReady = OnViewReady;
    }

    public Player(int nodeID) : base(nodeID)
    {
        characterType = ECharacterType.Player;
        mOnDeadAnimEnd = OnDeadAnimEndCallback;
        mOnViewReady = OnViewReady;
    }

    /// <summary>A flag for callers; nothing in the battle reads it.</summary>
    public bool HideModelOnReady { get; set; }

    public int FireSwordCount => fireSwordCount;

    public override int GetConfigID() => PlayerConfigID;

    public void Ctor()
    {
        characterType = ECharacterType.Player;
        reviveCount = StartReviveCount();
        CurFrameCharacterInput = new CharacterInput();
        onViewReadyCallback.AddListener(mOnViewReady, -1, false);
        flyDuration = BattleDataHelper.GetBattleAttr("FlyDuration", 3d);
        flyCd = BattleDataHelper.GetBattleAttr("FlyCD", 3d);
    }

    /// <summary>The guide stage's own count; else the motif's count plus the battle's raise.</summary>
    static int StartReviveCount()
    {
        int stageID = STBattle.GetCurBattleData().stageID;
        if (stageID == CharacterRows.GlobalInt("GuideStage")) return CharacterRows.GlobalInt("GuideReviveCount");
        bool ironGuard = CharacterRows.StageMotif(stageID)?.SceneType == IronGuardSceneType;
        int count = CharacterRows.GlobalInt(ironGuard ? "IronGuardReviveCount" : "MaxReviveCount");
        BattleDataHelper.ApplyCommonValueCount("ReviveCount", ref count, true);
        return count;
    }

    public void UpdateLogic(float deltaTime)
    {
        secondTimeCount += deltaTime;
        if (secondTimeCount >= 1f) secondTimeCount = 0f;
        if (isWearWing) UpdateWing(deltaTime);
        if (isVibrateInCd)
        {
            vibrateCd -= deltaTime;
            if (vibrateCd <= 0f)
            {
                vibrateCd = VibrateCooldown;
                isVibrateInCd = false;
            }
        }
        UpdateTowardIndicator();
    }

    void UpdateWing(float deltaTime)
    {
        if (!isFlying || IsDead)
        {
            if (transform is { } view && CharacterModels.LerpHeight(view, 0f) <= LandSnapHeight) CharacterModels.SetHeight(view, 0f);
            curFloorTime += deltaTime;
            if (curFloorTime < flyCd) return;
            curFloorTime = 0f;
            isFlying = true;
            movement?.ChangePhysicsLayer(GlobalDefine.LayerCharacterTr, false, true, flyDuration);
            // Played again, the standing and running states switch to their flying variants.
            Replay(IdleAnimation, IdleAnimation, RunLoopAnimation, RunLoopAnimation);
            return;
        }
        float target = GlobalDefine.AirCharacterHeight;
        if (transform is { } air)
        {
            float gap = target - CharacterModels.LerpHeight(air, target);
            if (gap >= 0f && gap <= LandSnapHeight) CharacterModels.SetHeight(air, target);
        }
        curFlyTime += deltaTime;
        if (curFlyTime < flyDuration) return;
        curFlyTime = 0f;
        isFlying = false;
        movement?.RevertPhysicsLayer(GlobalDefine.LayerCharacterTr);
        Replay(FlyIdleAnimation, IdleAnimation, FlyRunLoopAnimation, RunLoopAnimation);
    }

    /// <summary>Plays idle when the view plays idlePlaying, else run when it plays runPlaying.</summary>
    void Replay(string idlePlaying, string idle, string runPlaying, string run)
    {
        if (!Engine.Object.Alive(animationPlay)) return;
        if (animationPlay.IsPlayingAnimation(idlePlaying)) animationPlay.PlayAnim(idle);
        else if (animationPlay.IsPlayingAnimation(runPlaying)) animationPlay.PlayAnim(run);
    }

    void UpdateTowardIndicator()
    {
        if (towardIndicatorRoot is not { } indicator) return;
        var dir = Forward;
        if (dir == Vector3.Zero && transform is { } view) dir = view.Forward;
        indicator.Rotation = Rotations.LookRotation(dir) * IndicatorTilt;
        indicator.Position = Position + dir * IndicatorDistance;
    }

    /// <summary>The health road; a hit outside the cooldown fires one haptic pulse when the "Vibrate" preference is on.</summary>
    public override bool ChangeHP(float changeValue)
    {
        bool result = base.ChangeHP(changeValue);
        if (!isVibrateInCd && changeValue < 0f && Prefs.GetInt("Vibrate", 1) == 1)
        {
            isVibrateInCd = true;
            Application.HapticPulse();
        }
        return result;
    }

    /// <summary>The base death, then (also on a dead hero) the death state and the "PlayerDead" report at its end.</summary>
    public override void Dead()
    {
        base.Dead();
        DeadAnimEndCallback.AddListener(mOnDeadAnimEnd);
        actionMachineComponent?.ActionMachine?.ChangeState(DeadGroundState, GlobalDefine.StatePriorityMax, -1, 0f, -1f, false);
    }

    public void OnDeadAnimEndCallback() => LuaMgr.Instance?.OnFireGameEvent("PlayerDead", reviveCount);

    /// <summary>The buff of the global value "ReviveBuff" on the hero.</summary>
    public void AddReviveBuff() => Buffs.BuffMgr.Instance?.TryAddBuff(this, CharacterRows.GlobalInt("ReviveBuff"));

    /// <summary>Back at the spawn point with full health in "GetUp"; changeCount spends one revive. False when alive or none is left.</summary>
    public bool Revive(bool changeCount)
    {
        if (!IsDead) return false;
        if (changeCount)
        {
            if (reviveCount <= 0) return false;
            reviveCount--;
        }
        SetPosition(bornPosition);
        IsDead = false;
        FullHP();
        AddReviveBuff();
        actionMachineComponent?.ActionMachine?.ChangeState(GetUpState, 0, -1, 0f, -1f, false);
        IsDeadAnimEnd = false;
        onRevive?.Invoke(NodeID);
        return true;
    }

    /// <summary>In a battle: the record's weapon on both weapon roots; its wings on both wing roots, starting in the air.</summary>
    public void InitWeaponAndWing()
    {
        if (CharacterRows.BattleCtl is null) return;
        var battleData = STBattle.GetCurBattleData();
        if (!string.IsNullOrEmpty(battleData.weaponPath))
        {
            SwitchWeapon(CharacterRows.GlobalText("WeaponTransformFront"), battleData);
            SwitchWeapon(CharacterRows.GlobalText("WeaponTransformBack"), battleData);
        }
        if (string.IsNullOrEmpty(battleData.wingPath)) return;
        SwitchWing(CharacterRows.GlobalText("WingTransformFront"), battleData);
        SwitchWing(CharacterRows.GlobalText("WingTransformBack"), battleData);
        movement?.ChangePhysicsLayer(GlobalDefine.LayerCharacterTr, false, true, flyDuration);
        isWearWing = true;
        isFlying = true;
        if (Engine.Object.Alive(animationPlay)) animationPlay.PlayAnim(IdleAnimation);
    }

    public void SwitchWeapon(string weaponTransform, BattleData battleData) =>
        SwitchWeapon(weaponTransform, battleData.weaponPath, battleData.weaponPos, battleData.weaponRot);

    public void SwitchWeapon(string weaponTransform, string? weaponPath, string? weaponPos, string? weaponRot) =>
        CharacterModels.Replace(transform, weaponTransform, weaponPath, weaponPos, weaponRot);

    /// <summary>The record's wing path with "_Front" on the front root, else "_Back".</summary>
    public void SwitchWing(string wingTransform, BattleData battleData)
    {
        string side = wingTransform == CharacterRows.GlobalText("WingTransformFront") ? "_Front" : "_Back";
        CharacterModels.Replace(transform, wingTransform, battleData.wingPath + side, battleData.wingPos, battleData.wingRot);
    }

    /// <summary>Listener of the view-ready event: the skill manager child is kept; the main player in a battle scene starts the stage.</summary>
    public void OnViewReady()
    {
        skillMgrComponent = GetChild<SkillMgrComponent>();
        if (!IsMainPlayer() || CharacterRows.BattleCtl is null) return;
        BattleLogic.Instance?.OnPlayerEnter(this);
    }

    public void ChangeFireSwordCount(bool isAdd)
    {
        bBCom ??= GetChild<BloodBarComponent>();
        fireSwordCount += isAdd ? 1 : -1;
    }

    /// <summary>The skills, the attributes, the revives left and the passive skills' counters into the resume record.</summary>
    public void SaveToData(BattleRevertData data)
    {
        GetChild<SkillMgrComponent>()?.SaveToData(data);
        Attr.SaveToData(data.playerAttr);
        // Temporary raises of this battle are not saved into a resumed one.
        if (BattleLogic.Instance is { } logic)
        {
            foreach (var (id, amount) in logic.tempAttrDict)
            {
                if (amount > 0f && data.playerAttr.TryGetValue(id, out float saved)) data.playerAttr[id] = saved - amount;
            }
        }
        data.reviveCount = reviveCount;
        GetChild<PassiveSkillComponent>()?.SaveToData(data);
    }

    /// <summary>The record's attributes set one by one (others kept), then the skills, the revives left and the passive skills.</summary>
    public void LoadFromData(BattleRevertData data)
    {
        Attr.LoadFromData(data.playerAttr);
        GetChild<SkillMgrComponent>()?.LoadFromData(data);
        reviveCount = data.reviveCount;
        GetChild<PassiveSkillComponent>()?.LoadFromData(data);
    }
}
