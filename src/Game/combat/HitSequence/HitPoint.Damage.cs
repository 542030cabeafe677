using System.Numerics;
using Engine.Mathematics;

/// <summary>Damage and its consequences, and the hit reaction.</summary>
public static partial class HitPoint
{
    /// <summary>
    /// Damage, then on a positive amount: health, damage hooks, floating number, passive triggers, life steal and
    /// reflection. The attack passive triggers go out whatever the damage.
    /// </summary>
    public static void AttackDamage(HitPointData config, ICharacter attacker, ICharacter beHitter, out bool isCritical)
    {
        DealDamage(config, attacker, beHitter, out isCritical);
        attacker.passiveSkillComponent?.OnPassiveSkillEvent(EPSTriggerType.Attack, beHitter, config.HitID);
        beHitter.passiveSkillComponent?.OnPassiveSkillEvent(EPSTriggerType.BeAttack, attacker, config.HitID);
    }

    static void DealDamage(HitPointData config, ICharacter attacker, ICharacter beHitter, out bool isCritical)
    {
        var para = DamageMgr.damagePara;
        para.Reset();
        para.hitID = config.HitID;
        para.damageRatio1 = config.DamageRatio1;
        para.damageRatio2 = config.DamageRatio2;
        para.hitterData = attacker;
        para.beHitterData = beHitter;
        float dmg = DamageMgr.GetAttackDamage(ref para, out isCritical);
        if (dmg > 1f && beHitter is Player) dmg = SharePetDamage(dmg, isCritical);
        if (beHitter is Enemy enemy) enemy.GetChild<EnemyAI2Component>()?.mEnemyAI?.OnSetRunAwayState(attacker);
        if (!(dmg > 0f)) return;
        bool killed = beHitter.ChangeHP(-dmg);
        var damage = new OnBeHitDamageData
        {
            attacker = attacker,
            beHitter = beHitter,
            damageVal = dmg,
            isCritical = isCritical,
            hitPointID = config.HitID,
        };
        attacker.HitDamage(damage);
        beHitter.BeHitDamage(damage);
        bool onEnemy = beHitter.CampType == (int)CampType.Enemy;
        if (onEnemy) BattleLogic.Instance?.AddTotalDamage(dmg);
        RaiseFloatWord(isCritical, false, beHitter, dmg);
        RaiseDamagePassives(config.HitID, attacker, beHitter, killed);
        float steal = attacker.Attr[AttrHash.DmgRecover];
        if (steal > 0f)
        {
            int heal = (int)(dmg * steal);
            attacker.AddHPValue(heal);
            RaiseFloatWord(false, true, attacker, heal);
        }
        float reflect = beHitter.Attr[AttrHash.DmgReturn];
        if (reflect > 0f)
        {
            int back = (int)(dmg * reflect);
            attacker.ChangeHP(-back);
            RaiseFloatWord(false, false, attacker, back);
            dmg += back;
        }
        if (onEnemy) BattleLogic.Instance?.AddHitPointDamageDatas(config.HitID, dmg);
        if (reflect > 0f && beHitter.CampType == (int)CampType.Player) BattleLogic.Instance?.AddHitPointDamageDatas(config.HitID, dmg);
    }

    /// <summary>The living pet takes the battle's "PetCTDmg" share of a hit on the hero; the hero takes the rest.</summary>
    static float SharePetDamage(float dmg, bool isCritical)
    {
        if (BattleLogic.Instance?.playerPet is not { } pet || pet.IsNodeDestroy || pet.IsDead) return dmg;
        float share = (float)(dmg * (float)STBattle.GetCurBattleData().GetBattleAttr(EBattleAttr.PetCTDmg, 0));
        // Without a share the pet would show a zero on every hit the hero takes.
        if (!(share > 0f)) return dmg;
        pet.ChangeHP(-share);
        RaiseFloatWord(isCritical, false, pet, share);
        return (float)(dmg - share);
    }

    static void RaiseDamagePassives(int hitID, ICharacter attacker, ICharacter beHitter, bool killed)
    {
        attacker.passiveSkillComponent?.OnPassiveSkillEvent(EPSTriggerType.TargetHp, beHitter, hitID);
        beHitter.passiveSkillComponent?.OnPassiveSkillEvent(EPSTriggerType.ChangeHp, attacker, hitID);
        if (attacker is not Follower follower) return;
        PassiveSkillComponent.OnGlobalPassiveSkillEvent(EPSTriggerType.FollowerAttack, beHitter, 0);
        if (!killed) return;
        follower.killCount += 1f;
        PassiveSkillComponent.OnGlobalPassiveSkillEvent(EPSTriggerType.FollowerKill, attacker, (int)follower.killCount);
    }

