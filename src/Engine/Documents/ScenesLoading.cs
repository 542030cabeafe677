using Engine.Documents;

namespace Engine;

public static partial class Scenes
{
    /// <summary>
    /// Starts loading the scene at location: the installed scene sources are asked in order, then the built-in folder.
    /// A single load replaces every loaded scene (destroying every object not kept across scenes) and makes the new
    /// scene active; an additive one adds it. The load completes on a later frame; a failure is logged and reported
    /// through <see cref="SceneLoad.Error"/>.
    /// </summary>
    public static SceneLoad LoadAsync(string location, LoadSceneMode mode = LoadSceneMode.Single) =>
        EngineHost.Require().SceneLoader.Start(location, mode);

    /// <summary>Adds a source of scene documents (the asset package); sources are asked in the order added.</summary>
    public static void AddSceneSource(ISceneSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        EngineHost.Require().SceneLoader.AddSource(source);
    }

    public static void RemoveSceneSource(ISceneSource source)
    {
        if (EngineHost.Current is { } host && source is not null) host.SceneLoader.RemoveSource(source);
    }
}
