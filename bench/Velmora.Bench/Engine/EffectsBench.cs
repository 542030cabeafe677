using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Mathematics;

namespace Velmora.Bench.Engine;

/// <summary>One frame of effect simulation: 200 particle systems holding 6,000 live particles, and 1,000 trails of 20 points.</summary>
[MemoryDiagnoser]
public class EffectsBench
{
    EngineHost? _host;
    string _folder = string.Empty;
    SteppedComponents? _particles;
    SteppedComponents? _trails;
    Transform[] _movers = [];
    int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "velmora-bench", Guid.NewGuid().ToString("N"));
        _host = new EngineHost(new EngineHostOptions { PersistentDataPath = _folder, Clock = new ManualClock() });
        for (int i = 0; i < 200; i++)
        {
            var system = new SceneObject("P" + i).AddComponent<ParticleSystem>();
            system.Transform.Position = new Vector3(i % 20, 0f, i / 20);
            // 30 a second for one second each: 30 live per system in the steady state.
            system.Main.StartLifetime = new ParticleValue(1f);
            system.Main.StartSpeed = new ParticleValue(1f, 3f);
            system.Main.GravityModifier = new ParticleValue(0.2f);
            system.Main.MaxParticles = 64;
            system.Emission.RateOverTime = new ParticleValue(30f);
            system.Shape.ShapeType = ParticleShapeType.Cone;
            system.ColorOverLifetime.Enabled = true;
            system.ColorOverLifetime.Color = new ParticleColour(Gradient.Between(Color.White, Color.Clear));
            system.SizeOverLifetime.Enabled = true;
            system.SizeOverLifetime.Size = new ParticleValue(AnimationCurve.Linear(0f, 1f, 1f, 0f));
            system.SceneObject.AddComponent<ParticleRenderer>();
        }
        _movers = new Transform[1000];
        for (int i = 0; i < _movers.Length; i++)
        {
            var trail = new SceneObject("T" + i).AddComponent<TrailRenderer>();
            // One step of 0.2 a frame past a minimum of 0.1: a point a frame, 20 frames kept.
            trail.Time = 20f / 60f - 0.001f;
            trail.MinVertexDistance = 0.1f;
            _movers[i] = trail.Transform;
        }
        for (int f = 0; f < 120; f++)
        {
            Move();
            _host.Step(1f / 60f);
        }
        _particles = _host.Particles;
        _trails = _host.Trails;
    }

    void Move()
    {
        _frame++;
        float x = _frame % 600 * 0.2f;
        for (int i = 0; i < _movers.Length; i++) _movers[i].Position = new Vector3(x, i * 0.01f, 0f);
    }

    /// <summary>The particle step and the trail step of one frame (trail objects moved first).</summary>
    [Benchmark]
    public void Frame()
    {
        Move();
        _particles!.RunPhase(FramePhase.EngineUpdate);
        _trails!.RunPhase(FramePhase.PostLateUpdate);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }
}
