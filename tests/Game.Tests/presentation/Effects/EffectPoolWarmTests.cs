using System.Numerics;
using Engine;

namespace Game.Tests.Presentation.Effects;

/// <summary>An effect asset's pool count is made at battle entry and kept, so a battle needing that many at once makes no instance.</summary>
public sealed class EffectPoolWarmTests
{
    static EffectPoolWarmTests() => ComponentRegistry.RegisterAssembly(typeof(EffectMgr).Assembly);

    // Asset 12 (the Spark template, row 8: no end time) with a count above the default cache of 20.
    const int Count = 30;

    static readonly string Assets = $$"""
        {"Data": {
          "11": {"AssetID": 11, "ResPath": "{{EffectWorld.Spark}}", "ResPathLow": "", "Filter": 1},
          "12": {"AssetID": 12, "ResPath": "{{EffectWorld.Spark}}", "ResPathLow": "", "Filter": 0, "PoolCount": {{Count}}},
          "13": {"AssetID": 13, "ResPath": "{{EffectWorld.Missing}}", "ResPathLow": "", "Filter": 0},
          "14": {"AssetID": 14, "ResPath": "", "ResPathLow": "", "Filter": 0}
        }
        """ + "}";

    [Fact]
    public void Warmed_pools_serve_their_count_at_once_take_it_back_whole_and_never_make_more()
    {
        using var world = new EffectWorld(tables: configs => configs.With("PlayEffectAsset", Assets));
        var mgr = world.Mgr!;
        mgr.WarmPools();
        mgr.WarmPools();
        var pool = mgr.GetPool(EffectWorld.Spark);
        world.RunUntil(() => pool.CacheCount == Count);
        Assert.Equal(Count, pool.MadeCount);
        Assert.Equal(0, pool.HighWater);

        var ids = new int[Count];
        for (int round = 0; round < 2; round++)
        {
            for (int i = 0; i < Count; i++)
                ids[i] = EffectEmitter.PlayEffect(8, 1, null, Vector3.Zero, 1f, new Vector3(i, 0f, 0f), Quaternion.Identity, 0, null, false, false, null).playingID;
            // Every play arrived inside its call, from the cache.
            Assert.Equal(0, mgr.LoadingCount);
            Assert.Equal(Count, mgr.GetPlayingEffectCount());
            for (int i = 0; i < Count; i++) EffectEmitter.StopEffect(ids[i], false, 0);
            Assert.Equal(Count, pool.CacheCount);
        }

        Assert.Equal(Count, pool.MadeCount);
        Assert.Equal(Count, pool.HighWater);
    }

    [Fact]
    public void Without_pool_counts_nothing_is_made_ahead_and_the_cache_keeps_twenty()
    {
        using var world = new EffectWorld();
        var mgr = world.Mgr!;
        mgr.WarmPools();
        var pool = mgr.GetPool(EffectWorld.Spark);
        Assert.Equal(0, pool.MadeCount);
        Assert.Equal(EffectMgr.PoolCacheMaxCount, pool.CacheMaxCount);
    }
}
