using System.Numerics;
using Engine.Mathematics;

namespace Engine;

/// <summary>Where particles live: moving with the system (local) or left where they were emitted (world).</summary>
public enum ParticleSimulationSpace
{
    Local,
    World,
}

/// <summary>Which scale sizes and emission follow: the whole hierarchy, the system's own local scale, or only the shape's positions.</summary>
public enum ParticleScalingMode
{
    Hierarchy,
    Local,
    Shape,
}

public enum ParticleStopBehavior
{
    StopEmitting,
    StopEmittingAndClear,
}

/// <summary>The system's cycle and every particle's start values.</summary>
[Serializable]
public sealed class ParticleMainModule
{
    /// <summary>Seconds of one cycle.</summary>
    public float Duration = 5f;
    public bool Looping = true;
    public ParticleValue StartDelay = new(0f);
    public ParticleValue StartLifetime = new(5f);
    public ParticleValue StartSpeed = new(5f);
    public ParticleValue StartSize = new(1f);
    /// <summary>Degrees about the view axis.</summary>
    public ParticleValue StartRotation = new(0f);
    public ParticleColour StartColor = new(Color.White);
    /// <summary>Times the world's gravity.</summary>
    public ParticleValue GravityModifier = new(0f);
    public ParticleSimulationSpace SimulationSpace;
    public float SimulationSpeed = 1f;
    public ParticleScalingMode ScalingMode;
    public bool PlayOnAwake = true;
    public int MaxParticles = 1000;
}

/// <summary>A count of particles emitted at once, at a time of the cycle, repeated cycles times (0: every interval).</summary>
[Serializable]
public struct ParticleBurst
{
    public float Time;
    public int Count;
    public int Cycles;
    public float Interval;

    public ParticleBurst(float time, int count, int cycles = 1, float interval = 0.01f)
    {
        Time = time;
        Count = count;
        Cycles = cycles;
        Interval = interval;
    }
}

[Serializable]
public sealed class ParticleEmissionModule
{
    public bool Enabled = true;
    /// <summary>Particles per second, read at the cycle's normalised time.</summary>
    public ParticleValue RateOverTime = new(10f);
    public ParticleBurst[] Bursts = [];
}

public enum ParticleShapeType
{
    Sphere,
    Hemisphere,
    Cone,
    Box,
    Circle,
}

/// <summary>Where particles start and which way they fly, in the system's space; cones open along +z, circles lie in x-y.</summary>
[Serializable]
public sealed class ParticleShapeModule
{
    public bool Enabled = true;
    public ParticleShapeType ShapeType = ParticleShapeType.Cone;
    public float Radius = 1f;
    /// <summary>Cone half-angle in degrees.</summary>
    public float Angle = 25f;
    /// <summary>Degrees of the circle or cone base used.</summary>
    public float Arc = 360f;
    /// <summary>The box's size.</summary>
    public Vector3 BoxSize = Vector3.One;
    /// <summary>0 keeps the shape's direction, 1 flies in a random direction.</summary>
    public float RandomDirectionAmount;
}

/// <summary>Velocity added on top of each particle's own, read at its normalised age.</summary>
[Serializable]
public sealed class ParticleVelocityModule
{
    public bool Enabled;
    public ParticleValue X = new(0f);
    public ParticleValue Y = new(0f);
    public ParticleValue Z = new(0f);
    public ParticleSimulationSpace Space;
}

[Serializable]
public sealed class ParticleColorOverLifetimeModule
{
    public bool Enabled;
    /// <summary>Multiplies the start colour at the normalised age.</summary>
    public ParticleColour Color = new(Mathematics.Color.White);
}

[Serializable]
public sealed class ParticleSizeOverLifetimeModule
{
    public bool Enabled;
    /// <summary>Multiplies the start size at the normalised age.</summary>
    public ParticleValue Size = new(1f);
}

[Serializable]
public sealed class ParticleRotationOverLifetimeModule
{
    public bool Enabled;
    /// <summary>Degrees per second at the normalised age.</summary>
    public ParticleValue AngularVelocity = new(0f);
}

/// <summary>One live particle. Position and velocity are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    /// <summary>Velocity of the velocity module this step, already in the simulation space.</summary>
    public Vector3 AnimatedVelocity;
    public float StartLifetime;
    /// <summary>Seconds left to live.</summary>
    public float RemainingLifetime;
    public float StartSize;
    public Color StartColor;
    /// <summary>Degrees.</summary>
    public float Rotation;
    /// <summary>The particle's random for its over-lifetime values.</summary>
    public float Random;

    /// <summary>Seconds lived.</summary>
    public readonly float Age => StartLifetime - RemainingLifetime;

    /// <summary>0 when born, 1 at death.</summary>
    public readonly float NormalizedAge => StartLifetime > 0f ? Mathf.Clamp01(Age / StartLifetime) : 1f;

    /// <summary>The size now (start size times the size module at this age), set by the last step.</summary>
    public float Size;

    /// <summary>The colour now (start colour times the colour module at this age), set by the last step.</summary>
    public Color Color;
}
