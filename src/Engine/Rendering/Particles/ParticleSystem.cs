using Engine.Documents;
using Random = Engine.Mathematics.Random;

namespace Engine;

/// <summary>
/// Emits and moves particles by its modules, stepped by the host's particle step on scaled time times the main
/// module's simulation speed. Particles live in arrays sized by the maximum count; a seed per play makes a run
/// repeat (an automatic seed comes from the engine's shared generator). Play on awake restarts the system on
/// every activation; deactivation stops and clears it.
/// </summary>
public sealed partial class ParticleSystem : Component, IValidatable, IStepped
{
    /// <summary>The largest particle count a system may hold.</summary>
    public const int MaxParticleLimit = 100_000;

    /// <summary>The longest step a Simulate call advances at once.</summary>
    const float SimulateStep = 1f / 30f;

    readonly Random _random = new(0);
    Particle[] _particles = [];
    int _count;
    bool _simulating;
    bool _paused;
    bool _stopRequested;
    bool _emitting;
    // Seconds since play, negative during the start delay.
    double _elapsed;
    double _emitCarry;
    int _warned;
    int IStepped.StepSlot { get; set; } = -1;

    [field: Serialized]
    public ParticleMainModule Main { get; set; } = new();

    [field: Serialized]
    public ParticleEmissionModule Emission { get; set; } = new();

    [field: Serialized]
    public ParticleShapeModule Shape { get; set; } = new();

    [field: Serialized]
    public ParticleVelocityModule VelocityOverLifetime { get; set; } = new();

    [field: Serialized]
    public ParticleColorOverLifetimeModule ColorOverLifetime { get; set; } = new();

    [field: Serialized]
    public ParticleSizeOverLifetimeModule SizeOverLifetime { get; set; } = new();

    [field: Serialized]
    public ParticleRotationOverLifetimeModule RotationOverLifetime { get; set; } = new();

    /// <summary>Whether each play takes a new seed from the engine's shared generator.</summary>
    [field: Serialized]
    public bool UseAutoRandomSeed { get; set; } = true;

    /// <summary>The seed of the current play; set it (with automatic seeds off) to repeat a run.</summary>
    [field: Serialized]
    public uint RandomSeed { get; set; }

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle; 0 during the start delay.</summary>
    public float Time
    {
        get
        {
            if (_elapsed <= 0) return 0f;
            float duration = Main.Duration;
            if (!Main.Looping) return (float)Math.Min(_elapsed, duration);
            return duration > 0f ? (float)(_elapsed % duration) : 0f;
        }
    }

    /// <summary>Playing and not stopped: emitting, or a finished cycle whose particles still live.</summary>
    public bool IsPlaying => _simulating && !_paused && !_stopRequested;

    public bool IsPaused => _simulating && _paused;

    public bool IsStopped => !IsPlaying && !IsPaused;

    public bool IsEmitting => _simulating && _emitting;

    /// <summary>
    /// True while particles live or more may come. It hides the object's own liveness; a destroyed system is
    /// never alive either (cast to <see cref="Object"/> for that alone).
    /// </summary>
    public new bool IsAlive => _count > 0 || (_simulating && _emitting);

    /// <summary>Starts (or resumes) the system; a stopped system restarts its cycle with a fresh seed.</summary>
    public void Play()
    {
        if (_simulating && _paused)
        {
            _paused = false;
            return;
        }
        if (IsPlaying) return;
        Restart();
    }

    public void Pause()
    {
        if (_simulating) _paused = true;
    }

    /// <summary>Stops emitting; the particles live on, or are cleared too.</summary>
    public void Stop(ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        _emitting = false;
        _stopRequested = true;
        _paused = false;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear) _count = 0;
        if (_count == 0) _simulating = false;
    }

    /// <summary>Removes every particle; emission goes on.</summary>
    public void Clear() => _count = 0;

    /// <summary>Fast-forwards t seconds (of simulation time) from a restart, or from now, and leaves the system paused.</summary>
    public void Simulate(float t, bool restart = true)
    {
        if (restart)
        {
            _count = 0;
            Restart();
        }
        else if (!_simulating)
        {
            Restart();
        }
        float left = float.IsFinite(t) ? MathF.Max(0f, t) : 0f;
        while (left > 0f)
        {
            float step = MathF.Min(left, SimulateStep);
            Advance(step);
            left -= step;
        }
        if (_simulating) _paused = true;
    }

    /// <summary>Copies the live particles into destination; the number copied.</summary>
    public int GetParticles(Span<Particle> destination)
    {
        int n = Math.Min(destination.Length, _count);
        _particles.AsSpan(0, n).CopyTo(destination);
        return n;
    }

    /// <summary>The live particles, for renderers.</summary>
    internal ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    void Restart()
    {
        Validate();
        FitCapacity();
        if (UseAutoRandomSeed) RandomSeed = Mathematics.Random.Shared.NextUInt();
        _random.InitState(unchecked((int)RandomSeed));
        float delay = Main.StartDelay.Evaluate(0f, _random.Value);
        _elapsed = -Math.Max(0f, delay);
        _emitCarry = 0;
        _simulating = true;
        _paused = false;
        _stopRequested = false;
        _emitting = true;
    }

    /// <summary>Sizes the particle arrays by the maximum count, keeping the oldest particles that fit.</summary>
    void FitCapacity()
    {
        if (_particles.Length == Main.MaxParticles) return;
        if (Main.MaxParticles <= 0 || Main.MaxParticles > MaxParticleLimit) Validate();
        var next = new Particle[Main.MaxParticles];
        int keep = Math.Min(_count, next.Length);
        Array.Copy(_particles, next, keep);
        _particles = next;
        _count = keep;
    }

    /// <summary>Step of the host's particle pass: dt is scaled frame time.</summary>
    void IStepped.Step(float deltaTime)
    {
        if (!_simulating || _paused) return;
        float dt = deltaTime * Main.SimulationSpeed;
        if (!(dt > 0f)) return;
        Advance(dt);
    }

    protected override void Awake() => Validate();

    void IValidatable.OnValidate() => Validate();

    protected override void OnEnable()
    {
        SceneObject.Host.Particles.Add(this);
        if (Main.PlayOnAwake)
        {
            _count = 0;
            Restart();
        }
    }

    protected override void OnDisable()
    {
        SceneObject.Host.Particles.Remove(this);
        _count = 0;
        _simulating = false;
        _emitting = false;
        _paused = false;
    }
}
