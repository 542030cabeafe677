/*
 * Flies a bullet in two stages: a curved swing out from its start point, then a chase of a target.
 * OnEnter draws the swing's end, fixes the start frame from the bullet's position and heading, and
 * searches once for the target. OnUpdate refreshes the target's position, swings until isArcOver
 * is set, and from then on steers with BulletSteer. OnEnter doesn't clear lastCalcPos or
 * isArcOver, so Reset must run before Data is used again.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Bullets.BD;

[BulletConfig(typeof(TrackRandomArcLock))]
public sealed class TrackRandomArcLockConfig : IBulletActionConfig
{
    /// <summary>Arc progress factor per second.</summary>
    public float ArcSpeed = 5f;

    /// <summary>Units per second after the arc.</summary>
    public float TraceSpeed = 10f;
    public BulletFindTargetType FindType = BulletFindTargetType.Nearest;
    public float FindRange = 7f;
    public float MinRange;

    /// <summary>Arc end and hit distance on the ground.</summary>
    public float ArriveDis = 0.5f;

    /// <summary>Range of the arc end point in the bullet's start frame; x and z used.</summary>
    public Vector3 MinOffset;
    public Vector3 MaxOffset;
}

/// <summary>
/// A swing to a random point beside the start, each tick a fixed share of the way about a moving centre, then a
/// chase of the target found at entry; no target ends the bullet.
/// </summary>
public sealed class TrackRandomArcLock : BaseBulletActionHandler<TrackRandomArcLock.Data>
{
    static readonly BulletSearchMessages Messages = new(
        "子弹TrackRandomArcLock标签，FindRange不允许小于MinRange BulletID:",
        "子弹TrackRandomArcLock标签，FindRange不允许小于等于0 BulletID:");

    public sealed class Data : IBulletActionData
    {
        public HeldTarget target;

        /// <summary>In the start frame.</summary>
        public Vector3 arcEndPos;
        public bool isArcOver;
        public Vector3 offset;

        /// <summary>Degrees.</summary>
        public float rotAngle;
        public Quaternion quat = Quaternion.Identity;

        /// <summary>In the start frame.</summary>
        public Vector3 lastCalcPos;
        public Vector3 originalPos;
        public Vector3 endPos;

        public override void Reset()
        {
            target.Clear();
            arcEndPos = Vector3.Zero;
            isArcOver = false;
            offset = Vector3.Zero;
            rotAngle = 0f;
            quat = Quaternion.Identity;
            lastCalcPos = Vector3.Zero;
            originalPos = Vector3.Zero;
            endPos = Vector3.Zero;
        }
    }

    public override void OnEnter(BulletActionNode node)
    {
        var config = (TrackRandomArcLockConfig)node.config!;
        var bullet = node.bullet!;
        var data = (Data)node.data!;
        float x = PureAPI.GetRandom(config.MinOffset.X, config.MaxOffset.X);
        float dz = PureAPI.GetRandom(config.MinOffset.Z, config.MaxOffset.Z);
        // A sideways draw of at most 1 either way drops the z draw: x 0.8 with z 3 gives (0.8, 0,
        // 0), while x 2 with z 3 gives (2, 0, 3).
        data.offset = new Vector3(x, 0f, MathF.Abs(x) <= 1f ? 0f : dz);
        data.arcEndPos = data.offset;
        data.originalPos = bullet.Position;
        var forward = bullet.Forward;
        float angle = Vectors.Angle(forward, Vectors.Forward);
        // The angle carries no sign, so the forward's x supplies it: a forward along -X measures
        // 90 and becomes -90.
        data.rotAngle = forward.X < 0f ? -angle : angle;
        data.quat = Rotations.AngleAxis(data.rotAngle, Vectors.Up);
        SearchNextTarget(node, config, data);
    }

    static void SearchNextTarget(BulletActionNode node, TrackRandomArcLockConfig config, Data data)
    {
        var bullet = node.bullet!;
        var found = BulletTargetSearch.Search(bullet, config.FindType, config.FindRange, config.MinRange, Messages, out var point);
        // Only these two types fill the held target; with the others it stays empty and the first
        // OnUpdate ends the bullet.
        if (config.FindType is BulletFindTargetType.Nearest or BulletFindTargetType.RangeRandomTarget) data.target.Hold(found);
        if (point is { } ground) bullet.AutoFindTargetPos = ground;
    }

    public override void OnUpdate(BulletActionNode node, float deltaTime)
    {
        var config = (TrackRandomArcLockConfig)node.config!;
        var bullet = node.bullet!;
        var data = (Data)node.data!;
        if (!data.target.IsHeld)
        {
            bullet.DestroyBullet();
            return;
        }
        // Called for its refresh of lastPos; once the character's node is gone, the old value
        // stays and the bullet flies there. Death isn't tested, so a dead target is followed while
        // its node exists.
        data.target.Read();
        data.endPos = data.target.lastPos;
        if (!data.isArcOver)
        {
            // The centre is the midpoint pushed 1 unit to a side chosen by the offset's signs. On
            // the first tick an offset of (4, 0, 2) has its midpoint at (2, 0, 1) and its centre
            // at (1, 0, 1).
            var c = (data.lastCalcPos + data.arcEndPos) * 0.5f;
            if (data.offset.Z < 0f) c.Z += 1f;
            else if (data.offset.X >= 0f) c.X -= 1f;
            else c.X += 1f;
            // The factor is a share of the way left, not a distance: 5 × 0.02 gives 0.1. Such
            // steps shorten the way without closing it, so ArriveDis has to end the arc.
            data.lastCalcPos = c + Vectors.Slerp(data.lastCalcPos - c, data.arcEndPos - c, config.ArcSpeed * deltaTime);
            bullet.Position = data.originalPos + Vector3.Transform(data.lastCalcPos, data.quat);
            if (OmbrelAPI.DistanceXZ(data.lastCalcPos, data.arcEndPos) <= config.ArriveDis) data.isArcOver = true;
            return;
        }
        BulletSteer.FaceLevel(bullet, data.endPos);
        // Only x and z count, so a height difference to the target doesn't hold off the end.
        if (OmbrelAPI.DistanceXZ(bullet.Position, data.endPos) <= config.ArriveDis)
        {
            bullet.DestroyBullet();
            return;
        }
        BulletSteer.ForwardStep(bullet, config.TraceSpeed, deltaTime);
    }

    public override void OnExit(BulletActionNode node)
    {
    }
}
