using Engine;

public static partial class FollowerFactory
{
    /// <summary>Master-derived extras of one spawn: only these five attributes are read back.</summary>
    [ThreadStatic] static Dictionary<AttrHash, float>? t_extra;
    static Dictionary<AttrHash, float> s_extra => t_extra ??= new Dictionary<AttrHash, float>();

    /// <summary>Unknown extra-attribute names the game has already warned about.</summary>
    sealed class WarnedNames
    {
        public readonly HashSet<string> Set = new HashSet<string>(StringComparer.Ordinal);
    }

    static HashSet<string> s_warnedNames => GameContext.Current.Local<WarnedNames>().Set;

    /// <summary>
    /// Template by id or by level; extras from the master's attributes; the hero's battle rates for its
    /// followers (not for the pet); for the pet, the battle's pet lists and rates and full health.
    /// </summary>
    public static void CreateAttr(Follower follower, bool isPet)
    {
        if (follower.Attr is not { } attr) return;
        var row = CharacterRows.Follower(follower.FollowerConfigID);
        int templateID = follower.AttrID > 0 ? follower.AttrID : ByLevel(row?.FollowerTemplate, follower.MasterSkillLevel);
        follower.AttrID = templateID;
        var master = follower.MasterNodeID != 0 ? Game.GetNode<ICharacter>(follower.MasterNodeID) : null;
        var t = CharacterRows.FollowerTemplate(templateID);
        if (t is null)
        {
            Log.Info("FollowerFactory CreateAttr error templateID:" + templateID);
            return;
        }
        var extra = s_extra;
        extra.Clear();
        if (master?.Attr is { } masterAttr) GatherExtras(t, masterAttr, extra);
        float hp = 1f, atk = 1f;
        if (master is not null && master.IsMainPlayer() && !isPet)
        {
            hp = 1f + BattleDataHelper.GetBattleAttr("FollowerHP", 0d);
            atk = 1f + BattleDataHelper.GetBattleAttr("FollowerAttack", 0d);
        }
        float hpMax = hp * (Extra(extra, AttrHash.HPMax) + t.HPMax);
        attr.SetAttr(AttrHash.HPCur, hpMax);
        attr.SetAttr(AttrHash.HPMax, hpMax);
        attr.SetAttr(AttrHash.HPPct, 1f);
        attr.SetAttr(AttrHash.AttackVal, atk * (Extra(extra, AttrHash.AttackVal) + t.AttackVal));
        attr.SetAttr(AttrHash.FixedDmgReduceVal, Extra(extra, AttrHash.FixedDmgReduceVal) + t.FixedDmgReduceVal);
        attr.SetAttr(AttrHash.CriticalVal, t.CriticalVal + Extra(extra, AttrHash.CriticalVal));
        attr.SetAttr(AttrHash.GroundMoveSpeed, t.GroundMoveSpeed + Extra(extra, AttrHash.GroundMoveSpeed));
        extra.Clear();
        if (isPet) ApplyPetBonuses(follower);
        follower.originalHPMax = follower.Attr[AttrHash.HPMax];
    }

    /// <summary>The entry at level - 1; level 0 or below reads the first, past the end the last; 0 for no list.</summary>
    public static int ByLevel(List<int>? list, int level)
    {
        if (list is not { Count: > 0 }) return 0;
        return list[Math.Clamp(level - 1, 0, list.Count - 1)];
    }

    /// <summary>extra[id] += value x the master's id, for every name the parser knows; a repeated name adds up.</summary>
    static void GatherExtras(CfgFollowerTemplateData t, Attr masterAttr, Dictionary<AttrHash, float> extra)
    {
        if (t.ExtraAttrName is not { } names || t.ExtraAttrValue is not { } values) return;
        int count = Math.Min(names.Count, values.Count);
        for (int i = 0; i < count; i++)
        {
            if (!AttrHashName.TryParse(names[i], out var id))
            {
                if (s_warnedNames.Add(names[i] ?? string.Empty))
                    Log.Warning("FollowerFactory CreateAttr: unknown attribute name \"" + names[i] + "\" in template " + t.ID);
                continue;
            }
            extra[id] = Extra(extra, id) + values[i] * masterAttr[id];
        }
    }

    static float Extra(Dictionary<AttrHash, float> extra, AttrHash id) => extra.TryGetValue(id, out float value) ? value : 0f;

    static void ApplyPetBonuses(Follower pet)
    {
        var battle = STBattle.GetCurBattleData();
        var keys = battle.petAttrKeyList;
        var values = battle.petAttrValueList;
        int count = Math.Min(keys.Count, values.Count);
        for (int i = 0; i < count; i++) AttrHelper.DoChangeAttr(pet, (AttrHash)keys[i], AttrChangeType.Add, values[i], false);
        var attr = pet.Attr;
        attr.ChangeAttr(AttrHash.HPMax, 1f + BattleDataHelper.GetBattleAttr("PetHP", 0d), true);
        attr.ChangeAttr(AttrHash.AttackVal, 1f + BattleDataHelper.GetBattleAttr("PetAttack", 0d), true);
        attr.ChangeAttr(AttrHash.CriticalVal, BattleDataHelper.GetBattleAttr("PetCritical", 0d), false);
        pet.FullHP();
    }
}
