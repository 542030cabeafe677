/*
 * Fires volleys of child bullets in three shapes: a fan, random points of a sphere and a flat
 * ring. The fan is fired at entry; the other two fire at entry when PlayGapFrame is 0 or less, and
 * otherwise on updates whose count is a multiple of it. A volley needs the manager and a caster
 * that still exists. CreateBullet first gives each child a full pose, and the handlers then
 * overwrite the parts the shape decides. Only the turn built up between volleys is kept, in the
 * node's Data; the rest is worked out from the parent's present pose.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Bullets.BD;

public sealed class PlayBulletScatteringConditionBaseConfig : ConditionConfigBase
{
    public int BulletID;
    public int BulletCount = 1;

    /// <summary>Degrees between neighbours.</summary>
    public float AngleGap;
    public float IncreaseRadio;
    public float MinRadioNum;
    public float MaxRadioNum = 1f;
}

[BulletConfig(typeof(PlayBulletScatteringCondition))]
public sealed class PlayBulletScatteringConditionConfig : BulletConditionActionConfig<PlayBulletScatteringConditionBaseConfig>
{
}

/// <summary>A fan symmetric about the bullet's forward at entry, its bullets sharing one volley statistics object.</summary>
public sealed class PlayBulletScatteringCondition : BulletConditionActionHandler<PlayBulletScatteringCondition.Data, PlayBulletScatteringConditionBaseConfig>
{
    public sealed class Data : IBulletActionData
    {
        public override void Reset()
        {
        }
    }

    public override void OnEnter(BulletActionNode node)
    {
        var sub = config!;
        var bullet = node.bullet!;
        if (sub.BulletID <= 0 || BulletMgr.Instance is not { } mgr || bullet.GetCaster() is not { } caster) return;
        var up = bullet.Up;
        // Turned back by half the spread, so the fan is centred on forward. Five bullets 10
        // degrees apart start at -20 and run -20, -10, 0, 10, 20; four start at -15 and leave none
        // straight ahead.
        var first = Vector3.Transform(bullet.Forward, Rotations.AngleAxis(-sub.AngleGap * (sub.BulletCount - 1) / 2f, up));
        // One object per volley, made before the loop so that the children hold the same instance.
        var statistics = new BulletArrayStatistics(sub.IncreaseRadio, sub.MinRadioNum, sub.MaxRadioNum);
        for (int i = 0; i < sub.BulletCount; i++)
        {
            var child = mgr.CreateBullet(caster.NodeID, bullet, sub.BulletID, Vector3.Zero, false, 0, null, null);
            // A failed child leaves its angle empty; the others keep their places because the
            // angle comes from i.
            if (child is null) continue;
            child.BulletArrayStatistics = statistics;
            // Replaces the rotation CreateBullet derived from the parent. Turning about the
            // parent's own up tilts the fan with the parent.
            child.Rotation = Rotations.LookRotation(Vector3.Transform(first, Rotations.AngleAxis(sub.AngleGap * i, up)), up);
        }
    }

    public override void OnUpdate(BulletActionNode node, float deltaTime)
    {
    }

    public override void OnExit(BulletActionNode node)
    {
    }
}

public sealed class PlayGatlingBulletsConditionBaseConfig : ConditionConfigBase
{
    public int BulletID;

    /// <summary>World offset of the sphere's centre from the bullet.</summary>
    public Vector3 CenterOffset;
    public float Radius;

    /// <summary>0 or less: one volley at entry; above 0: a volley every so many updates.</summary>
    public int PlayGapFrame;
    public int PerShotBulletCount = 1;
    public bool IsCutAngle;
    /// <summary>
    /// Degrees added per volley when IsCutAngle is set; the single volley at entry does not use it.
    /// </summary>
    public float CutAngle;
}

[BulletConfig(typeof(PlayGatlingBulletsCondition))]
public sealed class PlayGatlingBulletsConditionConfig : BulletConditionActionConfig<PlayGatlingBulletsConditionBaseConfig>
{
}

/// <summary>Children from random points of a sphere's surface around the bullet.</summary>
public sealed class PlayGatlingBulletsCondition : BulletConditionActionHandler<PlayGatlingBulletsCondition.Data, PlayGatlingBulletsConditionBaseConfig>
{
    public sealed class Data : IBulletActionData
    {
        /// <summary>Degrees.</summary>
        public float totalExtraAngle;

        public override void Reset() => totalExtraAngle = 0f;
    }

    static bool CanFire(PlayGatlingBulletsConditionBaseConfig sub) => sub.BulletID > 0 && sub.Radius > 0f && sub.PerShotBulletCount > 0;

    public override void OnEnter(BulletActionNode node)
    {
        var sub = config!;
        var bullet = node.bullet!;
        if (!CanFire(sub) || sub.PlayGapFrame > 0 || BulletMgr.Instance is not { } mgr || bullet.GetCaster() is not { } caster) return;
        var centre = bullet.Position + sub.CenterOffset;
        // The sphere point stands in for the parent's position, while the null rotation keeps the
        // parent's. The child's own config Offset is still added to the point.
        for (int i = 0; i < sub.PerShotBulletCount; i++)
            mgr.CreateBullet(caster.NodeID, bullet, sub.BulletID, Vector3.Zero, false, 0, SpherePoint(centre, sub.Radius), null);
    }

    public override void OnUpdate(BulletActionNode node, float deltaTime)
    {
        var sub = config!;
        var bullet = node.bullet!;
        // The gap's sign is tested before the remainder, which would throw on 0.
        if (!CanFire(sub) || sub.PlayGapFrame <= 0 || node.updateCnt % sub.PlayGapFrame != 0) return;
        if (BulletMgr.Instance is not { } mgr || bullet.GetCaster() is not { } caster) return;
        var data = (Data)node.data!;
        // Added before firing, so with a CutAngle of 30 the first volley is already turned by 30,
        // the eleventh by 330 and the twelfth by 0.
        if (sub.IsCutAngle) data.totalExtraAngle = (data.totalExtraAngle + sub.CutAngle) % 360f;
        var centre = bullet.Position + sub.CenterOffset;
        float a = (sub.IsCutAngle ? data.totalExtraAngle : 0f) * Mathf.Deg2Rad;
        (float sin, float cos) = MathF.SinCos(a);
        var forward = bullet.Forward;
        // Turns forward in the ground plane and drops its height, so the shots are level even from
        // a pitched parent. A forward of (0, 0, 1) turned by 90 degrees becomes (-1, 0, 0).
        var direction = Vectors.Normalize(new Vector3(forward.X * cos - forward.Z * sin, 0f, forward.X * sin + forward.Z * cos));
        var look = Rotations.LookRotation(direction);
        for (int i = 0; i < sub.PerShotBulletCount; i++)
        {
            var child = mgr.CreateBullet(caster.NodeID, bullet, sub.BulletID, Vector3.Zero, false, 0, SpherePoint(centre, sub.Radius), null);
            if (child is null) continue;
            child.Rotation = look;
            // The view was attached inside CreateBullet, before this facing was known, so it is
            // given the new one too.
            child.mMoveViewComponent?.SetTransformRotation(look);
        }
    }

    public override void OnExit(BulletActionNode node)
    {
    }

    /// <summary>A uniform point of the sphere's surface: u then v drawn from the shared generator.</summary>
    static Vector3 SpherePoint(Vector3 centre, float radius)
    {
        float u = PureAPI.GetRandom(1f);
        float v = PureAPI.GetRandom(1f);
        float theta = 2f * MathF.PI * u;
        // Drawing the cosine evenly from -1 to 1 spreads the points evenly by area; drawing phi
        // itself evenly would crowd them at the poles. A v of 0.5 gives a quarter turn, the
        // equator.
        float phi = MathF.Acos(2f * v - 1f);
        return centre + radius * new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi));
    }
}

public sealed class PlayHedgehogBulletsConditionBaseConfig : ConditionConfigBase
{
    public int BulletID;

    /// <summary>Only x and z are used.</summary>
    public Vector3 CenterOffset;
    public float Radius;
    public int PlayGapFrame;
    public int PerShotBulletCount = 1;
    public bool IsCutAngle;
    /// <summary>
    /// Degrees each child's facing is turned away from straight outward; fixed, not built up from
    /// volley to volley.
    /// </summary>
    public float CutAngle;
    /// <summary>
    /// Turns the ring's points, not the parent bullet, and counts only when PlayGapFrame is above
    /// 0.
    /// </summary>
    public bool IsRotateMyself;

    /// <summary>Degrees the ring turns per volley.</summary>
    public float AngleSpeed;
    public bool ClockWise;
}

[BulletConfig(typeof(PlayHedgehogBulletsCondition))]
public sealed class PlayHedgehogBulletsConditionConfig : BulletConditionActionConfig<PlayHedgehogBulletsConditionBaseConfig>
{
}

/// <summary>A ring of children around the bullet, each facing outward; the ring may turn between volleys.</summary>
public sealed class PlayHedgehogBulletsCondition : BulletConditionActionHandler<PlayHedgehogBulletsCondition.Data, PlayHedgehogBulletsConditionBaseConfig>
{
    public sealed class Data : IBulletActionData
    {
        /// <summary>Degrees.</summary>
        public float totalExtraAngle;

        public override void Reset() => totalExtraAngle = 0f;
    }

    static bool CanFire(PlayHedgehogBulletsConditionBaseConfig sub) => sub.BulletID > 0 && sub.Radius > 0f && sub.PerShotBulletCount > 0;

    public override void OnEnter(BulletActionNode node)
    {
        if (!CanFire(config!) || config!.PlayGapFrame > 0) return;
        Ring(node.bullet!, config, 0f);
    }

    public override void OnUpdate(BulletActionNode node, float deltaTime)
    {
        var sub = config!;
        if (!CanFire(sub) || sub.PlayGapFrame <= 0 || node.updateCnt % sub.PlayGapFrame != 0) return;
        float extra = 0f;
        if (sub.IsRotateMyself)
        {
            var data = (Data)node.data!;
            // The remainder keeps its sign: an AngleSpeed of 10 with ClockWise gives -10, -20 and
            // so on to -350, then 0.
            data.totalExtraAngle = (data.totalExtraAngle + (sub.ClockWise ? -sub.AngleSpeed : sub.AngleSpeed)) % 360f;
            extra = data.totalExtraAngle;
        }
        Ring(node.bullet!, sub, extra);
    }

    public override void OnExit(BulletActionNode node)
    {
    }

    /// <summary>One child per ring point; the step is 360 over the count in whole degrees.</summary>
    static void Ring(Bullet bullet, PlayHedgehogBulletsConditionBaseConfig sub, float extra)
    {
        if (BulletMgr.Instance is not { } mgr || bullet.GetCaster() is not { } caster) return;
        var centre = new Vector3(bullet.Position.X + sub.CenterOffset.X, bullet.Position.Y, bullet.Position.Z + sub.CenterOffset.Z);
        // Integer division: 8 children stand 45 degrees apart, while 7 stand 51 apart and leave 54
        // between the last and the first.
        int step = 360 / sub.PerShotBulletCount;
        // Ties the ring's first point to the parent's facing.
        float baseAngle = Vectors.Angle(Vectors.Left, bullet.Forward);
        (float cutSin, float cutCos) = MathF.SinCos(sub.CutAngle * Mathf.Deg2Rad);
        for (int k = 0; k < sub.PerShotBulletCount; k++)
        {
            (float sin, float cos) = MathF.SinCos((step * k + baseAngle + extra) * Mathf.Deg2Rad);
            // Angle 0 lies on +X and 90 on +Z, at the centre's height.
            var point = centre + sub.Radius * new Vector3(cos, 0f, sin);
            var child = mgr.CreateBullet(caster.NodeID, bullet, sub.BulletID);
            if (child is null) continue;
            // Overwrites the start CreateBullet chose, so the child config's Offset does not shift
            // the ring.
            child.Position = point;
            // CanFire has ensured a radius above 0, so this has a length to normalize.
            var outward = new Vector3(point.X - centre.X, 0f, point.Z - centre.Z);
            if (sub.IsCutAngle)
                outward = new Vector3(outward.X * cutCos - outward.Z * cutSin, 0f, outward.X * cutSin + outward.Z * cutCos);
            child.Rotation = Rotations.LookRotation(Vectors.Normalize(outward));
        }
    }
}
