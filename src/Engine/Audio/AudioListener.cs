namespace Engine;

/// <summary>
/// Where placed sounds are heard from: the first enabled listener on an active object; with none, the main
/// camera. Distances to it are measured on the ground plane, so a camera high above the ground still hears the
/// characters below it.
/// </summary>
public sealed class AudioListener : Component
{
    /// <summary>The transform sounds are heard from: the first enabled listener, else the main camera's, else null.</summary>
    public static Transform? Current
    {
        get
        {
            if (EngineHost.Current is not { } host) return null;
            var listeners = host.Audio.Listeners;
            if (listeners.Count > 0) return listeners[0].Transform;
            return Camera.Main is { } main ? main.Transform : null;
        }
    }

    protected override void OnEnable() => SceneObject.Host.Audio.Listeners.Add(this);

    protected override void OnDisable() => SceneObject.Host.Audio.Listeners.Remove(this);
}
