using System.Numerics;

namespace Bullets;

/// <summary>
/// The candidates a chain may hop to: the caster's searchable enemies on the ground within range of the bullet.
/// They are read from the area cells around the bullet when those list every registered character, else from the
/// registry; the list is unordered, so a pick breaks its ties by <see cref="ICharacter.RegistryOrder"/>, as a
/// registry walk would.
/// </summary>
public static class ChainLinks
{
    /// <summary>A pooled list of the candidates; give it back with <see cref="Release"/>.</summary>
    public static List<ICharacter> Collect(ICharacter caster, Vector3 pos, float range)
    {
        var list = CharacterSearcher.AllocCharacterList();
        int camp = CampHelper.GetCampTypeByMask(caster.CampType, (int)CampMask.Enemy);
        if (CharacterMgr.Instance is not { } registry) return list;
        // The cells answer alike only while they list every registered character (off the grid, or without an
        // area component, a character is listed nowhere), and they are worth it only when fewer than the characters.
        int registered = registry.GetObjectCount();
        if (AOIMgr.Instance is not { IsInited: true } aoi || aoi.ListedCount != registered || !TryCollectFromCells(aoi, caster, camp, pos, range, registered, list))
            registry.GetTargetsInRange(caster, camp, pos, 0f, range, list);
        return list;
    }

    public static void Release(List<ICharacter> list) => CharacterSearcher.RecycleCharacterList(list);

    /// <summary>The caster while its node exists and it lives.</summary>
    public static ICharacter? LivingCaster(int casterNodeID) => Game.GetNode<ICharacter>(casterNodeID) is { IsDead: false } caster ? caster : null;

    /// <summary>Whether the id names a living character.</summary>
    public static bool IsLiving(int nodeID) => nodeID != 0 && Game.GetNode<ICharacter>(nodeID) is { IsDead: false };

    /// <summary>The ids a chain has hit so far, as its picks ask about them.</summary>
    public interface IHitSet
    {
        bool Contains(int nodeID);
    }

    public readonly struct HitDictionary(Dictionary<int, bool> hits) : IHitSet
    {
        public bool Contains(int nodeID) => hits.ContainsKey(nodeID);
    }

    public readonly struct HitList(List<int> hits) : IHitSet
    {
        public bool Contains(int nodeID) => hits.Contains(nodeID);
    }

    /// <summary>The candidate nearest pos on the ground that is not among the hits; the earlier in the registry wins a tie; 0 when none.</summary>
    public static int NearestUnhit<THits>(List<ICharacter> list, Vector3 pos, THits hits) where THits : struct, IHitSet
    {
        int best = 0;
        long bestOrder = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < list.Count; i++)
        {
            var candidate = list[i];
            float d = OmbrelAPI.DistanceXZ(pos, candidate.Position);
            if (d > bestDistance || (d == bestDistance && !Precedes(candidate, bestOrder, true))) continue;
            if (hits.Contains(candidate.NodeID)) continue;
            best = candidate.NodeID;
            bestOrder = candidate.RegistryOrder;
            bestDistance = d;
        }
        return best;
    }

    /// <summary>Whether a candidate found at the same best measure should replace the one kept, given which end of the registry wins.</summary>
    public static bool Precedes(ICharacter candidate, long keptOrder, bool earlierWins) =>
        earlierWins ? candidate.RegistryOrder < keptOrder : candidate.RegistryOrder > keptOrder;

    /// <summary>
    /// Adds the registered searchable characters of the camp at a ground distance in [0, range] from pos, looking
    /// only in the cells that touch the circle widened by <see cref="CharacterSearcher.MaxCharacterRadius"/>, the
    /// distance a character may have walked since its cell was last brought up to date. False, adding nothing, when
    /// the square around that circle holds as many cells as there are characters to test.
    /// </summary>
    static bool TryCollectFromCells(AOIMgr aoi, ICharacter caster, int camp, Vector3 pos, float range, int registered, List<ICharacter> result)
    {
        float reach = range + CharacterSearcher.MaxCharacterRadius;
        if (!(reach >= 0f) || !float.IsFinite(pos.X) || !float.IsFinite(pos.Z)) return false;
        float size = aoi.gridSize;
        float cx = (pos.X - aoi.boundsMin.X) / size;
        float cz = (pos.Z - aoi.boundsMin.Z) / size;
        float cells = reach / size;
        int y0 = Clamp(MathF.Floor(cz - cells), aoi.mapY);
        int y1 = Clamp(MathF.Floor(cz + cells), aoi.mapY);
        long rows = Math.Max(0, Math.Min(y1, aoi.mapY - 1) - y0 + 1);
        long columns = Math.Max(0, Math.Min(Clamp(MathF.Floor(cx + cells), aoi.mapX), aoi.mapX - 1) - Clamp(MathF.Floor(cx - cells), aoi.mapX) + 1);
        if (rows * columns >= registered) return false;
        var grid = aoi.gridData;
        for (int y = y0; y <= y1 && y < aoi.mapY; y++)
        {
            // The circle's width on this row of cells: measured at the row's edge nearest the centre.
            float dz = cz < y ? y - cz : cz > y + 1 ? cz - (y + 1) : 0f;
            float half = MathF.Sqrt(MathF.Max(cells * cells - dz * dz, 0f));
            int x0 = Clamp(MathF.Floor(cx - half), aoi.mapX);
            int x1 = Clamp(MathF.Floor(cx + half), aoi.mapX);
            for (int x = x0; x <= x1 && x < aoi.mapX; x++)
            {
                var listed = grid[x, y].characterList;
                for (int i = 0; i < listed.Count; i++)
                {
                    var candidate = listed[i];
                    if (candidate.RegistryOrder == 0) continue;
                    float distance = OmbrelAPI.DistanceXZ(pos, candidate.Position);
                    if (distance >= 0f && distance <= range && CharacterSearcher.CanBeSearch(caster, candidate, camp)) result.Add(candidate);
                }
            }
        }
        return true;
    }

    /// <summary>floor of a cell coordinate held inside [0, count); past the far end it answers count, an empty walk.</summary>
    static int Clamp(float cell, int count) => cell < 0f ? 0 : cell >= count ? count : (int)cell;
}
