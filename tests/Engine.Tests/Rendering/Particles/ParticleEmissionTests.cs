/*
 * Checks when particles are born, how long they live and how the play state changes. NewSystem
 * builds a predictable system, a test adjusts it, and time then advances through TestHost steps or
 * through Simulate. Most expectations are particle counts worked out from rate, burst times and
 * elapsed time. The last test measures memory instead, requiring a warmed-up scene of particles
 * and a trail to step without allocating.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tests.Rendering.Particles;

[Collection("Engine")]
public sealed class ParticleEmissionTests
{
    /// <summary>
    /// The default lifetime of 100 s outlasts the tests that keep it, so the live count equals the
    /// number emitted. Zero speed and a fixed seed remove variation between runs.
    /// </summary>
    static ParticleSystem NewSystem(float rate, float lifetime = 100f, bool looping = true, float duration = 5f, int max = 1000)
    {
        var owner = new SceneObject("Sparks");
        // Kept inactive while it is configured, so that activation sees the finished settings.
        // Playing on awake is off, which leaves the start to the test.
        owner.SetActive(false);
        var system = owner.AddComponent<ParticleSystem>();
        system.Main.PlayOnAwake = false;
        system.Main.StartLifetime = new ParticleValue(lifetime);
        system.Main.StartSpeed = new ParticleValue(0f);
        system.Main.Looping = looping;
        system.Main.Duration = duration;
        system.Main.MaxParticles = max;
        system.Emission.RateOverTime = new ParticleValue(rate);
        system.UseAutoRandomSeed = false;
        system.RandomSeed = 7;
        owner.SetActive(true);
        return system;
    }

    /// <summary>
    /// The expected count is rate times total time, rounded down: 30 per second over 0.25 s is 7.5,
    /// so 7. Fractions must carry over between frames, since at 10 per second a frame of 0.015 s
    /// earns only 0.15 of a particle.
    /// </summary>
    [Theory]
    [InlineData(10f, new[] { 0.03f, 0.07f, 0.25f, 0.015f, 0.135f, 0.5f }, 10)]
    [InlineData(30f, new[] { 1f / 60f, 1f / 60f, 1f / 60f, 0.2f }, 7)]
    [InlineData(7f, new[] { 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f }, 7)]
    [InlineData(0.5f, new[] { 0.9f, 0.9f, 0.2f }, 1)]
    public void Rate_over_time_emits_exact_counts_over_uneven_frames(float rate, float[] frames, int expected)
    {
        using var test = TestHost.Create();
        var system = NewSystem(rate);
        system.Play();
        foreach (float frame in frames) test.Step(frame);
        Assert.Equal(expected, system.ParticleCount);
    }

    /// <summary>
    /// A burst at 0.2 s with 3 cycles 0.1 s apart fires at 0.2, 0.3 and 0.4, giving 9 particles by
    /// 0.45 s but 6 by 0.35 s. Looping repeats it: a burst at 0 has fired at 0, 1 and 2 s by 2.05
    /// s. Zero cycles means repeating until the cycle ends, so 0.5 and 0.75 s give 2 by 0.95 s.
    /// </summary>
    [Theory]
    // time, count, cycles, interval; duration 1 s, looping; seconds stepped: particles
    [InlineData(0f, 5, 1, 0.1f, 0.05f, 5)]
    [InlineData(0.5f, 5, 1, 0.1f, 0.45f, 0)]
    [InlineData(0.5f, 5, 1, 0.1f, 0.55f, 5)]
    [InlineData(0.2f, 3, 3, 0.1f, 0.45f, 9)]
    [InlineData(0.2f, 3, 3, 0.1f, 0.35f, 6)]
    [InlineData(0f, 2, 1, 0.1f, 2.05f, 6)]
    [InlineData(0.5f, 1, 0, 0.25f, 0.95f, 2)]
    public void Bursts_fire_at_their_times_cycles_and_loops(float time, int count, int cycles, float interval, float seconds, int expected)
    {
        using var test = TestHost.Create();
        var system = NewSystem(0f, duration: 1f);
        system.Emission.Bursts = [new ParticleBurst(time, count, cycles, interval)];
        system.Play();
        // The small margin stops rounding in the summed t from adding a step. Nine steps should
        // reach 0.45 s, but a sum slightly below that would otherwise run a tenth.
        for (float t = 0f; t < seconds - 1e-4f; t += 0.05f) test.Step(0.05f);
        Assert.Equal(expected, system.ParticleCount);
    }

    [Fact]
    public void Particles_die_at_their_lifetime_and_a_finished_cycle_stops_the_system()
    {
        using var test = TestHost.Create();
        var system = NewSystem(0f, lifetime: 1f, looping: false, duration: 0.5f);
        system.Emission.Bursts = [new ParticleBurst(0f, 4)];
        system.Play();
        test.Step(0.25f);
        Assert.Equal(4, system.ParticleCount);
        // The clock is now at 0.75 s, past the 0.5 s cycle but short of the 1 s lifetime. The
        // system counts as playing while particles are left, and stops only when they die at 1 s.
        test.Step(0.5f);
        Assert.Equal(4, system.ParticleCount);
        Assert.True(system.IsPlaying);
        test.Step(0.25f);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsAlive);
        Assert.True(system.IsStopped);
    }

    /// <summary>
    /// The run lasts 20 × 0.05 = 1 s, so the rates alone would give 1000 and 50 particles. None
    /// dies in that time, so the result is exactly the cap.
    /// </summary>
    [Theory]
    [InlineData(5, 1000f)]
    [InlineData(1, 50f)]
    public void The_maximum_caps_the_live_particles(int max, float rate)
    {
        using var test = TestHost.Create();
        var system = NewSystem(rate, max: max);
        system.Play();
        test.StepFrames(20, 0.05f);
        Assert.Equal(max, system.ParticleCount);
    }

    [Fact]
    public void Simulation_speed_scales_emission_and_ageing()
    {
        using var test = TestHost.Create();
        var slow = NewSystem(10f, lifetime: 0.5f);
        slow.Main.SimulationSpeed = 0.5f;
        slow.Play();
        test.StepFrames(4, 0.25f);
        // One second of frames is half a second of simulation: five emitted, none yet at its half-second lifetime.
        var particles = new Particle[16];
        // GetParticles fills the front of the array and returns how many it wrote. The age check
        // must therefore leave out the unused slots.
        int count = slow.GetParticles(particles);
        Assert.Equal(5, count);
        Assert.All(particles[..count], p => Assert.InRange(p.Age, 0f, 0.49f));
        Assert.Equal(0.5f, slow.Time, 3);
    }

    [Fact]
    public void Pause_freezes_and_play_resumes()
    {
        using var test = TestHost.Create();
        var system = NewSystem(10f);
        system.Play();
        test.Step(0.5f);
        system.Pause();
        Assert.True(system.IsPaused);
        Assert.False(system.IsPlaying);
        // One second passes while paused and would have added ten particles. Count and Time stay
        // put, and Play then continues from 0.5 s without starting over, reaching ten.
        test.StepFrames(10, 0.1f);
        Assert.Equal(5, system.ParticleCount);
        Assert.Equal(0.5f, system.Time, 4);
        system.Play();
        test.Step(0.5f);
        Assert.Equal(10, system.ParticleCount);
    }

    [Fact]
    public void Stop_emitting_lets_particles_finish_and_stop_and_clear_empties_at_once()
    {
        using var test = TestHost.Create();
        var system = NewSystem(10f, lifetime: 1f);
        system.Play();
        test.Step(0.5f);
        // Stop without an argument ends emission only. The last particle is born no later than 0.5
        // s, so all five are still there at 0.9 s and gone by 1.5 s.
        system.Stop();
        Assert.True(system.IsStopped);
        Assert.True(system.IsAlive);
        test.Step(0.4f);
        Assert.Equal(5, system.ParticleCount);
        test.Step(0.6f);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsAlive);

        system.Play();
        test.Step(0.5f);
        // The clearing variant leaves no particles straight away, with no step in between.
        system.Stop(ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsAlive);
    }

    [Fact]
    public void Play_on_awake_restarts_on_every_activation()
    {
        using var test = TestHost.Create();
        var system = NewSystem(10f);
        // The system is already active at this point, so it takes the switch off and on below to
        // trigger playing on awake.
        system.Main.PlayOnAwake = true;
        system.SceneObject.SetActive(false);
        system.SceneObject.SetActive(true);
        test.Step(0.5f);
        Assert.Equal(5, system.ParticleCount);
        system.SceneObject.SetActive(false);
        Assert.Equal(0, system.ParticleCount);
        // Time spent inactive must not count: after reactivation the clock reads 0, and 0.2 s at
        // 10 per second gives just 2 particles.
        test.Step(0.5f);
        system.SceneObject.SetActive(true);
        Assert.True(system.IsPlaying);
        Assert.Equal(0f, system.Time);
        test.Step(0.2f);
        Assert.Equal(2, system.ParticleCount);
    }

    [Fact]
    public void A_seed_repeats_the_same_particles_and_automatic_seeds_differ()
    {
        using var test = TestHost.Create();
        // Builds a fresh system for each run, with random speed, size and sphere position so that
        // the seed shows in the particles. A null seed selects automatic seeding. One simulated
        // second at 20 per second gives the 20 particles that are compared element by element.
        Particle[] Run(uint? seed)
        {
            var system = NewSystem(20f);
            system.Main.StartSpeed = new ParticleValue(1f, 5f);
            system.Main.StartSize = new ParticleValue(0.1f, 2f);
            system.Shape.ShapeType = ParticleShapeType.Sphere;
            system.UseAutoRandomSeed = seed is null;
            if (seed is { } s) system.RandomSeed = s;
            system.Simulate(1f);
            var particles = new Particle[system.ParticleCount];
            system.GetParticles(particles);
            return particles;
        }
        var first = Run(42);
        Assert.Equal(20, first.Length);
        Assert.Equal(first, Run(42));
        Assert.NotEqual(first, Run(43));
        Assert.NotEqual(Run(null), Run(null));
    }

    [Fact]
    public void Simulate_fast_forwards_and_leaves_the_system_paused()
    {
        using var test = TestHost.Create();
        var system = NewSystem(10f);
        // Needs neither Play nor host steps: 1.5 s at 10 per second gives 15 particles at once.
        // The system is left paused, so the later step adds none.
        system.Simulate(1.5f);
        Assert.Equal(15, system.ParticleCount);
        Assert.True(system.IsPaused);
        test.Step(1f);
        Assert.Equal(15, system.ParticleCount);
    }

    [Fact]
    public void The_start_delay_holds_emission_back()
    {
        using var test = TestHost.Create();
        var system = NewSystem(10f);
        system.Main.StartDelay = new ParticleValue(0.5f);
        system.Play();
        test.Step(0.4f);
        Assert.Equal(0, system.ParticleCount);
        Assert.Equal(0f, system.Time);
        // This step crosses the end of the delay 0.1 s in. The remaining 0.2 s must still emit,
        // which gives 2 particles.
        test.Step(0.3f);
        Assert.Equal(2, system.ParticleCount);
    }

    /// <summary>
    /// Keeps the trail's object moving from frame to frame, so that the trail has new points to
    /// take during the measurement.
    /// </summary>
    sealed class Mover : Component
    {
        protected override void Update() => Transform.Position = new Vector3(MathF.Sin(Time.FrameCount * 0.1f), 0f, 0f);
    }

    [Fact]
    public void A_warm_step_allocates_nothing()
    {
        using var test = TestHost.Create();
        var system = NewSystem(200f, lifetime: 0.5f);
        system.Shape.ShapeType = ParticleShapeType.Cone;
        system.VelocityOverLifetime.Enabled = true;
        system.VelocityOverLifetime.Y = new ParticleValue(AnimationCurve.Linear(0f, 0f, 1f, 2f));
        system.ColorOverLifetime.Enabled = true;
        system.ColorOverLifetime.Color = new ParticleColour(Gradient.Between(Color.White, Color.Clear));
        system.SizeOverLifetime.Enabled = true;
        // Zero cycles repeat the burst every 0.5 s, so bursts go on while memory is being measured
        // and not only during the warm-up.
        system.Emission.Bursts = [new ParticleBurst(0f, 10, 0, 0.5f)];
        system.SceneObject.AddComponent<ParticleRenderer>();
        var trail = new SceneObject("Trail").AddComponent<TrailRenderer>();
        trail.SceneObject.AddComponent<Mover>();
        new SceneObject("Camera").AddComponent<Camera>().Transform.Position = new Vector3(0f, 0f, -10f);
        system.Play();
        // The first 60 frames are left out of the measurement, so one-time costs such as growing
        // buffers may fall there.
        test.StepFrames(60);
        // The counter covers the current thread only, so allocations by other threads do not
        // disturb the exact comparison.
        long before = GC.GetAllocatedBytesForCurrentThread();
        test.StepFrames(60);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
