using System.Numerics;
using Engine;

/// <summary>
/// Which character may be targeted: the nearest, all in a ring, any one, the farthest. Searches of a camp with the
/// player bit walk the registry's friendly lists; others walk the area-of-interest cells around the asker. One
/// shared visitor per query kind, so a search must never start inside another.
/// </summary>
public static class CharacterSearcher
{
    const string NestedSearchMessage = "CharacterSearcher: a search was started inside another search";

    // Scratch and pools: one per thread, as a host runs on one thread.
    [ThreadStatic] static GetAnyCharacter? t_getAnyCharacter;
    static GetAnyCharacter getAnyCharacter => t_getAnyCharacter ??= new();
    [ThreadStatic] static GetNearestCharacter? t_getNearestCharacter;
    static GetNearestCharacter getNearestCharacter => t_getNearestCharacter ??= new();
    [ThreadStatic] static GetNearestCharacterAOI? t_getNearestCharacterAOI;
    static GetNearestCharacterAOI getNearestCharacterAOI => t_getNearestCharacterAOI ??= new();
    [ThreadStatic] static GetFarthestCharacter? t_getFarthestCharacter;
    static GetFarthestCharacter getFarthestCharacter => t_getFarthestCharacter ??= new();
    [ThreadStatic] static GetRangeCharacter? t_getRangeCharacter;
    static GetRangeCharacter getRangeCharacter => t_getRangeCharacter ??= new();
    [ThreadStatic] static Stack<List<ICharacter>>? t_characterListPool;
    static Stack<List<ICharacter>> characterListPool => t_characterListPool ??= new Stack<List<ICharacter>>();

    /// <summary>The largest body radius a target is assumed to have, added to the radius of a grid walk.</summary>
    public static float MaxCharacterRadius = 2f;

    [ThreadStatic] static bool s_searching;

    /// <summary>
    /// False for no target, the searcher itself, the dead, another camp, the unselectable, a hidden-and-paused enemy
    /// and traps.
    /// </summary>
    public static bool CanBeSearch(ICharacter? searcher, ICharacter? target, int campType)
    {
        if (target is null || ReferenceEquals(target, searcher) || target.IsDead) return false;
        if (!CampHelper.HasCampType(target.CampType, campType)) return false;
        if (target.Status.GetStatus(StatusHash.Unselectable)) return false;
        return target is not (Enemy { IsHideAndPause: true } or Trap);
    }

    /// <summary>
    /// The player camp: the nearest within distance plus its radius. A tower: the grid's tracked nearest enemy when
    /// nearer than distance. Others: the first match of the ring walk within distance plus its radius.
    /// </summary>
    public static ICharacter? GetNearest(ICharacter? character, float distance, int campType)
    {
        if (character is null) return null;
        if (!CampHelper.HasCampType(campType, (int)CampType.Player) && character is Tower) return TowerNearest(character, distance);
        if (!BeginSearch()) return null;
        try
        {
            if (CampHelper.HasCampType(campType, (int)CampType.Player))
            {
                var visitor = getNearestCharacter;
                visitor.character = character;
                visitor.campType = campType;
                visitor.range = distance;
                CharacterMgr.Instance?.ForEachPlayerCharacters(visitor, character);
                return visitor.target;
            }
            var aoiVisitor = getNearestCharacterAOI;
            aoiVisitor.character = character;
            aoiVisitor.campType = campType;
            aoiVisitor.range = distance;
            AOIMgr.Instance?.ForEachGridByWorldPos(character.Position, MaxCharacterRadius + distance, aoiVisitor);
            return aoiVisitor.target;
        }
        finally
        {
            getNearestCharacter.Clear();
            getNearestCharacterAOI.Clear();
            s_searching = false;
        }
    }

    /// <summary>The enemy the grid tracks, without the searchable test or a body radius.</summary>
    static ICharacter? TowerNearest(ICharacter tower, float distance)
    {
        int id = AOIGrid.GetNearestEnemyID();
        if (id == 0 || Game.GetNode<ICharacter>(id) is not { } enemy) return null;
        return OmbrelAPI.DistanceXZ(tower.Position, enemy.Position) < distance ? enemy : null;
    }

