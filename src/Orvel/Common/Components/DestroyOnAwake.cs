using Engine;

namespace Orvel;

/// <summary>Destroys its own scene object when it wakes.</summary>
public class DestroyOnAwake : Component
{
    protected override void Awake() => Destroy(SceneObject);
}
