using System.Numerics;
using Engine.Mathematics;

namespace Bullets;

[BulletConfig(typeof(TrackSymmetricArc))]
public sealed class TrackSymmetricArcConfig : IBulletActionConfig
{
    /// <summary>The range of the sideways bulge of both curves.</summary>
    public float minHeight = 2f;
    public float maxHeight = 5f;

    /// <summary>Segments of the outbound curve.</summary>
    public int segmentCount = 10;

    /// <summary>Units per second.</summary>
    public float speed = 2f;
}

/// <summary>
/// Out to the target point on one ground-plane curve bulging left, and back to where the caster stood on another;
/// the bullet keeps its height. Without a target point it ends at entry.
/// </summary>
public sealed class TrackSymmetricArc : BaseBulletActionHandler<TrackSymmetricArc.Data>
{
    const int ReturnSegments = 10;
    const float ReachDistance = 0.1f;

    public sealed class Data : IBulletActionData
    {
        /// <summary>Ground points (x, z): the outbound and the return curve.</summary>
        public Vector2[]? curvePoints_1;
        public Vector2[]? curvePoints_2;
        public int currentIndex;
        public bool isReturning;

        public override void Reset()
        {
            currentIndex = 0;
            isReturning = false;
        }
    }

    public override void OnEnter(BulletActionNode node)
    {
        var config = (TrackSymmetricArcConfig)node.config!;
        var bullet = node.bullet!;
        var data = (Data)node.data!;
        float h = PureAPI.GetRandom(config.minHeight, config.maxHeight);
        if (bullet.AutoFindTargetPos is not { } target)
        {
            bullet.DestroyBullet();
            return;
        }
        var start = new Vector2(bullet.Position.X, bullet.Position.Z);
        var end = new Vector2(target.X, target.Z);
        var n = Vectors.Normalize(end - start);
        var control1 = (start + end) * 0.5f + h * new Vector2(-n.Y, n.X);
        data.curvePoints_1 = GetBezierCurvePoints(data.curvePoints_1, start, control1, end, config.segmentCount, false);
        // Without a caster the return ends at the bullet's start.
        var casterPos = bullet.GetCaster()?.Position ?? bullet.StartPos;
        var back = new Vector2(casterPos.X, casterPos.Z);
        var m = Vectors.Normalize(back - end);
        var control2 = (end + back) * 0.5f + h * new Vector2(-m.Y, m.X);
        data.curvePoints_2 = GetBezierCurvePoints(data.curvePoints_2, end, control2, back, ReturnSegments, true);
    }

    /// <summary>The curve's points at t = i / segments, into the given array when its length fits.</summary>
    static Vector2[] GetBezierCurvePoints(Vector2[]? into, Vector2 startPoint, Vector2 controlPoint1, Vector2 endPoint, int segmentCount, bool isCutFirst)
    {
        int segments = Math.Max(segmentCount, 0);
        int first = isCutFirst ? 1 : 0;
        int length = segments + 1 - first;
        var points = into is not null && into.Length == length ? into : new Vector2[length];
        for (int i = first; i <= segments; i++)
            points[i - first] = GetBezierCurvePoint(startPoint, controlPoint1, endPoint, segments == 0 ? 1f : (float)i / segments);
        return points;
    }

    static Vector2 GetBezierCurvePoint(Vector2 startPoint, Vector2 controlPoint1, Vector2 endPoint, float t)
    {
        float u = 1f - t;
        return u * u * startPoint + 2f * t * u * controlPoint1 + t * t * endPoint;
    }

    public override void OnUpdate(BulletActionNode node, float deltaTime)
    {
        var config = (TrackSymmetricArcConfig)node.config!;
        var bullet = node.bullet!;
        var data = (Data)node.data!;
        if (data.curvePoints_1 is not { Length: > 0 } outbound || data.curvePoints_2 is not { Length: > 0 } inbound) return;
        Vector2 waypoint;
        if (!data.isReturning)
        {
            if (data.currentIndex >= outbound.Length)
            {
                data.currentIndex = 0;
                data.isReturning = true;
                return;
            }
            waypoint = outbound[data.currentIndex];
        }
        else
        {
            if (data.currentIndex >= inbound.Length)
            {
                bullet.DestroyBullet();
                return;
            }
            waypoint = inbound[data.currentIndex];
        }
        var p = bullet.Position;
        var w = new Vector3(waypoint.X, p.Y, waypoint.Y);
        if ((w - p).LengthSquared() >= 1e-10f) bullet.Rotation = Rotations.LookRotation(Vectors.Normalize(new Vector3(w.X - p.X, 0f, w.Z - p.Z)));
        bullet.Position = Vectors.MoveTowards(p, w, config.speed * bullet.ExSpeedScale * deltaTime);
        if (Vector3.Distance(bullet.Position, w) < ReachDistance) data.currentIndex += 1;
    }

    public override void OnExit(BulletActionNode node)
    {
    }
}
