/*
 * Checks the life of a single effect after it has arrived: its clock, time scale, rotation, reuse,
 * and the mover and beam components that can belong to it. `Live` plays an effect and hands back
 * the arrived instance, and the tests then step frames of a chosen length. A `PlayingID` of 0 is
 * the sign that an effect has ended, which `FramesUntilStopped` uses to measure a lifetime in
 * frames.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Presentation.Effects;

public sealed class EffectInstanceTests
{
    static EffectInstanceTests() => ComponentRegistry.RegisterAssembly(typeof(EffectMgr).Assembly);

    /// <summary>
    /// The callback given to `PlayAt` stores the instance. The result is used as non-null, so the
    /// effect must have arrived by the time `PlayAt` returns.
    /// </summary>
    static Effect Live(EffectWorld world, int id = 2)
    {
        Effect? effect = null;
        world.PlayAt(id, Vector3.Zero, e => effect = e);
        return effect!;
    }

    static int FramesUntilStopped(EffectWorld world, Effect effect, float frameTime)
    {
        int frames = 0;
        while (effect.PlayingID != 0)
        {
            // The limit turns an effect that never ends into a failed test instead of an endless
            // loop.
            Assert.True(frames < 1000, "the effect never ended");
            world.Frame(frameTime);
            frames++;
        }
        return frames;
    }

    /// <summary>
    /// Frames needed are the end time divided by frame time times scale, so 1 / (0.25 × 0.5) = 8.
    /// Three lock frames at 30 per second last 0.1 s and cost whole rendered frames: one of 0.25 s
    /// (4 + 1 = 5), or two of 0.0625 s (16 + 2 = 18). An effect that is not affected keeps its 4 or
    /// 16.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 0, false, 0.25f, 8)]
    [InlineData(1f, 0.5f, 0, false, 0.25f, 8)]
    [InlineData(1f, 1f, 3, true, 0.25f, 5)]
    [InlineData(1f, 1f, 3, false, 0.25f, 4)]
    [InlineData(1f, 1f, 3, true, 0.0625f, 18)]
    [InlineData(1f, 1f, 3, false, 0.0625f, 16)]
    public void The_lifetime_runs_on_the_game_clock_times_the_own_scale_and_pauses_under_a_lock(
        float endTime, float scale, int lockFrames, bool affected, float frameTime, int frames)
    {
        using var world = new EffectWorld();
        var effect = Live(world);
        effect.EndTime = endTime;
        effect.IsAffectedLockFrame = affected;
        // The permission has to come before `SetTimeScale`, which otherwise leaves the scale at 1.
        effect.CanSetTimeScale = true;
        effect.SetTimeScale(scale);
        if (lockFrames > 0) effect.LockFrame(lockFrames);
        Assert.Equal(frames, FramesUntilStopped(world, effect, frameTime));
        Assert.Equal(0, world.Mgr!.GetPlayingEffectCount());
    }

    [Fact]
    public void A_paused_game_does_not_use_up_the_lifetime()
    {
        using var world = new EffectWorld();
        var effect = Live(world);
        effect.EndTime = 2f;
        for (int i = 0; i < 4; i++) world.Frame(0.25f);
        GameLoop.Instance!.PauseGame(true);
        // These 20 frames add up to 5 s, far more than the end time of 2 s. Since 1 s was used
        // before the pause, exactly 4 frames of 0.25 s must remain after it.
        for (int i = 0; i < 20; i++) world.Frame(0.25f);
        Assert.NotEqual(0, effect.PlayingID);
        GameLoop.Instance.PauseGame(false);
        Assert.Equal(4, FramesUntilStopped(world, effect, 0.25f));
    }

    [Fact]
    public void An_end_time_of_zero_lives_until_stopped()
    {
        using var world = new EffectWorld();
        var effect = Live(world);
        // Ten seconds pass without `EndTime` being set by the test, so the zero comes from the
        // played effect itself.
        for (int i = 0; i < 40; i++) world.Frame(0.25f);
        Assert.Same(effect, world.Mgr!.GetPlayingEffect(effect.PlayingID));
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0.5f)]
    public void Setting_the_time_scale_needs_the_permission_and_reaches_particles_and_animators(bool canSet, float expected)
    {
        using var world = new EffectWorld();
        var effect = Live(world);
        effect.CanSetTimeScale = canSet;
        effect.SetTimeScale(0.5f);
        Assert.Equal(expected, effect.TimeScale);
        Assert.Equal(expected, effect.GetComponent<ParticleSystem>()!.Main.SimulationSpeed);
        Assert.Equal(expected, effect.GetComponent<Animator>()!.Speed);
    }

    [Fact]
    public void A_reused_instance_starts_with_scale_one_scaling_off_rotation_free_and_empty_trails()
    {
        using var world = new EffectWorld();
        var effect = Live(world);
        effect.CanSetTimeScale = true;
        effect.SetTimeScale(0.5f);
        // Despite its name, this call makes the instance hold its rotation. It is used here so
        // that the reuse has a frozen rotation to clear.
        effect.LogRefreshRotation();
        var trail = effect.GetComponentInChildren<TrailRenderer>()!;
        // The trail only gains points while the effect moves, so it is moved over several frames
        // to give the reuse something to empty.
        for (int i = 0; i < 5; i++)
        {
            effect.Transform.Position = new Vector3(i, 0f, 0f);
            world.Frame(0.1f);
        }
        Assert.True(trail.PositionCount > 0);
        EffectEmitter.StopEffect(effect.PlayingID, false, 0);

        var again = Live(world);
        Assert.Same(effect, again);
        Assert.Equal((1f, false, 0), (again.TimeScale, again.CanSetTimeScale, trail.PositionCount));
        Assert.Equal(1f, again.GetComponent<ParticleSystem>()!.Main.SimulationSpeed);
        // If the freeze had survived the pool, the next frame would turn the instance back, and
        // the 90 degrees would be lost.
        again.Transform.Rotation = Engine.Mathematics.Rotations.Euler(0f, 90f, 0f);
        world.Frame();
        Assert.True(Engine.Mathematics.Rotations.Approximately(Engine.Mathematics.Rotations.Euler(0f, 90f, 0f), again.Transform.Rotation));
    }

    [Fact]
    public void A_frozen_rotation_holds_while_the_parent_turns()
    {
        using var world = new EffectWorld();
        var actor = EffectWorld.Actor(Vector3.Zero);
        Effect? effect = null;
        // The first of the two flags near the end asks for the frozen rotation. The effect is a
        // child of the actor, so without it the 45 degree turn below would carry over.
        EffectEmitter.PlayEffect(2, 1, actor, Vector3.Zero, 1f, null, null, 0, null, true, false, e => effect = e);
        world.RunUntil(() => effect is not null);
        var before = effect!.Transform.Rotation;
        actor.transform!.Rotation = Engine.Mathematics.Rotations.Euler(0f, 45f, 0f);
        world.Frame();
        Assert.True(Engine.Mathematics.Rotations.Approximately(before, effect.Transform.Rotation));
    }

    [Fact]
    public void A_local_mover_slides_up_to_its_limit_and_returns_when_disabled()
    {
        using var world = new EffectWorld();
        var part = new SceneObject("Part").AddComponent<LocalPosittionMove>();
        part.LocalPositionSpeed = new Vector3(0f, 1f, 0f);
        part.LimitLocalPosition = new Vector3(0f, 2f, 0f);
        // Three seconds at one unit per second would reach y = 3, so the result of 2 comes from
        // the limit. Disabling the part then resets it immediately, with no frame in between.
        for (int i = 0; i < 12; i++) world.Frame(0.25f);
        Assert.Equal(new Vector3(0f, 2f, 0f), part.Transform.LocalPosition);
        part.Enabled = false;
        Assert.Equal(Vector3.Zero, part.Transform.LocalPosition);
    }

    [Fact]
    public void The_rows_local_move_speed_reaches_the_movers_once()
    {
        using var world = new EffectWorld();
        var effect = Live(world);
        // One more frame runs after arrival, and the speed must still be the row's value and not
        // have built up.
        world.Frame();
        var mover = effect.GetComponentInChildren<LocalPosittionMove>()!;
        Assert.Equal(new Vector3(0f, 1f, 0f), mover.LocalPositionSpeed);
    }

    [Theory]
    [InlineData(0f, 0f, 4f)]
    [InlineData(3f, 0f, 0f)]
    public void A_beam_stretches_from_itself_to_the_heros_centre(float x, float y, float z)
    {
        using var world = new EffectWorld();
        var hero = new Player { Position = new Vector3(x, y, z), Height = 2f };
        // The main player is the battle registry's.
        var registry = new CharacterMgr();
        GameLoop.AddChild(null, registry);
        CharacterMgr.MainPlayer = hero;
        try
        {
            var beam = new SceneObject("Beam").AddComponent<EffectLink>();
            beam.Transform.LocalScale = new Vector3(0.3f, 0.4f, 1f);
            world.Frame();
            var centre = hero.CenterPosition;
            // The beam sits at the origin, so the vector to the hero's centre gives both its
            // length and its direction. That length becomes the z scale, while the x and y scales
            // set above must be kept.
            float expected = centre.Length();
            Assert.Equal(expected, beam.dis, 4);
            Assert.Equal(new Vector3(0.3f, 0.4f, expected), beam.Transform.LocalScale);
            var forward = Vector3.Transform(Vector3.UnitZ, beam.Transform.Rotation);
            Assert.True(Vector3.Distance(Vector3.Normalize(centre), forward) < 1e-4f);
            beam.SetVisible(false);
            Assert.False(beam.SceneObject.ActiveSelf);
        }
        finally
        {
            // The main player is static, so it is cleared even when an assertion fails. Otherwise
            // later tests would find a destroyed hero there.
            CharacterMgr.MainPlayer = null;
            GameLoop.RemoveChild(null, registry);
            hero.Destroy();
        }
    }
}
