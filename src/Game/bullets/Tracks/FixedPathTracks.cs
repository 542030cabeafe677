/*
 * Moves bullets along three preset paths: a sine weave, an ellipse, and a line that goes out,
 * pauses and returns. The attribute on each config names its handler; the handlers keep no state
 * of their own, reading settings from node.config and running values from node.data. OnEnter has
 * to run first, since it captures the axes, centre or timers that OnUpdate works from. OnUpdate
 * then moves the bullet one step per call. The ellipse and the return line also end the bullet
 * with DestroyBullet, while the weave never does so itself.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Bullets.BD;

[BulletConfig(typeof(TrackSin))]
public sealed class TrackSinConfig : IBulletActionConfig
{
    /// <summary>Forward units per second.</summary>
    public float MoveSpeed = 5f;

    /// <summary>Sideways speed amplitude.</summary>
    public float AmpValue = 10f;

    /// <summary>Starts the weave toward the right axis.</summary>
    public bool IsChangeOppo;
}

/// <summary>A weave along the axes the bullet had at entry; the speed scale does not apply and the rotation is never set.</summary>
public sealed class TrackSin : BaseBulletActionHandler<TrackSin.Data>
{
    /// <summary>
    /// Scales the sideways shift at entry: 2 * 0.032 * AmpValue, so 0.64 units at the default
    /// amplitude of 10.
    /// </summary>
    const float StartOffset = 0.032f;

    public sealed class Data : IBulletActionData
    {
        public float toAngle;
        public Vector3 moveForward;
        public Vector3 moveRight;

        public override void Reset()
        {
            toAngle = 0f;
            moveForward = Vector3.Zero;
            moveRight = Vector3.Zero;
        }
    }

    public override void OnEnter(BulletActionNode node)
    {
        var config = (TrackSinConfig)node.config!;
        var bullet = node.bullet!;
        var data = (Data)node.data!;
        float side = config.IsChangeOppo ? -1f : 1f;
        // The shift goes to the side opposite the first swing, so the weave lies on both sides of
        // the entry line. With AmpValue 10 and IsChangeOppo false it runs from about 0.64 right to
        // about 1.36 left.
        bullet.Position += bullet.Right * (side * 2f * StartOffset * config.AmpValue);
        data.moveForward = bullet.Forward;
        data.moveRight = bullet.Right;
    }

    public override void OnUpdate(BulletActionNode node, float deltaTime)
    {
        var config = (TrackSinConfig)node.config!;
        var bullet = node.bullet!;
        var data = (Data)node.data!;
        bullet.DoMove(data.moveForward * config.MoveSpeed * deltaTime);
        // Ten radians per second, so one full weave takes about 0.63 s whatever MoveSpeed and
        // AmpValue are.
        data.toAngle += 10f * deltaTime;
        // Adding pi flips the sign of the sine, so the first half wave runs against moveRight;
        // with IsChangeOppo it runs along it.
        float k = config.IsChangeOppo ? MathF.Sin(data.toAngle) : MathF.Sin(data.toAngle + 3.1415927f);
        bullet.DoMove(data.moveRight * config.AmpValue * deltaTime * k);
    }

    public override void OnExit(BulletActionNode node)
    {
    }
}

[BulletConfig(typeof(TrackEllipse))]
public sealed class TrackEllipseConfig : IBulletActionConfig
{
    /// <summary>Half axis along the start direction.</summary>
    public float halfLongAxis = 5f;

    /// <summary>Half axis across it.</summary>
    public float halfShortAxis = 2f;

    /// <summary>Radians per second.</summary>
    public float angleSpeed = 7f;

    /// <summary>End distance from the start point.</summary>
    public float destroyDis = 0.2f;
}

/// <summary>An elliptic loop ahead of the start that ends back near it; rotation and speed scale untouched.</summary>
public sealed class TrackEllipse : BaseBulletActionHandler<TrackEllipse.Data>
{
    /// <summary>
    /// Goes to Sin and Cos as radians, where -60 equals about 2.83 once whole turns are taken out.
    /// That is just short of pi, the angle at which the ellipse touches the start position.
    /// </summary>
    const float StartAngle = -60f;

    public sealed class Data : IBulletActionData
    {
        /// <summary>Radians.</summary>
        public float angle;
        public Vector3 centerPos;
        public Vector3 startEndPos;

        /// <summary>Degrees.</summary>
        public float rotAngle;
        public Quaternion quat = Quaternion.Identity;
        public bool isReturning;

        /// <summary>
        /// Clearing the flag is enough, as OnEnter writes the other fields before OnUpdate reads
        /// them.
        /// </summary>
        public override void Reset() => isReturning = false;
    }

    public override void OnEnter(BulletActionNode node)
    {
        var config = (TrackEllipseConfig)node.config!;
        var bullet = node.bullet!;
        var data = (Data)node.data!;
        data.angle = StartAngle;
        data.startEndPos = bullet.Position;
        data.centerPos = bullet.Position + bullet.Forward * config.halfLongAxis;
        float angle = Vectors.Angle(bullet.Forward, Vectors.Forward);
        // The angle between two directions carries no sign, so the X side supplies it: a forward
        // along -X gives -90, one along +X gives 90.
        data.rotAngle = bullet.Forward.X < 0f ? -angle : angle;
        data.quat = Rotations.AngleAxis(data.rotAngle, Vectors.Up);
    }

    public override void OnUpdate(BulletActionNode node, float deltaTime)
    {
        var config = (TrackEllipseConfig)node.config!;
        var bullet = node.bullet!;
        var data = (Data)node.data!;
        data.angle += config.angleSpeed * deltaTime;
        // Local Z is the long axis and Y stays 0; quat only yaws, so the loop is level at the
        // centre's height.
        var local = new Vector3(config.halfShortAxis * MathF.Sin(data.angle), 0f, config.halfLongAxis * MathF.Cos(data.angle));
        bullet.Position = data.centerPos + Vector3.Transform(local, data.quat);
        float fromStart = OmbrelAPI.DistanceXZ(bullet.Position, data.startEndPos);
        // The bullet begins close to its end point, so the end test is armed only after it has
        // been farther away than halfLongAxis. By default that means beyond 5 units, then back
        // within 0.2.
        if (!data.isReturning && fromStart > config.halfLongAxis) data.isReturning = true;
        else if (data.isReturning && fromStart <= config.destroyDis) bullet.DestroyBullet();
    }

    public override void OnExit(BulletActionNode node)
    {
    }
}

[BulletConfig(typeof(TrackLineBackStay))]
public sealed class TrackLineBackStayConfig : IBulletActionConfig
{
    /// <summary>Units per second, both ways.</summary>
    public float Speed;

    /// <summary>Outbound time in frames of 1/30 s.</summary>
    public float ForwardFrame;

    /// <summary>Pause in frames of 1/30 s.</summary>
    public float StayFrame;

    /// <summary>Ground distance to the caster that ends the return.</summary>
    public float DestroyDistance;
}

/// <summary>Out along the forward, a pause, then back to the caster; it ends near the caster or when the caster is gone.</summary>
public sealed class TrackLineBackStay : BaseBulletActionHandler<TrackLineBackStay.Data>
{
    const float FrameSeconds = 0.033333335f;

    public sealed class Data : IBulletActionData
    {
        public bool isTrackBack;
        public bool isStay;

        /// <summary>Seconds left of the outbound flight and of the pause.</summary>
        public float forwarFrame;
        public float stayFrame;

        public override void Reset()
        {
            isTrackBack = false;
            isStay = false;
            forwarFrame = 0f;
            stayFrame = 0f;
        }
    }

    public override void OnEnter(BulletActionNode node)
    {
        var config = (TrackLineBackStayConfig)node.config!;
        var data = (Data)node.data!;
        data.forwarFrame = config.ForwardFrame * FrameSeconds;
        data.stayFrame = config.StayFrame * FrameSeconds;
    }

    public override void OnUpdate(BulletActionNode node, float deltaTime)
    {
        var config = (TrackLineBackStayConfig)node.config!;
        var bullet = node.bullet!;
        var data = (Data)node.data!;
        var caster = bullet.GetCaster();
        // Checked ahead of the phases, so losing the caster ends the bullet on the way out and
        // during the pause too.
        if (caster is null || caster.IsDead)
        {
            bullet.DestroyBullet();
            return;
        }
        // Has to come before the isTrackBack test: both flags are set in the same tick, and the
        // other order would skip the pause.
        if (data.isStay)
        {
            data.stayFrame -= deltaTime;
            if (data.stayFrame <= 0f) data.isStay = false;
            return;
        }
        if (data.isTrackBack)
        {
            var p = bullet.Position;
            var back = new Vector3(caster.Position.X - p.X, 0f, caster.Position.Z - p.Z);
            // Y is left out of back, so the return flight is level. Almost on top of the caster
            // there is no direction to normalize, and the bullet keeps its rotation.
            if (back.LengthSquared() >= 1e-10f) bullet.Rotation = Rotations.LookRotation(Vectors.Normalize(back));
            if (OmbrelAPI.DistanceXZ(p, caster.Position) <= config.DestroyDistance)
            {
                bullet.DestroyBullet();
                return;
            }
            bullet.DoMove(bullet.Forward * config.Speed * bullet.ExSpeedScale * deltaTime);
            return;
        }
        if (data.forwarFrame > 0f)
        {
            // A tick that starts with time left moves for its full deltaTime: 0.05 s left at 0.04
            // s per tick gives two moves.
            data.forwarFrame -= deltaTime;
            bullet.DoMove(bullet.Forward * config.Speed * bullet.ExSpeedScale * deltaTime);
            return;
        }
        data.isTrackBack = true;
        data.isStay = true;
    }

    public override void OnExit(BulletActionNode node)
    {
    }
}
