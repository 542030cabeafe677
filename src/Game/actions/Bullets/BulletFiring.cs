using System.Numerics;
using Bullets;
using Engine.Mathematics;
using Orvel.AM;

namespace Character;

/// <summary>
/// The firing routines of the character bullet actions, written once and called with field values by both the
/// plain and the condition-selected forms.
/// </summary>
public static partial class BulletFiring
{
    /// <summary>The caster is the character that owns the machine.</summary>
    public static ICharacter? Caster(ActionNode node) => node.actionMachine?.controller as ICharacter;

    /// <summary>Interval shots: update counts that are multiples of the gap.</summary>
    public static bool IsShot(int playGapFrame, int updateCnt) => playGapFrame > 0 && updateCnt % playGapFrame == 0;

    /// <summary>count short-form bullets from the caster; node ids go to played when it is given.</summary>
    public static void FireShort(ICharacter caster, int bulletID, int count, List<int>? played)
    {
        if (BulletMgr.Instance is not { } mgr) return;
        for (int i = 0; i < count; i++)
        {
            var bullet = mgr.CreateBullet(caster.NodeID, caster, bulletID);
            if (bullet is not null) played?.Add(bullet.NodeID);
        }
    }

    /// <summary>Soft-destroys the recorded bullets unless the machine is re-entering the state of the entry.</summary>
    public static void ExitFollow(ActionNode node, List<int> played, string? enterStateName)
    {
        if (node.actionMachine?.nextStateName == enterStateName) return;
        if (BulletMgr.Instance is not { } mgr) return;
        for (int i = 0; i < played.Count; i++)
            mgr.GetBullet(played[i])?.DestroyBullet();
    }

    /// <summary>One bullet following the caster, or one on each of up to targetCount random enemies in range.</summary>
    public static void FollowTarget(ICharacter caster, int bulletID, bool searchEnemy, float range, int targetCount)
    {
        if (bulletID <= 0 || BulletMgr.Instance is not { } mgr) return;
        if (!searchEnemy)
        {
            mgr.CreateBullet(caster.NodeID, caster, bulletID, Vector3.Zero, false, caster.NodeID, null, null);
            return;
        }
        var list = CharacterSearcher.AllocCharacterList();
        int found = CharacterSearcher.GetTargetsInRange(caster, EnemyCamp(caster), 0f, range, list);
        for (int i = 0; i < targetCount && i < found; i++)
        {
            int index = PureAPI.GetRandom(0, list.Count);
            var enemy = list[index];
            mgr.CreateBullet(caster.NodeID, caster, bulletID, Vector3.Zero, false, enemy.NodeID, enemy.Position, enemy.Rotation);
            list.RemoveAt(index);
        }
        CharacterSearcher.RecycleCharacterList(list);
    }

    /// <summary>The single-lock target: the nearest opponent when nearest is set, else a random enemy in range; 0 for none.</summary>
    public static int PickSingleLock(ICharacter caster, float range, bool nearest)
    {
        if (nearest)
            return CharacterSearcher.GetNearest(caster, range, CampHelper.GetNot(caster.CampType))?.NodeID ?? 0;
        var list = CharacterSearcher.AllocCharacterList();
        int found = CharacterSearcher.GetTargetsInRange(caster, EnemyCamp(caster), 0f, range, list);
        int target = found > 0 ? list[PureAPI.GetRandom(0, list.Count)].NodeID : 0;
        CharacterSearcher.RecycleCharacterList(list);
        return target;
    }

    public static void FireLocked(ICharacter caster, int bulletID, int targetNodeID)
    {
        if (BulletMgr.Instance?.CreateBullet(caster.NodeID, caster, bulletID) is { } bullet)
            bullet.SingleLockTargetNodeID = targetNodeID;
    }

    /// <summary>One locked bullet on every enemy in range, in list order.</summary>
    public static void RangeLock(ICharacter caster, float range, int bulletID)
    {
        var list = CharacterSearcher.AllocCharacterList();
        CharacterSearcher.GetTargetsInRange(caster, EnemyCamp(caster), 0f, range, list);
        for (int i = 0; i < list.Count; i++)
            FireLocked(caster, bulletID, list[i].NodeID);
        CharacterSearcher.RecycleCharacterList(list);
    }

    /// <summary>One bullet placed on the first opponent with a random ground offset; the caster stays its caster.</summary>
    public static void OnTarget(ICharacter caster, int bulletID, float randomRange)
    {
        if (CharacterSearcher.GetAnyCharacter(caster, (int)CampMask.Enemy) is not { } target) return;
        BulletMgr.Instance?.CreateBullet(caster.NodeID, target, bulletID, DiscOffset(randomRange), false, 0, null, null);
    }

    /// <summary>A point of the disc of radius r on the ground, x drawn first; zero for r at or below 0.</summary>
    public static Vector3 DiscOffset(float r)
    {
        if (r <= 0f) return Vector3.Zero;
        float x = PureAPI.GetRandom(-r, r);
        float h = MathF.Sqrt(MathF.Max(0f, r * r - x * x));
        return new Vector3(x, 0f, PureAPI.GetRandom(-h, h));
    }

    /// <summary>count bullets at uniform points of the sphere around centre; they take the caster's rotation.</summary>
    public static void Gatling(ICharacter caster, int bulletID, Vector3 centre, float radius, int count)
    {
        if (BulletMgr.Instance is not { } mgr) return;
        var random = PureAPI.SystemRandom;
        for (int i = 0; i < count; i++)
        {
            double u1 = random.NextDouble();
            double u2 = random.NextDouble();
            double phi = 2.0 * Math.PI * u1;
            double theta = Math.Acos(2.0 * u2 - 1.0);
            var point = centre + radius * new Vector3((float)(Math.Sin(theta) * Math.Cos(phi)),
                (float)(Math.Sin(theta) * Math.Sin(phi)), (float)Math.Cos(theta));
            mgr.CreateBullet(caster.NodeID, caster, bulletID, Vector3.Zero, false, 0, point, null);
        }
    }

    /// <summary>An outward-facing ring at the caster's centre height, whole-degree steps from the angle to world left.</summary>
    public static void Hedgehog(ICharacter caster, int bulletID, Vector3 centreOffset, float radius, int count)
    {
        if (count <= 0 || BulletMgr.Instance is not { } mgr) return;
        var centrePos = caster.CenterPosition;
        var c = new Vector3(centrePos.X + centreOffset.X, centrePos.Y, centrePos.Z + centreOffset.Z);
        int step = 360 / count;
        float start = Vectors.Angle(Vectors.Left, caster.Forward);
        for (int i = 0; i < count; i++)
        {
            double a = (step * i + start) * Math.PI / 180.0;
            var point = new Vector3((float)(c.X + Math.Cos(a) * radius), c.Y, (float)(c.Z + Math.Sin(a) * radius));
            if (mgr.CreateBullet(caster.NodeID, caster, bulletID) is not { } bullet) continue;
            bullet.Position = point;
            var ground = point - c;
            ground.Y = 0f;
            bullet.Rotation = Rotations.LookRotation(Vectors.Normalize(ground));
        }
    }

    public static int EnemyCamp(ICharacter caster) => CampHelper.GetCampTypeByMask(caster.CampType, (int)CampMask.Enemy);
}
