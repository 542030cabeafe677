namespace Engine;

/// <summary>The host's enabled renderers on active objects, for the backend to draw; removal swaps the last one in.</summary>
internal sealed class RendererRegistry
{
    readonly List<Renderer> _renderers = new();

    internal int Count => _renderers.Count;

    internal Renderer this[int index] => _renderers[index];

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
}
