namespace Engine.UI;

/// <summary>
/// Clips everything below its element to the element's rectangle: nothing outside it is drawn, and pointer
/// rays outside it miss the elements below. Scroll views put one on their viewport.
/// </summary>
public sealed class RectMask : Component
{
    public RectTransform RectTransform => UIObjects.RectTransformOf(SceneObject);
}
