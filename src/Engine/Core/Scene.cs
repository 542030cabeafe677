namespace Engine;

/// <summary>A loaded scene: a name and its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> _roots = new();

    internal Scene(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public bool IsLoaded { get; internal set; } = true;

    /// <summary>Number of live root objects.</summary>
    public int RootCount
    {
        get
        {
            int count = 0;
            foreach (var root in _roots)
            {
                if (!root._destroyed) count++;
            }
            return count;
        }
    }

    /// <summary>Fills results (cleared first) with the live root objects in order.</summary>
    public void GetRootObjects(List<SceneObject> results)
    {
        results.Clear();
        AppendRootObjects(results);
    }

    internal void AppendRootObjects(List<SceneObject> results)
    {
        foreach (var root in _roots)
        {
            if (!root._destroyed) results.Add(root);
        }
    }

    public override string ToString() => Name;
}
