using Engine;

/// <summary>Removes its own scene object as soon as it exists.</summary>
public class DestroyOnAwake : Component
{
    protected override void Awake() => Destroy(SceneObject);
}
