using System.Text;
using Engine;

namespace Orvel.Extensions;

public static class TransformExtensions
{
    /// <summary>The object names from the hierarchy root down to this one, joined with "/"; empty outside a loaded scene.</summary>
    public static string GetScenePath(this Transform? transform)
    {
        if (!Engine.Object.Alive(transform) || !Engine.Object.Alive(transform.SceneObject))
            return string.Empty;
        var scene = transform.SceneObject.Scene;
        if (scene is null || !scene.IsLoaded)
            return string.Empty;
        var path = new StringBuilder(transform.SceneObject.Name);
        for (var parent = transform.Parent; parent is not null; parent = parent.Parent)
            path.Insert(0, '/').Insert(0, parent.SceneObject.Name);
        return path.ToString();
    }

    /// <summary>Every descendant once, depth first, each before its children; not the transform itself.</summary>
    public static void ForeachChild(this Transform transform, Action<Transform> callback)
    {
        ArgumentNullException.ThrowIfNull(transform);
        ArgumentNullException.ThrowIfNull(callback);
        for (int i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i);
            callback(child);
            child.ForeachChild(callback);
        }
    }

    public static void ForeachChildWithSelf(this Transform transform, Action<Transform> callback)
    {
        ArgumentNullException.ThrowIfNull(transform);
        ArgumentNullException.ThrowIfNull(callback);
        callback(transform);
        transform.ForeachChild(callback);
    }
}
