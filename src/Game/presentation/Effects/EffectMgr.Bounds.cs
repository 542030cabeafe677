public sealed partial class EffectMgr
{
    // Per template path: the most instances a battle of this content needs at once, from the PlayEffectAsset
    // rows' "PoolCount" (high-water marks measured in the heaviest battles of the content).
    readonly Dictionary<string, int> mPoolBounds = new(StringComparer.Ordinal);
    bool mPoolsWarmed;

    /// <summary>
    /// At battle entry, once: every effect asset with a pool count gets a cache that keeps that many instances and
    /// has that many made ahead, so no instance is made while the battle plays. Assets without one keep the
    /// default cache of <see cref="PoolCacheMaxCount"/>.
    /// </summary>
    public void WarmPools()
    {
        if (mPoolsWarmed || CfgReader.CfgPlayEffectAsset?.Data is not { } rows) return;
        mPoolsWarmed = true;
        foreach (var row in rows.Values)
        {
            if (row.PoolCount <= 0 || CfgReaderHelper.Instance.GetEffectPath(row.AssetID) is not { Length: > 0 } path) continue;
            int bound = Math.Max(row.PoolCount, mPoolBounds.GetValueOrDefault(path));
            mPoolBounds[path] = bound;
            var pool = GetPool(path);
            pool.CacheMaxCount = Math.Max(pool.CacheMaxCount, bound);
            int missing = bound - pool.CacheCount;
            if (missing > 0) pool.PreCreate(missing);
        }
    }

    /// <summary>The cache limit of a new pool of the path.</summary>
    int CacheLimitOf(string effectResPath) => Math.Max(PoolCacheMaxCount, mPoolBounds.GetValueOrDefault(effectResPath));

    /// <summary>Per pool: the most instances out at once and the instances made so far; the figures behind the pool counts.</summary>
    public IEnumerable<(string Path, int HighWater, int Made)> PoolMarks()
    {
        foreach (var (path, pool) in EffectPoolDict) yield return (path, pool.HighWater, pool.MadeCount);
    }
}
