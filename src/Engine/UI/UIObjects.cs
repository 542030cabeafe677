namespace Engine.UI;

/// <summary>Small lookups shared by the UI components.</summary>
internal static class UIObjects
{
    /// <summary>The object's rectangle transform, replacing a plain transform (pose, parent slot and children kept) when it has none.</summary>
    internal static RectTransform RectTransformOf(SceneObject sceneObject) =>
        sceneObject.Transform as RectTransform ?? sceneObject.AddComponent<RectTransform>();
}
