using System.Numerics;
using Engine.Mathematics;

namespace Engine;

public enum ParticleRenderMode
{
    /// <summary>A square facing the camera.</summary>
    Billboard,
    /// <summary>A quad facing the camera, stretched along the particle's velocity.</summary>
    Stretch,
    /// <summary>A square lying flat, facing up.</summary>
    HorizontalBillboard,
    /// <summary>A built-in mesh per particle.</summary>
    Mesh,
}

/// <summary>
/// Draws the particle system on its object with its material: each particle as a camera-facing quad, a
/// stretched one, a flat one, or a built-in mesh. Alpha-blended particles are drawn far to near.
/// </summary>
public sealed class ParticleRenderer : Renderer
{
    ParticleSystem? _system;

    [field: Serialized]
    public ParticleRenderMode RenderMode { get; set; }

    /// <summary>The mesh of <see cref="ParticleRenderMode.Mesh"/>.</summary>
    [field: Serialized]
    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Cube;

    /// <summary>Stretched particles: length in sizes.</summary>
    [field: Serialized]
    public float LengthScale { get; set; } = 2f;

    /// <summary>Stretched particles: extra length per unit of speed.</summary>
    [field: Serialized]
    public float VelocityScale { get; set; }

    /// <summary>The system this renderer draws: the one on its object.</summary>
    public ParticleSystem? System => _system is { } s && ((Object)s).IsAlive ? s : _system = SceneObject.GetComponent<ParticleSystem>();

    internal override bool HasContent => System is { ParticleCount: > 0 };

    /// <summary>Where a particle of the system is in the world.</summary>
    internal static Vector3 WorldPosition(ParticleSystem system, in Particle particle) =>
        system.Main.SimulationSpace == ParticleSimulationSpace.World ? particle.Position : system.Transform.TransformPoint(particle.Position);

    /// <summary>A particle's velocity in the world.</summary>
    internal static Vector3 WorldVelocity(ParticleSystem system, in Particle particle)
    {
        var v = particle.Velocity + particle.AnimatedVelocity;
        return system.Main.SimulationSpace == ParticleSimulationSpace.World ? v : system.Transform.TransformDirection(v);
    }

    protected override Bounds ComputeBounds()
    {
        var system = System;
        if (system is null || system.ParticleCount == 0) return new Bounds(Transform.Position, Vector3.Zero);
        var particles = system.Particles;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        float largest = 0f;
        foreach (ref readonly var p in particles)
        {
            var at = WorldPosition(system, p);
            min = Vector3.Min(min, at);
            max = Vector3.Max(max, at);
            largest = MathF.Max(largest, p.Size);
        }
        float reach = largest * (RenderMode == ParticleRenderMode.Stretch ? MathF.Max(1f, LengthScale) : 1f);
        var bounds = new Bounds((min + max) * 0.5f, max - min);
        bounds.Expand(reach);
        return bounds;
    }
}
