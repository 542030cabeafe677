using Engine;

namespace Buffs;

/// <summary>Shared rules of the attribute actions.</summary>
static class AttrArgs
{
    /// <summary>The attribute argument; health ids other than the maximum log an error and still count as valid.</summary>
    public static bool TryAttr(string? text, out AttrHash attrHash)
    {
        if (!BuffArgs.TryEnum(text, out attrHash)) return false;
        if (attrHash is AttrHash.HPPct or AttrHash.HPCur) Log.Error("暂时不支持此类型配置，请使用HPMax");
        return true;
    }

    /// <summary>A dead enemy, tower or non-pet follower keeps what a buff gave it.</summary>
    public static bool SkipsOnDeath(ICharacter? holder) =>
        holder is null || holder.IsDead && (holder is Enemy or Tower || holder is Follower { isPet: false });
}
