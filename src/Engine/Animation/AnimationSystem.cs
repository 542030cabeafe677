namespace Engine;

/// <summary>Something the animation system advances once per engine update.</summary>
internal interface IAnimated
{
    /// <summary>Slot in the system's list, -1 when not in it.</summary>
    int AnimationSlot { get; set; }

    void Advance(float deltaTime, float unscaledDeltaTime);
}

/// <summary>
/// The host's enabled animators and clip-list animations, advanced in the engine-update step in the order they were
/// enabled. Removal during the pass leaves a hole that is closed after it.
/// </summary>
internal sealed class AnimationSystem : IEngineSystem
{
    readonly EngineHost _host;
    readonly List<IAnimated?> _items = new();
    int _holes;

    internal AnimationSystem(EngineHost host)
    {
        _host = host;
    }

    internal int Count => _items.Count - _holes;

    internal void Add(IAnimated item)
    {
        if (item.AnimationSlot >= 0) return;
        item.AnimationSlot = _items.Count;
        _items.Add(item);
    }

    internal void Remove(IAnimated item)
    {
        int slot = item.AnimationSlot;
        if (slot < 0 || slot >= _items.Count || _items[slot] != item) return;
        _items[slot] = null;
        item.AnimationSlot = -1;
        _holes++;
    }

    public void RunPhase(FramePhase phase)
    {
        var time = _host.FrameTime;
        float scaled = time.DeltaTime;
        float unscaled = time.UnscaledDeltaTime;
        // Items enabled during this pass start with the next frame.
        int count = _items.Count;
        for (int i = 0; i < count; i++)
        {
            var item = _items[i];
            if (item is null) continue;
            try
            {
                item.Advance(scaled, unscaled);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        if (_holes > 0) Compact();
    }

    void Compact()
    {
        int write = 0;
        for (int read = 0; read < _items.Count; read++)
        {
            var item = _items[read];
            if (item is null) continue;
            item.AnimationSlot = write;
            _items[write++] = item;
        }
        _items.RemoveRange(write, _items.Count - write);
        _holes = 0;
    }
}
