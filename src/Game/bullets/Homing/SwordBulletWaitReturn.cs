namespace Bullets;

[BulletConfig(typeof(SwordBulletWaitReturn))]
public sealed class SwordBulletWaitReturnConfig : IBulletActionConfig
{
    /// <summary>Seconds before the sword returns.</summary>
    public float WaitReturnTime = 10f;

    /// <summary>Return speed, units per second.</summary>
    public float Speed = 2f;

    /// <summary>Ground distance to the hero that ends the sword.</summary>
    public float DestroyDis = 3f;
}

/// <summary>
/// A sword that hangs where it is, then flies back to the hero and counts itself in; it returns early on the bus's
/// recall. Without a hero the sword ends.
/// </summary>
public sealed class SwordBulletWaitReturn : BaseBulletActionHandler<SwordBulletWaitReturn.Data>
{
    /// <summary>
    /// Listens for the recall from its construction on. Handler pools never drop their objects, so the object lives,
    /// and listens, as long as its handler; while idle in the pool it listens too.
    /// </summary>
    public sealed class Data : IBulletActionData
    {
        public bool isStartReturn;

        /// <summary>Seconds waited.</summary>
        public float curCDTime;

        public Data() => EventMgr.Instance.AddListener<bool>(EventDefine.SwordReturn, OnSwordReturn);

        /// <summary>Starts the return whatever the flag says.</summary>
        public void OnSwordReturn(bool toStart) => isStartReturn = true;

        public override void Reset()
        {
            isStartReturn = false;
            curCDTime = 0f;
        }
    }

    /// <summary>A recall raised while the object lay idle concerned the swords then in flight: every use starts waiting.</summary>
    public override void OnEnter(BulletActionNode node) => ((Data)node.data!).Reset();

    public override void OnUpdate(BulletActionNode node, float deltaTime)
    {
        var config = (SwordBulletWaitReturnConfig)node.config!;
        var bullet = node.bullet!;
        var data = (Data)node.data!;
        var hero = CharacterMgr.MainPlayer;
        if (hero is null)
        {
            bullet.DestroyBullet();
            return;
        }
        if (!data.isStartReturn)
        {
            data.curCDTime += deltaTime;
            if (data.curCDTime >= config.WaitReturnTime) data.isStartReturn = true;
            return;
        }
        var goal = hero.CenterPosition;
        if (OmbrelAPI.DistanceXZ(bullet.Position, goal) < config.DestroyDis)
        {
            bullet.DestroyBullet();
            hero.ChangeFireSwordCount(false);
            return;
        }
        BulletSteer.FaceLevel(bullet, goal);
        BulletSteer.ForwardStep(bullet, config.Speed, deltaTime);
    }

    public override void OnExit(BulletActionNode node)
    {
    }
}
