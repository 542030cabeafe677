/*
 * Runs a bullet's attack while its action is active. OnEnter loads the hit row, the volley's
 * shared decay and the extra damage into Data and subscribes to the bullet's caster switch.
 * OnUpdate passes Data, as IAttackData, to HitPoint.Attack and reacts only when that reports a
 * hit; OnExit unsubscribes. Data carries the struck-target lists from one update to the next, and
 * Reset must run between uses, because OnEnter neither clears those lists nor gives back an
 * earlier hit row.
 */
using Orvel.AM;

namespace Bullets;

[BulletConfig(typeof(BulletAttack))]
public sealed class BulletAttackConfig : IBulletActionConfig
{
    /// <summary>The HitPoint row describing the hit.</summary>
    public int HitID;

    /// <summary>Steps the bullet lingers after its penetrations run out; set on every hit.</summary>
    public int DelayDestroyFrameCnt;
}

/// <summary>Hands the bullet's attack ranges of the current frame to the hit sequence; a hit sets the linger, fires the Attack timing and rolls the penetration.</summary>
public sealed class BulletAttack : BaseBulletActionHandler<BulletAttack.Data>
{
    public sealed class Data : IBulletActionData, IAttackData
    {
        public readonly List<IActor> beHitList = [];
        public readonly List<int> beHitLastFrameCntList = [];
        /// <summary>
        /// Comes from the bullet and is shared with the volley's other bullets, so Reset drops the
        /// reference and leaves the stored ratios alone.
        /// </summary>
        public IAttackDecayRadio? attackDecayRadio;
        public float extraDamageRatio;
        public readonly Dictionary<AttrHash, float> extraAttr = [];
        public readonly List<int> result = [];
        public HitPointData? hitPointData;
        public bool ignoreRepeatHitCheck;
        /// <summary>
        /// Built once, so that subscribing and unsubscribing use the same delegate and allocate
        /// nothing per use.
        /// </summary>
        public readonly Bullet.OnSwitchCasterDelegate onBulletSwitchCaster;
        public int delayDestroyFrameCnt;
        public readonly List<int> beHitListCache = [];

        public Data()
        {
            onBulletSwitchCaster = OnBulletSwitchCaster;
        }

        /// <summary>
        /// These getters return the lists themselves, so an entry added through the interface is
        /// still here at the next update.
        /// </summary>
        List<IActor> IAttackData.beHitList => beHitList;
        List<int> IAttackData.beHitListCache => beHitListCache;
        List<int> IAttackData.beHitLastFrameCntList => beHitLastFrameCntList;
        IAttackDecayRadio? IAttackData.attackDecayRadio => attackDecayRadio;
        float IAttackData.extraDamageRatio => extraDamageRatio;
        Dictionary<AttrHash, float> IAttackData.extraAttr => extraAttr;
        HitPointData? IAttackData.hitPointData => hitPointData;
        bool IAttackData.ignoreRepeatHitCheck => ignoreRepeatHitCheck;

        public override void Reset()
        {
            delayDestroyFrameCnt = 0;
            beHitList.Clear();
            beHitListCache.Clear();
            beHitLastFrameCntList.Clear();
            result.Clear();
            extraAttr.Clear();
            attackDecayRadio = null;
            extraDamageRatio = 0f;
            ignoreRepeatHitCheck = false;
            // The row goes back to its pool here, and the field is then nulled so that a second
            // Reset can't recycle it twice.
            if (hitPointData is { } hit) HitPointDataPool.Recycle(hit);
            hitPointData = null;
        }

        /// <summary>A bullet that changed sides may strike the same targets again.</summary>
        public void OnBulletSwitchCaster(int beforeEntityID, int afterEntityID)
        {
            beHitListCache.Clear();
            beHitLastFrameCntList.Clear();
            beHitList.Clear();
            result.Clear();
        }

        public void SwitchCasterHandle(Bullet bullet, bool isAdd)
        {
            if (isAdd) bullet.onSwitchCaster += onBulletSwitchCaster;
            else bullet.onSwitchCaster -= onBulletSwitchCaster;
        }
    }

    public override void OnEnter(BulletActionNode node)
    {
        var data = (Data)node.data!;
        var config = (BulletAttackConfig)node.config!;
        var bullet = node.bullet!;
        data.delayDestroyFrameCnt = config.DelayDestroyFrameCnt;
        data.attackDecayRadio = bullet.BulletArrayStatistics;
        data.hitPointData = Character.Attack.GetHitPointData(config.HitID, bullet.GetCaster());
        // Adds to the field, so it relies on Reset having put it back to 0; with 0.2 on the
        // bullet, a second entry without Reset would give 0.4.
        data.extraDamageRatio += bullet.ExAttackDamageRatio;
        data.SwitchCasterHandle(bullet, true);
    }

    public override void OnUpdate(BulletActionNode node, float deltaTime)
    {
        var data = (Data)node.data!;
        if (data.hitPointData is null) return;
        var bullet = node.bullet!;
        var caster = bullet.GetCaster();
        float atr = BattleDataHelper.GetAssistPlayerBulletATRs(bullet.BulletConfigID);
        var exParams = new HitCheckExParam(bullet.AttackRangeOffset, bullet.AttackRangeScale, atr * bullet.BodyScale);
        if (!HitPoint.Attack(bullet.NodeID, bullet.GetAttackRanges(), bullet, exParams, caster, node, data)) return;
        // Set before BulletPenetrate, so the count is already in place if that call uses up the
        // last penetration.
        bullet.DelayDestroyFrameCnt = data.delayDestroyFrameCnt;
        bullet.PlayEffects(TriggerTiming.Attack);
        bullet.PlaySound(TriggerTiming.Attack);
        bullet.PlayBullets(TriggerTiming.Attack);
        bullet.BulletPenetrate(data.beHitListCache);
    }

    public override void OnExit(BulletActionNode node)
    {
        // Without this the bullet would keep calling into Data after the action ended and could
        // clear the lists of a later use.
        if (node.bullet is { } bullet) ((Data)node.data!).SwitchCasterHandle(bullet, false);
    }
}
