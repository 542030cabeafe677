namespace Engine;

/// <summary>The host's enabled renderers on active objects, for the backend to draw; removal swaps the last one in.</summary>
internal sealed class RendererRegistry : IEngineSystem
{
    readonly List<Renderer> _renderers = new();

    internal int Count => _renderers.Count;

    internal Renderer this[int index] => _renderers[index];

    /// <summary>The host's registry, made and registered on first use.</summary>
    internal static RendererRegistry For(EngineHost host)
    {
        var registry = host.GetSystem<RendererRegistry>();
        if (registry is not null) return registry;
        registry = new RendererRegistry();
        host.AddSystem(registry, FramePhase.EndOfFrame);
        return registry;
    }

    /// <summary>The running host's registry, or null when nothing was ever enabled.</summary>
    internal static RendererRegistry? Find(EngineHost host) => host.GetSystem<RendererRegistry>();

    internal void Add(Renderer renderer)
    {
        if (renderer.RegistryIndex >= 0) return;
        renderer.RegistryIndex = _renderers.Count;
        _renderers.Add(renderer);
    }

    internal void Remove(Renderer renderer)
    {
        int index = renderer.RegistryIndex;
        if (index < 0 || index >= _renderers.Count || _renderers[index] != renderer) return;
        int last = _renderers.Count - 1;
        var moved = _renderers[last];
        _renderers[index] = moved;
        moved.RegistryIndex = index;
        _renderers.RemoveAt(last);
        renderer.RegistryIndex = -1;
    }

    public void RunPhase(FramePhase phase)
    {
    }
}
