/*
 * Circles a bullet around a centre taken from its caster, or from its start point when there is no
 * caster at entry. OnEnter builds the two fixed quaternions and places the bullet. Each OnUpdate
 * recovers the current radius direction from the bullet's position, so the orbit angle is stored
 * nowhere else and moving the bullet from outside shifts its phase.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Bullets;

[BulletConfig(typeof(TrackRound))]
public sealed class TrackRoundConfig : IBulletActionConfig
{
    /// <summary>Degrees turned per logic tick.</summary>
    public float AngleSpeed;
    public bool ClockWise;
    public float Radius;

    /// <summary>The centre follows the caster every tick.</summary>
    public bool IsFollowCaster;
    public float OffsetY;

    /// <summary>Start angle in degrees around the axis.</summary>
    public float OffsetAngle;
    public Vector3 Normal = Vector3.UnitY;
}

/// <summary>An orbit around the caster, a fixed turn per tick (neither dt nor the speed scale enters).</summary>
public sealed class TrackRound : BaseBulletActionHandler<TrackRound.Data>
{
    public sealed class Data : IBulletActionData
    {
        public Vector3 center;

        /// <summary>The turn of one tick.</summary>
        public Quaternion rotation = Quaternion.Identity;

        /// <summary>The quarter turn from the radius to the direction of travel.</summary>
        public Quaternion rightAngle = Quaternion.Identity;

        public override void Reset()
        {
            center = Vector3.Zero;
            rotation = Quaternion.Identity;
            rightAngle = Quaternion.Identity;
        }
    }

    public override void OnEnter(BulletActionNode node)
    {
        var config = (TrackRoundConfig)node.config!;
        var bullet = node.bullet!;
        var data = (Data)node.data!;
        var caster = bullet.GetCaster();
        var axis = Vectors.Normalize(config.Normal);
        data.center = (caster?.Position ?? bullet.StartPos) + new Vector3(0f, config.OffsetY, 0f);
        // At AngleSpeed 12 a lap takes 30 ticks; ClockWise negates this turn and the quarter turn
        // below together, so the nose keeps pointing along the travel.
        data.rotation = Rotations.AngleAxis(config.ClockWise ? -config.AngleSpeed : config.AngleSpeed, axis);
        data.rightAngle = Rotations.AngleAxis(config.ClockWise ? -90f : 90f, axis);
        // The rotation that tilts up onto the axis also tilts the caster's forward, which brings a
        // level forward into the orbit plane.
        var radial = Vector3.Transform(caster?.Forward ?? Vector3.Zero, Rotations.FromToRotation(Vectors.Up, axis));
        // Without a caster radial is zero, and a fixed direction stands in so that the radius and
        // the look rotation stay defined.
        if (radial.LengthSquared() < 1e-10f) radial = Vectors.Forward;
        var offset = radial * config.Radius;
        if (config.OffsetAngle != 0f) offset = Vector3.Transform(offset, Rotations.AngleAxis(config.OffsetAngle, axis));
        bullet.Position = data.center + offset;
        bullet.Rotation = data.rightAngle * Rotations.LookRotation(radial);
    }

    public override void OnUpdate(BulletActionNode node, float deltaTime)
    {
        var config = (TrackRoundConfig)node.config!;
        var bullet = node.bullet!;
        var data = (Data)node.data!;
        var caster = bullet.GetCaster();
        // Entry copes without a caster but the orbit does not: the bullet ends at the first update
        // that finds none, even around a fixed centre.
        if (caster is null || caster.IsDead)
        {
            bullet.DestroyBullet();
            return;
        }
        // Read against the old centre, before the next line moves it; otherwise the caster's own
        // step would leak into the angle.
        var dir = Vectors.Normalize(bullet.Position - data.center);
        if (config.IsFollowCaster) data.center = caster.Position + new Vector3(0f, config.OffsetY, 0f);
        bullet.Position = data.center + Vector3.Transform(dir * config.Radius, data.rotation);
        bullet.Rotation = data.rightAngle * Rotations.LookRotation(dir);
    }

    public override void OnExit(BulletActionNode node)
    {
    }
}
