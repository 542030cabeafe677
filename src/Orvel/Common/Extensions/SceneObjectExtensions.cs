using Engine;

namespace Orvel.Extensions;

public static class SceneObjectExtensions
{
    /// <summary>The empty text for a missing object, else the path of its transform.</summary>
    public static string GetScenePath(this SceneObject? sceneObject) =>
        Engine.Object.Alive(sceneObject) ? sceneObject.Transform.GetScenePath() : string.Empty;
}
