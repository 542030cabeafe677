using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Mathematics;

namespace Bullets;

/// <summary>How a homing action picks what it aims at.</summary>
public enum BulletFindTargetType
{
    Nearest = 0,
    RangeRandomPos = 1,
    RangeRandomTarget = 2,
    MainPlayer = 3,
}

/// <summary>The two errors a search user logs for a bad range, each followed by the bullet's config id.</summary>
public readonly struct BulletSearchMessages(string belowMinRange, string notPositive)
{
    public readonly string BelowMinRange = belowMinRange;
    public readonly string NotPositive = notPositive;
}

/// <summary>
/// The target search the homing actions share, around the bullet's caster. A search finds a character (nearest,
/// random target, hero), a ground point (random point) or nothing; a bad range logs its message and finds nothing.
/// </summary>
public static class BulletTargetSearch
{
    /// <summary>The result character, or null; point is set only by <see cref="BulletFindTargetType.RangeRandomPos"/>.</summary>
    public static ICharacter? Search(Bullet bullet, BulletFindTargetType type, float findRange, float minRange, in BulletSearchMessages messages, out Vector3? point)
    {
        point = null;
        if (type == BulletFindTargetType.MainPlayer) return CharacterMgr.MainPlayer;
        if (bullet.GetCaster() is not { } caster) return null;
        if (type == BulletFindTargetType.Nearest)
        {
            if (findRange <= 0f)
            {
                Report(messages.NotPositive, bullet);
                return null;
            }
            return CharacterSearcher.GetNearest(caster, findRange, CampHelper.GetNot(caster.CampType));
        }
        // A negative inner radius would make the point draw endless; it counts as 0.
        float inner = MathF.Max(minRange, 0f);
        if (findRange <= 0f && findRange != inner)
        {
            Report(messages.NotPositive, bullet);
            return null;
        }
        if (findRange < inner)
        {
            Report(messages.BelowMinRange, bullet);
            return null;
        }
        if (type == BulletFindTargetType.RangeRandomPos)
        {
            point = RandomGroundPoint(caster.Position, findRange, inner);
            return null;
        }
        var list = CharacterSearcher.AllocCharacterList();
        CharacterSearcher.GetTargetsInRange(caster, CampHelper.GetCampTypeByMask(caster.CampType, (int)CampMask.Enemy), inner, findRange, list);
        var picked = list.Count > 0 ? list[PureAPI.GetRandom(list.Count)] : null;
        CharacterSearcher.RecycleCharacterList(list);
        return picked;
    }

    /// <summary>A point at height 0 whose ground distance from center lies in [inner, outer]; on the circle when they are equal.</summary>
    static Vector3 RandomGroundPoint(Vector3 center, float outer, float inner)
    {
        double dx;
        double dz;
        if (outer == inner)
        {
            float x = PureAPI.GetRandom(-outer, outer);
            dx = x;
            dz = Math.Sqrt((double)outer * outer - (double)x * x);
            if (PureAPI.GetRandom(1, 3) == 1) dz = -dz;
        }
        else
        {
            double r = outer;
            double rr = r * r;
            double mm = (double)inner * inner;
            var random = PureAPI.SystemRandom;
            while (true)
            {
                dx = random.NextDouble() * 2.0 * r - r;
                dz = random.NextDouble() * 2.0 * r - r;
                double d = dx * dx + dz * dz;
                if (d <= rr && d >= mm) break;
            }
        }
        return new Vector3(center.X + (float)dx, 0f, center.Z + (float)dz);
    }

    static void Report(string message, Bullet bullet) => Log.Error(message + bullet.BulletConfigID.ToString(CultureInfo.InvariantCulture));
}

/// <summary>The moves homing tracks share: facing a point on the ground plane and stepping along the forward.</summary>
public static class BulletSteer
{
    /// <summary>Turns the bullet to face point level; a point straight above or below leaves the rotation.</summary>
    public static void FaceLevel(Bullet bullet, Vector3 point)
    {
        var p = bullet.Position;
        var dir = new Vector3(point.X - p.X, 0f, point.Z - p.Z);
        if (dir.LengthSquared() >= 1e-10f) bullet.Rotation = Rotations.LookRotation(Vectors.Normalize(dir));
    }

    /// <summary>Forward × speed × speed scale × dt.</summary>
    public static void ForwardStep(Bullet bullet, float speed, float deltaTime) =>
        bullet.DoMove(bullet.Forward * speed * bullet.ExSpeedScale * deltaTime);

    /// <summary>The length of one forward step.</summary>
    public static float StepLength(Bullet bullet, float speed, float deltaTime) => speed * deltaTime * bullet.ExSpeedScale;
}
