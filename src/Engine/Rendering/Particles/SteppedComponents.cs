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
    readonly HoleList<IStepped> _items = new(static item => item.StepSlot, static (item, slot) => item.StepSlot = slot);

    internal SteppedComponents(EngineHost host)
    {
        _host = host;
    }

    internal int Count => _items.Count;

    internal void Add(IStepped item) => _items.Add(item);

    internal void Remove(IStepped item) => _items.Remove(item);

    public void RunPhase(FramePhase phase)
    {
        float dt = _host.FrameTime.DeltaTime;
        int count = _items.Length;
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
        _items.Compact();
    }
}
