using System.Numerics;

namespace Bullets;

/// <summary>The candidates a chain may hop to: the caster's searchable enemies on the ground within range of the bullet.</summary>
public static class ChainLinks
{
    /// <summary>A pooled list of the candidates in registry order; give it back with <see cref="Release"/>.</summary>
    public static List<ICharacter> Collect(ICharacter caster, Vector3 pos, float range)
    {
        var list = CharacterSearcher.AllocCharacterList();
        int camp = CampHelper.GetCampTypeByMask(caster.CampType, (int)CampMask.Enemy);
        CharacterMgr.Instance?.GetTargetsInRange(caster, camp, pos, 0f, range, list);
        return list;
    }

    public static void Release(List<ICharacter> list) => CharacterSearcher.RecycleCharacterList(list);

    /// <summary>The caster while its node exists and it lives.</summary>
    public static ICharacter? LivingCaster(int casterNodeID) => Game.GetNode<ICharacter>(casterNodeID) is { IsDead: false } caster ? caster : null;

    /// <summary>Whether the id names a living character.</summary>
    public static bool IsLiving(int nodeID) => nodeID != 0 && Game.GetNode<ICharacter>(nodeID) is { IsDead: false };
}
