using System.Numerics;

namespace Engine;

/// <summary>
/// Sends kicks to the impulse listeners of virtual cameras: each moves a listening camera by the velocity times a
/// bump that rises from 0 and falls back to 0 over <see cref="ImpulseDuration"/> seconds of scaled time.
/// </summary>
public sealed class ImpulseSource : Component
{
    /// <summary>Seconds a kick lasts.</summary>
    public float ImpulseDuration = 0.2f;

    /// <summary>The kick's velocity when none is given.</summary>
    public Vector3 DefaultVelocity = new(0f, -1f, 0f);

    /// <summary>Listeners whose mask shares a bit with this hear the kicks.</summary>
    public int ChannelMask = 1;

    /// <summary>Distance from the source at which a kick has faded to nothing; 0 or below reaches everywhere at full strength.</summary>
    public float DissipationDistance;

    /// <summary>A kick with <see cref="DefaultVelocity"/>.</summary>
    public void GenerateImpulse() => GenerateImpulse(DefaultVelocity);

    public void GenerateImpulse(Vector3 velocity)
    {
        if (!(ImpulseDuration > 0f)) return;
        SceneObject.Host.Impulses.Add(new Impulse(velocity, ImpulseDuration, Transform.Position, ChannelMask, DissipationDistance));
    }
}

/// <summary>One running kick.</summary>
internal struct Impulse(Vector3 velocity, float duration, Vector3 origin, int channelMask, float dissipation)
{
    public Vector3 Velocity = velocity;
    public float Duration = duration;
    public Vector3 Origin = origin;
    public int ChannelMask = channelMask;
    public float Dissipation = dissipation;
    public float Elapsed;

    /// <summary>The bump at a share x of the duration: sin(pi x) on [0, 1], 0 outside.</summary>
    public static float Bump(float x) => x <= 0f || x >= 1f ? 0f : MathF.Sin(MathF.PI * x);
}

/// <summary>The host's running kicks, advanced once a frame before the drivers read them.</summary>
internal sealed class ImpulseChannels
{
    readonly List<Impulse> _running = new();

    internal int Count => _running.Count;

    internal void Add(in Impulse impulse) => _running.Add(impulse);

    /// <summary>Advances every kick by deltaTime; finished ones leave.</summary>
    internal void Advance(float deltaTime)
    {
        for (int i = _running.Count - 1; i >= 0; i--)
        {
            var impulse = _running[i];
            impulse.Elapsed += deltaTime;
            if (impulse.Elapsed >= impulse.Duration) _running.RemoveAt(i);
            else _running[i] = impulse;
        }
    }

    /// <summary>The summed offset the kicks give a listener at position on these channels.</summary>
    internal Vector3 Offset(Vector3 position, int channelMask, bool ignoreZ)
    {
        var sum = Vector3.Zero;
        foreach (var impulse in _running)
        {
            if ((impulse.ChannelMask & channelMask) == 0) continue;
            float strength = 1f;
            if (impulse.Dissipation > 0f)
            {
                var d = position - impulse.Origin;
                if (ignoreZ) d.Z = 0f;
                strength = MathF.Max(0f, 1f - d.Length() / impulse.Dissipation);
            }
            sum += impulse.Velocity * (Impulse.Bump(impulse.Elapsed / impulse.Duration) * strength);
        }
        return sum;
    }

    internal void Clear() => _running.Clear();
}
