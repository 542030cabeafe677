using System.Numerics;

namespace Engine;

/// <summary>
/// The host's audio: the enabled sources and listeners, and once a frame (engine updates) playback advanced by
/// the unscaled frame time, the roll-off and pan of placed sounds worked out, and the backend's output brought
/// in line. The output is opened when a source first plays; without one (no device, or a backend without sound)
/// the same state advances silently and a message says so once.
/// </summary>
internal sealed class AudioSystem : IEngineSystem, IDisposable
{
    public const string NoDeviceMessage = "No audio device: sounds play silently";

    readonly EngineHost _host;
    readonly List<AudioSource> _sources = new();
    IAudioOutput? _output;
    bool _outputOpened;
    bool _disposed;

    internal AudioSystem(EngineHost host)
    {
        _host = host;
    }

    internal List<AudioListener> Listeners { get; } = new();

    internal IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>True once a source played and the backend gave an output.</summary>
    internal bool HasOutput => _output is not null;

    internal void Add(AudioSource source)
    {
        if (source.RegistryIndex >= 0) return;
        source.RegistryIndex = _sources.Count;
        _sources.Add(source);
    }

    internal void Remove(AudioSource source)
    {
        int index = source.RegistryIndex;
        if (index < 0 || index >= _sources.Count || _sources[index] != source) return;
        int last = _sources.Count - 1;
        var moved = _sources[last];
        _sources[index] = moved;
        moved.RegistryIndex = index;
        _sources.RemoveAt(last);
        source.RegistryIndex = -1;
        try
        {
            _output?.Release(source);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>A source began to play: the output is opened now if it never was.</summary>
    internal void Started(AudioSource source)
    {
        if (_outputOpened || _disposed) return;
        _outputOpened = true;
        try
        {
            _output = _host.Backend is IAudioBackend backend ? backend.OpenAudio() : null;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            _output = null;
        }
        if (_output is null) Log.Info(NoDeviceMessage);
    }

    public void RunPhase(FramePhase phase)
    {
        if (phase != FramePhase.EngineUpdate || _disposed || (_sources.Count == 0 && _output is null)) return;
        float delta = Time.UnscaledDeltaTime;
        int frame = Time.FrameCount;
        var listener = AudioListener.Current;
        bool hasListener = listener is not null;
        Vector3 listenerPosition = hasListener ? listener!.Position : default;
        Vector3 listenerRight = hasListener ? listener!.Right : Vector3.UnitX;
        for (int i = 0; i < _sources.Count; i++)
        {
            var source = _sources[i];
            source.Advance(delta, frame);
            Mix(source, hasListener, listenerPosition, listenerRight);
        }
        _output?.Update(_sources);
    }

    /// <summary>Volume after linear roll-off on the ground plane, and pan by the listener's right axis, both scaled by the spatial blend.</summary>
    internal static void Mix(AudioSource source, bool hasListener, Vector3 listenerPosition, Vector3 listenerRight)
    {
        float blend = source.SpatialBlend;
        if (blend <= 0f || !hasListener)
        {
            source.OutputVolume = source.Volume;
            source.OutputPan = 0f;
            return;
        }
        var offset = source.Transform.Position - listenerPosition;
        var ground = new Vector2(offset.X, offset.Z);
        float distance = ground.Length();
        float min = source.MinDistance;
        float max = Math.Max(min, source.MaxDistance);
        float rolloff = distance <= min ? 1f : distance >= max ? 0f : 1f - (distance - min) / (max - min);
        source.OutputVolume = source.Volume * (1f - blend + blend * rolloff);

        var right = new Vector2(listenerRight.X, listenerRight.Z);
        float rightLength = right.Length();
        float pan = distance > 1e-5f && rightLength > 1e-5f ? Vector2.Dot(ground / distance, right / rightLength) : 0f;
        source.OutputPan = Math.Clamp(pan * blend, -1f, 1f);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        var output = _output;
        _output = null;
        output?.Dispose();
    }
}