    /// <summary>Appends to results every searchable character of the camp with near ≤ d &lt; far + its radius from the asker; answers the list's count.</summary>
    public static int GetTargetsInRange(ICharacter? character, int campType, float near, float far, List<ICharacter> results)
    {
        if (character is null) return results.Count;
        return RangeSearch(character, character.Position, campType, near, far, results);
    }

    /// <summary>The same around a point with no asker, always through the grid.</summary>
    public static int GetTargetsInRange(Vector3 pos, int campType, float near, float far, List<ICharacter> results) =>
        RangeSearch(null, pos, campType, near, far, results);

    static int RangeSearch(ICharacter? character, Vector3 center, int campType, float near, float far, List<ICharacter> results)
    {
        if (!BeginSearch()) return 0;
        var visitor = getRangeCharacter;
        try
        {
            visitor.character = character;
            if (character is null) visitor.searchPos = center;
            visitor.results = results;
            visitor.campType = campType;
            visitor.near = near;
            visitor.far = far;
            Walk(character, center, campType, far, visitor);
            return results.Count;
        }
        finally
        {
            visitor.Clear();
            s_searching = false;
        }
    }

    public static int FindEnemiesWithinRange(ICharacter character, float range, List<ICharacter> results, int campMask) =>
        GetTargetsInRange(character, CampHelper.GetCampTypeByMask(character.CampType, campMask), 0f, range, results);

    public static int FindEnemiesWithinRange(ICharacter character, float near, float far, List<ICharacter> results, int campMask) =>
        GetTargetsInRange(character, CampHelper.GetCampTypeByMask(character.CampType, campMask), near, far, results);

    /// <summary>The first searchable character of the masked camp: the friendly lists for the player camp, else the registry's enemies in order.</summary>
    public static ICharacter? GetAnyCharacter(ICharacter? character, int mask)
    {
        if (character is null || !BeginSearch()) return null;
        var visitor = getAnyCharacter;
        try
        {
            int campType = CampHelper.GetCampTypeByMask(character.CampType, mask);
            visitor.character = character;
            visitor.campType = campType;
            if (CampHelper.HasCampType(campType, (int)CampType.Player)) CharacterMgr.Instance?.ForEachPlayerCharacters(visitor, character);
            else CharacterMgr.Instance?.ForEachEnemyCharacters(visitor);
            return visitor.target;
        }
        finally
        {
            visitor.Clear();
            s_searching = false;
        }
    }

    /// <summary>The searchable character of the camp with the largest d, near ≤ d &lt; far + its radius.</summary>
    public static ICharacter? GetFarthest(ICharacter? character, int campType, float near, float far)
    {
        if (character is null || !BeginSearch()) return null;
        var visitor = getFarthestCharacter;
        try
        {
            visitor.character = character;
            visitor.campType = campType;
            visitor.near = near;
            visitor.far = far;
            Walk(character, character.Position, campType, far, visitor);
            return visitor.target;
        }
        finally
        {
            visitor.Clear();
            s_searching = false;
        }
    }

    /// <summary>The road: the friendly lists when the camp has the player bit and there is an asker, else the cells within the radius.</summary>
    static void Walk(ICharacter? character, Vector3 center, int campType, float radius, ICharacterCallback visitor)
    {
        if (character is not null && CampHelper.HasCampType(campType, (int)CampType.Player))
            CharacterMgr.Instance?.ForEachPlayerCharacters(visitor, character);
        else
            AOIMgr.Instance?.ForEachGridByWorldPos(center, MaxCharacterRadius + radius, visitor);
    }

    /// <summary>Claims the shared visitors; refused, with an error, while another search runs.</summary>
    static bool BeginSearch()
    {
        if (s_searching)
        {
            Log.Error(NestedSearchMessage);
            return false;
        }
        s_searching = true;
        return true;
    }

    /// <summary>An empty list from the pool, or a new one when the pool is empty.</summary>
    public static List<ICharacter> AllocCharacterList() => characterListPool.Count > 0 ? characterListPool.Pop() : new List<ICharacter>();

    /// <summary>Empties the list and keeps it for the next caller.</summary>
    public static void RecycleCharacterList(List<ICharacter>? list)
    {
        if (list is null) return;
        list.Clear();
        characterListPool.Push(list);
    }
}
