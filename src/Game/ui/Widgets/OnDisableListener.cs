using Engine;

/// <summary>Reports its object being disabled through <see cref="onDistable"/>.</summary>
public class OnDisableListener : IMonoListener<OnDisableListener>
{
    public delegate void OnDisableDelegate(SceneObject go);

    public OnDisableDelegate? onDistable;

    protected override void OnDisable() => onDistable?.Invoke(SceneObject);
}
