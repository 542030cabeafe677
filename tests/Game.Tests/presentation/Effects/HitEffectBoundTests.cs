/*
 * Sends hits through EffectEmitter.PlayHitEffect to actors with distinct NodeIDs and checks what
 * the EffectMgr then shows. The tests cover a burst of hits on one target, a second hit partway
 * through an effect's life, and a hit after the effect has ended. A first play may still be
 * loading when the call returns, so the tests wait for LoadingCount to reach zero before they
 * count.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Presentation.Effects;

/// <summary>A hit effect a target already shows restarts instead of adding one, so each target shows at most one of each.</summary>
public sealed class HitEffectBoundTests
{
    /// <summary>
    /// The template names its components as strings, so the component types are registered before
    /// the first test here runs.
    /// </summary>
    static HitEffectBoundTests() => ComponentRegistry.RegisterAssembly(typeof(EffectMgr).Assembly);

    // Rows of the test table: 1 placed in the world (0.5 s, at most three a step), 2 following the target (no end),
    // 6 placed in the world (1 s, paused by frame locks).
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(6)]
    public void A_target_hit_a_hundred_times_shows_one_hit_effect(int id)
    {
        using var world = new EffectWorld();
        var target = EffectWorld.Actor(new Vector3(1f, 0f, 1f));
        target.NodeID = 41;
        var other = EffectWorld.Actor(new Vector3(-1f, 0f, 1f));
        other.NodeID = 42;
        for (int hit = 0; hit < 100; hit++)
        {
            EffectEmitter.PlayHitEffect(id, 1, target);
            // Hits 0, 10 and so on to 90 step a frame, about 0.17 s in this loop, less than the
            // 0.5 s that row 1 lives.
            if (hit % 10 == 0) world.Frame();
        }
        world.RunUntil(() => world.Mgr!.LoadingCount == 0);
        EffectEmitter.PlayHitEffect(id, 1, other);
        world.RunUntil(() => world.Mgr!.LoadingCount == 0);

        // One effect for each of the two targets: the bound applies per target, not per effect
        // row.
        Assert.Equal(2, world.Mgr!.GetPlayingEffectCount());
        Assert.Equal(2, world.Mgr.ShownHitEffectCount);
    }

    [Fact]
    public void A_restarted_hit_effect_lives_its_whole_time_again_at_the_new_place()
    {
        using var world = new EffectWorld();
        var target = EffectWorld.Actor(new Vector3(1f, 0f, 1f));
        target.NodeID = 7;
        EffectEmitter.PlayHitEffect(6, 1, target);
        world.RunUntil(() => world.Mgr!.LoadingCount == 0);
        var effect = Assert.Single(world.Mgr!.GetEntityAllEffects(1));
        // 45 frames are 0.75 s, which leaves about 0.25 of row 6's one second, since EndTime
        // counts down.
        for (int i = 0; i < 45; i++) world.Frame();
        Assert.True(effect.EndTime < 0.5f, "the effect's time runs on the game clock");

        target.Position = new Vector3(3f, 0f, 1f);
        EffectEmitter.PlayHitEffect(6, 1, target);

        // No wait comes before this check: the restart happens inside the call and reuses the same
        // instance.
        Assert.Same(effect, Assert.Single(world.Mgr.GetEntityAllEffects(1)));
        Assert.Equal(1f, effect.EndTime);
        Assert.Equal(3f, effect.Transform.Position.X, 3);
    }

    [Fact]
    public void Once_the_shown_hit_effect_ended_the_next_hit_plays_a_new_one()
    {
        using var world = new EffectWorld();
        var target = EffectWorld.Actor(Vector3.Zero);
        target.NodeID = 9;
        EffectEmitter.PlayHitEffect(1, 1, target);
        world.RunUntil(() => world.Mgr!.LoadingCount == 0);
        // 60 frames are one second, twice row 1's lifetime.
        for (int i = 0; i < 60; i++) world.Frame();
        Assert.Equal((0, 0), (world.Mgr!.GetPlayingEffectCount(), world.Mgr.ShownHitEffectCount));

        EffectEmitter.PlayHitEffect(1, 1, target);
        world.RunUntil(() => world.Mgr.LoadingCount == 0);
        Assert.Equal((1, 1), (world.Mgr.GetPlayingEffectCount(), world.Mgr.ShownHitEffectCount));
    }
}
