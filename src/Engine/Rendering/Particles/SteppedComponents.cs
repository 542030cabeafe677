namespace Engine;

/// <summary>A component a <see cref="SteppedComponents"/> pass steps once per frame.</summary>
internal interface IStepped
{
    /// <summary>Slot in the pass's list, -1 when not in it.</summary>
    int StepSlot { get; set; }

    void Step(float deltaTime);
}

/// <summary>
/// Enabled components stepped once per frame on scaled time, in the order they were enabled: particle systems in
/// the engine update, trails in the post-late update. Removal during the pass leaves a hole closed after it.
/// </summary>
internal sealed class SteppedComponents : IEngineSystem
{
    readonly EngineHost _host;
    readonly List<IStepped?> _items = new();
    int _holes;

    internal SteppedComponents(EngineHost host)
    {
        _host = host;
    }

    internal int Count => _items.Count - _holes;

    internal void Add(IStepped item)
    {
        if (item.StepSlot >= 0) return;
        item.StepSlot = _items.Count;
        _items.Add(item);
    }

    internal void Remove(IStepped item)
    {
        int slot = item.StepSlot;
        if (slot < 0 || slot >= _items.Count || _items[slot] != item) return;
        _items[slot] = null;
        item.StepSlot = -1;
        _holes++;
    }

    public void RunPhase(FramePhase phase)
    {
        float dt = _host.FrameTime.DeltaTime;
        int count = _items.Count;
        for (int i = 0; i < count; i++)
        {
            var item = _items[i];
            if (item is null) continue;
            try
            {
                item.Step(dt);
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
            item.StepSlot = write;
            _items[write++] = item;
        }
        _items.RemoveRange(write, _items.Count - write);
        _holes = 0;
    }
}
