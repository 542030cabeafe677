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
    readonly HoleList<IAnimated> _items = new(static item => item.AnimationSlot, static (item, slot) => item.AnimationSlot = slot);

    internal AnimationSystem(EngineHost host)
    {
        _host = host;
    }

    internal int Count => _items.Count;

    internal void Add(IAnimated item) => _items.Add(item);

    internal void Remove(IAnimated item) => _items.Remove(item);

    public void RunPhase(FramePhase phase)
    {
        var time = _host.FrameTime;
        float scaled = time.DeltaTime;
        float unscaled = time.UnscaledDeltaTime;
        // Items enabled during this pass start with the next frame.
        int count = _items.Length;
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
        _items.Compact();
    }
}
