using Engine;

/// <summary>Base of the pointer listeners: finds the listener on an object, adding it when missing.</summary>
public abstract class IMonoListener<T> : Component where T : IMonoListener<T>, new()
{
    /// <summary>The object's listener, added first when it has none; null for no object.</summary>
    public static T? Get(SceneObject? go) => go is not null && Alive(go) ? go.GetOrAddComponent<T>() : null;

    public static T? Get(Transform? transform) => transform is not null && Alive(transform) ? Get(transform.SceneObject) : null;
}
