using Engine;

namespace Velmora;

/// <summary>
/// The executable's first scene, the built-in scene document "FirstScene": the log-file listener, then the
/// launcher that brings the game up. The game's component types are registered before it is read.
/// </summary>
public static class GameFirstScene
{
    public const string Location = "FirstScene";

    /// <summary>Registers the game's components and starts loading the first scene (it appears on a later frame).</summary>
    public static SceneLoad Load()
    {
        ComponentRegistry.RegisterAssembly(typeof(App).Assembly);
        return Scenes.LoadAsync(Location);
    }
}
