/*
 * Checks that playing and stopping pooled effects causes no managed allocation once everything is
 * warm. It fills the world with 200 live effects, returns 20 to the pool, and then repeats a round
 * that plays and stops those 20 while 180 others keep running.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Presentation.Effects;

public sealed class EffectAllocationTests
{
    static EffectAllocationTests() => ComponentRegistry.RegisterAssembly(typeof(EffectMgr).Assembly);

    [Fact]
    public void A_warm_play_arrival_and_stop_and_frames_of_live_effects_allocate_nothing()
    {
        using var world = new EffectWorld();
        var ids = new int[200];
        for (int i = 0; i < ids.Length; i++) ids[i] = world.PlayAt(8, new Vector3(i, 0f, 0f)).playingID;
        for (int i = 0; i < 20; i++) EffectEmitter.StopEffect(ids[i], false, 0);
        void Round()
        {
            for (int i = 0; i < 20; i++)
                ids[i] = EffectEmitter.PlayEffect(8, 1, null, Vector3.Zero, 1f, new Vector3(i, 0f, 1f), Quaternion.Identity, 0, null, false, false, null).playingID;
            world.Frame(0.001f);
            for (int i = 0; i < 20; i++) EffectEmitter.StopEffect(ids[i], false, 0);
        }
        // Unmeasured rounds come first, so one-time costs such as JIT compilation and growing
        // collections fall outside the measurement.
        for (int warm = 0; warm < 5; warm++) Round();
        Assert.Equal(180, world.Mgr!.GetPlayingEffectCount());

        // This counter covers the calling thread only, so allocations made on other threads would
        // not show up in the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 20; round++) Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(180, world.Mgr.GetPlayingEffectCount());
    }
}
