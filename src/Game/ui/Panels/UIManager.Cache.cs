using Engine;

public sealed partial class UIManager
{
    /// <summary>Key to the parked UI objects under it, oldest first.</summary>
    readonly Dictionary<string, Queue<SceneObject>> cachedDict = new(StringComparer.Ordinal);

    /// <summary>Parks go under the hidden cached root at the end of the key's queue.</summary>
    public void AddToCache(string key, SceneObject? go)
    {
        if (go is null || !Alive(go) || cachedRoot is null) return;
        if (!cachedDict.TryGetValue(key, out var queue))
        {
            queue = new Queue<SceneObject>();
            cachedDict[key] = queue;
        }
        go.Transform.SetParent(cachedRoot.Transform, false);
        queue.Enqueue(go);
    }

    /// <summary>The oldest object parked under key, moved under parent; else a new instance of template (a scene
    /// object or a template document) under parent; else null.</summary>
    public SceneObject? GetFromCache(string key, Transform? parent, object? template)
    {
        if (cachedDict.TryGetValue(key, out var queue))
        {
            while (queue.Count > 0)
            {
                var go = queue.Dequeue();
                if (!Alive(go)) continue;
                go.Transform.SetParent(parent, false);
                return go;
            }
        }
        return template switch
        {
            SceneObject original when Alive(original) => Instantiate(original, parent),
            Document document => Instantiate(document, parent),
            _ => null,
        };
    }

    /// <summary>Destroys every parked object and forgets every key.</summary>
    public void ClearCache()
    {
        foreach (var queue in cachedDict.Values)
        {
            foreach (var go in queue)
            {
                if (Alive(go)) Destroy(go);
            }
        }
        cachedDict.Clear();
    }
}
