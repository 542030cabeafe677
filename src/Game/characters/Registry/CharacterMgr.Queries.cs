using System.Numerics;
using Engine.Mathematics;

/// <summary>Linear queries over every registered character, and the main player's target picks.</summary>
public sealed partial class CharacterMgr
{
    /// <summary>The searchable character of the camp nearest on the ground plane; ties go to the earlier in <see cref="GetAllCharacters"/> order.</summary>
    public ICharacter? GetNearest(ICharacter character, int campType)
    {
        var all = GetAllCharacters();
        ICharacter? nearest = null;
        float nearestDistance = float.MaxValue;
        for (int i = 0; i < all.Count; i++)
        {
            var candidate = all[i];
            if (!CharacterSearcher.CanBeSearch(character, candidate, campType)) continue;
            float distance = OmbrelAPI.DistanceXZ(character.Position, candidate.Position);
            if (nearest is not null && distance >= nearestDistance) continue;
            nearest = candidate;
            nearestDistance = distance;
        }
        return nearest;
    }

    public ICharacter? FindFirstEnemy(ICharacter character, int campMask) =>
        GetNearest(character, CampHelper.GetCampTypeByMask(character.CampType, campMask));

    /// <summary>
    /// Empties result, then adds every searchable character of the camp whose ground distance from position lies in
    /// [near, far], both ends included and no body radius, in <see cref="GetAllCharacters"/> order; answers the count.
    /// </summary>
    public int GetTargetsInRange(ICharacter? character, int campType, Vector3 position, float near, float far, List<ICharacter> result)
    {
        result.Clear();
        var ring = new RangeTest(character, campType, position, near, far);
        AddInRange(mPlayerList.AsList(), ring, result);
        AddInRange(mEnemyList.AsList(), ring, result);
        AddInRange(mFollowerList.AsList(), ring, result);
        AddInRange(mTowerList.AsList(), ring, result);
        return result.Count;
    }

    /// <summary>Whether <see cref="GetTargetsInRange"/> would find any; stops at the first.</summary>
    public bool HasTargetInRange(ICharacter? character, int campType, Vector3 position, float near, float far)
    {
        var ring = new RangeTest(character, campType, position, near, far);
        // Players, towers and enemies keep the camp their factory gave them, so a list of the wrong camp is not
        // read; followers may stand on either side.
        bool players = CampHelper.HasCampType(campType, (int)CampType.Player);
        bool enemies = CampHelper.HasCampType(campType, (int)CampType.Enemy);
        return (players && AnyInRange(mPlayerList.AsList(), ring)) || (enemies && AnyInRange(mEnemyList.AsList(), ring))
            || AnyInRange(mFollowerList.AsList(), ring) || (players && AnyInRange(mTowerList.AsList(), ring));
    }

    static void AddInRange<T>(List<T> list, in RangeTest ring, List<ICharacter> result) where T : ICharacter
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (ring.Holds(list[i])) result.Add(list[i]);
        }
    }

    static bool AnyInRange<T>(List<T> list, in RangeTest ring) where T : ICharacter
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (ring.Holds(list[i])) return true;
        }
        return false;
    }

    /// <summary>
    /// The ground-distance ring around a point and the search rules of the asker; the distance, the cheaper test,
    /// goes first, and a squared distance plainly beyond far skips the root.
    /// </summary>
    readonly struct RangeTest(ICharacter? character, int campType, Vector3 position, float near, float far)
    {
        readonly float beyond = far * far * 1.001f + 1e-6f;

        public bool Holds(ICharacter candidate)
        {
            var at = candidate.Position;
            if (OmbrelAPI.DistanceXZSquare(position, at) > beyond) return false;
            float distance = OmbrelAPI.DistanceXZ(position, at);
            return distance >= near && distance <= far && CharacterSearcher.CanBeSearch(character, candidate, campType);
        }
    }

    /// <summary>A new list of the searchable characters of the opposing camps, or none when there are none.</summary>
    public List<ICharacter>? GetEnemyAll(ICharacter character) => CollectAll(character, CampHelper.GetNot(character.CampType));

    /// <summary>A new list of the searchable characters of the own camp, the asker left out, or none when there are none.</summary>
    public List<ICharacter>? GetTeammateAll(ICharacter character) => CollectAll(character, character.CampType);

    List<ICharacter>? CollectAll(ICharacter character, int campType)
    {
        List<ICharacter>? found = null;
        var all = GetAllCharacters();
        for (int i = 0; i < all.Count; i++)
        {
            if (CharacterSearcher.CanBeSearch(character, all[i], campType)) (found ??= new List<ICharacter>()).Add(all[i]);
        }
        return found;
    }

    /// <summary>The nearest searchable character of another camp within maxDistance of the main player.</summary>
    public ICharacter? GetNearestEnemy(float maxDistance) =>
        mMainPlayer is { } player ? CharacterSearcher.GetNearest(player, maxDistance, CampHelper.GetNot(player.CampType)) : null;

    /// <summary>
    /// The nearest enemy within maxRange that lies within limitAngle degrees of the main player's facing, else the
    /// nearest enemy found at all, else none.
    /// </summary>
    public ICharacter? FindNearestEnemyPriorityInsideAngle(float maxRange, float limitAngle)
    {
        if (mMainPlayer is not { } player) return null;
        var list = CharacterSearcher.AllocCharacterList();
        CharacterSearcher.FindEnemiesWithinRange(player, maxRange, list, (int)CampMask.Enemy);
        ICharacter? nearest = null;
        ICharacter? preferred = null;
        float nearestDistance = float.MaxValue;
        float preferredDistance = float.MaxValue;
        var origin = player.Position;
        for (int i = 0; i < list.Count; i++)
        {
            var target = list[i];
            var offset = target.Position - origin;
            float angle = Vectors.Angle(player.Forward, offset);
            float distance = offset.Length();
            if (nearest is null || distance < nearestDistance)
            {
                nearest = target;
                nearestDistance = distance;
            }
            if (distance <= maxRange && angle <= limitAngle && (preferred is null || distance < preferredDistance))
            {
                preferred = target;
                preferredDistance = distance;
            }
        }
        CharacterSearcher.RecycleCharacterList(list);
        return preferred ?? nearest;
    }
}
