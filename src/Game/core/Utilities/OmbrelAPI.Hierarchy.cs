using System.Text;
using Engine;

public static partial class OmbrelAPI
{
    /// <summary>The names from the topmost ancestor down to obj, joined by "/"; "" for none.</summary>
    public static string GetFullPath(SceneObject? obj)
    {
        if (obj is null) return string.Empty;
        var builder = new StringBuilder();
        AppendPath(builder, obj.Transform);
        return builder.ToString();
    }

    static void AppendPath(StringBuilder builder, Transform transform)
    {
        if (transform.Parent is { } parent)
        {
            AppendPath(builder, parent);
            builder.Append('/');
        }
        builder.Append(transform.SceneObject.Name);
    }

    /// <summary>
    /// Calls action with trans (when containInActive, or when its object is active by its own flag), then walks every
    /// child in order the same way, counting only active objects below the first level.
    /// </summary>
    public static void GenChilds(Transform trans, Action<Transform>? action, bool containInActive = false)
    {
        if (action is not null && (containInActive || trans.SceneObject.ActiveSelf)) action(trans);
        for (int i = 0; i < trans.ChildCount; i++)
        {
            GenChilds(trans.GetChild(i), action);
        }
    }

    /// <summary>
    /// The object at a "/"-separated path of names: the first root of scene with the first name, then a child by name
    /// for each further part. Null as soon as a part is not found.
    /// </summary>
    public static SceneObject? GetSceneObj(Scene? scene, string? path)
    {
        if (scene is null || path is null) return null;
        string[] parts = path.Split('/');
        var roots = new List<SceneObject>();
        scene.GetRootObjects(roots);
        SceneObject? current = null;
        foreach (var root in roots)
        {
            if (root.Name == parts[0])
            {
                current = root;
                break;
            }
        }
        for (int p = 1; current is not null && p < parts.Length; p++)
        {
            current = FindChild(current.Transform, parts[p]);
        }
        return current;
    }

    static SceneObject? FindChild(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i).SceneObject;
            if (child.IsAlive && child.Name == name) return child;
        }
        return null;
    }

    /// <summary>Puts root's object on the named layer, or with setChildren every object of its subtree that is active in the hierarchy.</summary>
    public static void SetLayer(Transform? root, string layerName, bool setChildren)
    {
        if (root is null) return;
        int layer = LayerMask.NameToLayer(layerName);
        if (layer < 0)
        {
            Log.Error("SetLayer: no layer is named " + layerName);
            return;
        }
        if (!setChildren)
        {
            root.SceneObject.Layer = layer;
            return;
        }
        ForEachActive(root, static (obj, value) => obj.Layer = value, layer);
    }

    /// <summary>Gives root's object the tag, or with setChildren every object of its subtree that is active in the hierarchy.</summary>
    public static void SetTag(Transform? root, string tagName, bool setChildren)
    {
        if (root is null) return;
        if (!setChildren)
        {
            root.SceneObject.Tag = tagName;
            return;
        }
        ForEachActive(root, static (obj, value) => obj.Tag = value, tagName);
    }

    // Below an object that is not active in the hierarchy nothing is.
    static void ForEachActive<T>(Transform transform, Action<SceneObject, T> apply, T value)
    {
        if (!transform.SceneObject.ActiveInHierarchy) return;
        apply(transform.SceneObject, value);
        for (int i = 0; i < transform.ChildCount; i++)
        {
            ForEachActive(transform.GetChild(i), apply, value);
        }
    }
}
