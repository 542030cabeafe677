using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>
/// Base of scene objects and components. A destroyed object reads as dead everywhere:
/// test liveness with <see cref="IsAlive"/> or the null-safe <see cref="Alive"/>.
/// </summary>
public abstract partial class Object
{
    static int s_nextInstanceId;

    internal bool _destroyed;

    protected Object()
    {
        InstanceId = Interlocked.Increment(ref s_nextInstanceId);
    }

    /// <summary>Unique per object in this process; later objects have larger ids.</summary>
    public int InstanceId { get; }

    /// <summary>False from the moment the object is destroyed.</summary>
    public bool IsAlive => !_destroyed;

    public abstract string Name { get; set; }

    /// <summary>True when obj is not null and not destroyed.</summary>
    public static bool Alive([NotNullWhen(true)] Object? obj) => obj is not null && !obj._destroyed;

    /// <summary>
    /// Destroys a scene object with everything below it, or one component. It reads dead at once and its
    /// OnDisable and OnDestroy run at once (children first); it leaves the lists at the end of the frame.
    /// </summary>
    public static void Destroy(Object? obj)
    {
        switch (obj)
        {
            case SceneObject sceneObject:
                sceneObject.DestroyNow();
                break;
            case Component component:
                component.DestroyNow();
                break;
            case Texture texture:
                texture.DestroyNow();
                break;
        }
    }

    public override string ToString() => Name;
}
