using System.Numerics;

namespace Engine.Mathematics;

/// <summary>
/// The engine's seedable random generator: xorshift128 (Marsaglia) over four 32-bit words, seeded from one
/// 32-bit seed by the multiplier 1812433253. One seed gives the same sequence on every run and machine.
/// <see cref="Shared"/> is the current host's instance; other instances run on their own. Not thread-safe.
/// </summary>
public sealed class Random
{
    const uint SeedMultiplier = 1812433253u;
    const float Mantissa = 8388607f;

    uint _x;
    uint _y;
    uint _z;
    uint _w;

    [ThreadStatic] static Random? t_hostless;

    /// <summary>
    /// The engine-wide generator of the current host, seeded from the clock when the host is built; without a
    /// host, one of the calling thread's own.
    /// </summary>
    public static Random Shared => EngineHost.Current?.Random ?? (t_hostless ??= new Random(Environment.TickCount));

    public Random(int seed)
    {
        InitState(seed);
    }

    /// <summary>Restarts the sequence from seed.</summary>
    public void InitState(int seed)
    {
        _x = unchecked((uint)seed);
        _y = unchecked(_x * SeedMultiplier + 1u);
        _z = unchecked(_y * SeedMultiplier + 1u);
        _w = unchecked(_z * SeedMultiplier + 1u);
    }

    /// <summary>The next raw 32-bit value.</summary>
    public uint NextUInt()
    {
        uint t = _x ^ (_x << 11);
        _x = _y;
        _y = _z;
        _z = _w;
        _w = _w ^ (_w >> 19) ^ t ^ (t >> 8);
        return _w;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => (NextUInt() & 0x7FFFFFu) / Mantissa;

    /// <summary>A float between min and max, both ends included.</summary>
    public float Range(float min, float max)
    {
        float t = Value;
        return min + (max - min) * t;
    }

    /// <summary>
    /// An int from min (included) to max (excluded); min when both are equal;
    /// from max (excluded) to min (included) when max is below min.
    /// </summary>
    public int Range(int min, int max)
    {
        if (min < max)
        {
            uint span = unchecked((uint)(max - min));
            return unchecked(min + (int)(NextUInt() % span));
        }
        if (min > max)
        {
            uint span = unchecked((uint)(min - max));
            return unchecked(min - (int)(NextUInt() % span));
        }
        return min;
    }

    /// <summary>A point uniformly distributed on the sphere of radius 1.</summary>
    public Vector3 OnUnitSphere
    {
        get
        {
            float z = Range(-1f, 1f);
            float angle = Range(0f, 2f * MathF.PI);
            float radius = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            (float sin, float cos) = MathF.SinCos(angle);
            return new Vector3(radius * cos, radius * sin, z);
        }
    }

    /// <summary>A point uniformly distributed inside (or on) the sphere of radius 1.</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            Vector3 direction = OnUnitSphere;
            return direction * MathF.Cbrt(Value);
        }
    }

    /// <summary>A point uniformly distributed inside (or on) the circle of radius 1.</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            float angle = Range(0f, 2f * MathF.PI);
            float radius = MathF.Sqrt(Value);
            (float sin, float cos) = MathF.SinCos(angle);
            return new Vector2(radius * cos, radius * sin);
        }
    }

    /// <summary>A rotation uniformly distributed over all rotations.</summary>
    public Quaternion RotationUniform
    {
        get
        {
            float u1 = Value;
            float angle2 = Range(0f, 2f * MathF.PI);
            float angle3 = Range(0f, 2f * MathF.PI);
            float a = MathF.Sqrt(1f - u1);
            float b = MathF.Sqrt(u1);
            (float sin2, float cos2) = MathF.SinCos(angle2);
            (float sin3, float cos3) = MathF.SinCos(angle3);
            return Rotations.Normalize(new Quaternion(a * sin2, a * cos2, b * sin3, b * cos3));
        }
    }
}