    /// <summary>Knock-back when the hit has a move time, then the hit sound.</summary>
    public static void BeHitPerform(int casterEntityID, HitPointData config, ICharacter attacker, ICharacter beHitter, IActor attackTransform)
    {
        if (config.ForceMoveDecayTime > 0f) ForceMoveAndHitFly(config, attacker, beHitter, attackTransform);
        HitEffect(config, casterEntityID, beHitter);
        HitSound(config, attacker, beHitter, attackTransform);
    }

    /// <summary>The hit data's effect on the target, when the effect table has its row; one the target already shows restarts.</summary>
    public static void HitEffect(HitPointData config, int casterEntityID, ICharacter beHitter)
    {
        int id = config.GetExtra<Character.Attacks.HitEffectConfig>()?.effectID ?? 0;
        EffectEmitter.PlayHitEffect(id, casterEntityID, beHitter);
    }

    /// <summary>Pushes or pulls the target unless it resists, its defence level is not below the hit's, or it cannot move.</summary>
    public static void ForceMoveAndHitFly(HitPointData config, ICharacter attacker, ICharacter beHitter, IActor attackTransform)
    {
        if (Resists(beHitter)) return;
        if (config.HitLevel <= beHitter.DefenseLevel) return;
        if (beHitter.GetMovement() is not { } movement) return;
        float time = config.ForceMoveDecayTime;
        var v = KnockBack(config.BeHitTrun, config.ForceMove, attackTransform, beHitter.Position);
        if (time <= 0f || v == Vector3.Zero) return;
        if (attacker.IsMainPlayer()) BattleDataHelper.ApplyHitForceMove(ref v, ref time);
        if (!movement.SetForceMove(v, time, false)) return;
        beHitter.OnHitForceMove(time);
        if (v.Y > 0f) attacker.passiveSkillComponent?.OnPassiveSkillEvent(EPSTriggerType.HitFly, beHitter, config.HitID);
    }

    static bool Resists(ICharacter beHitter) => beHitter switch
    {
        Enemy enemy => AffixDataHelper.CheckEffect(EAffixType.EnemyImmuneControl)
            || (CfgReader.CfgEnemy is not null && CfgReader.GetEnemy_NotBeHitMove(enemy.EnemyConfigID)),
        Follower follower => CfgReader.CfgFollower is not null && CfgReader.GetFollower_NotBeHitMove(follower.FollowerConfigID),
        Tower => true,
        _ => false,
    };

    /// <summary>
    /// The move vector: in the attacker's own axes, away from the attacker on the ground plane, or toward it
    /// (never past it); zero for any other orientation.
    /// </summary>
    public static Vector3 KnockBack(BeHitTrun turn, Vector3 force, IActor attackTransform, Vector3 targetPosition)
    {
        switch (turn)
        {
            case BeHitTrun.RelativeDir:
                return attackTransform.Right * force.X + attackTransform.Up * force.Y + attackTransform.Forward * force.Z;
            case BeHitTrun.OppDir:
            {
                var d = targetPosition - attackTransform.Position;
                d.Y = 0f;
                return InYawFrame(d, force);
            }
            case BeHitTrun.Attract:
            {
                var d = attackTransform.Position - targetPosition;
                float reach = d.Length();
                if (force.Length() > reach) force = Vector3.Normalize(force) * reach;
                d.Y = 0f;
                return InYawFrame(d, force);
            }
            default:
                return Vector3.Zero;
        }
    }

    /// <summary>force in the frame turned by the yaw of d from the world forward axis (negative toward -x).</summary>
    static Vector3 InYawFrame(Vector3 d, Vector3 force)
    {
        float yaw = Vectors.Angle(Vectors.Forward, d);
        if (d.X < 0f) yaw = -yaw;
        var frame = Rotations.Euler(0f, yaw, 0f);
        return Vector3.Transform(Vectors.Right, frame) * force.X + Vector3.Transform(Vectors.Up, frame) * force.Y
            + Vector3.Transform(Vectors.Forward, frame) * force.Z;
    }

    /// <summary>One of the hit's sounds, drawn uniformly, at the target.</summary>
    public static void HitSound(HitPointData config, ICharacter attacker, ICharacter beHitter, IActor attackTransform)
    {
        var sounds = config.HitSound;
        if (sounds.Count == 0) return;
        string key = sounds[PureAPI.GetRandom(0, sounds.Count)];
        AudioManager.Instance?.Play3DSound(key, beHitter.Position, false);
    }
}
