/*
 * Gathers the teammates in range into a pooled list and sends each one through the calling
 * action's own single-target method, so area targets follow the same death check and rounding as
 * the holder.
 */
namespace Buffs;

/// <summary>The periodic actions' area part: the holder's searchable teammates within range, one tick each.</summary>
static class DotArea
{
    public static void Each(ICharacter holder, float range, float amount, IBuffAction action)
    {
        var targets = CharacterSearcher.AllocCharacterList();
        int camp = CampHelper.GetCampTypeByMask(holder.CampType, (int)CampMask.Teammate);
        CharacterSearcher.GetTargetsInRange(holder, camp, 0f, range, targets);
        for (int i = 0; i < targets.Count; i++)
        {
            if (action is DotDamage damage) damage.DoDamage(amount, targets[i]);
            else if (action is DotRecover recover) recover.DoRecover(amount, targets[i]);
        }
        // Emptied first so the pooled list goes back without character references.
        targets.Clear();
        CharacterSearcher.RecycleCharacterList(targets);
    }
}
