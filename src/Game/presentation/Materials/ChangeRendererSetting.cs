using Engine;

/// <summary>Sets the sorting layer and order of every active renderer below it, and asks their textures for full detail.</summary>
public class ChangeRendererSetting : Component
{
    public string SortingLayerName = string.Empty;
    public int SortingOrder;
    public bool CloseMipmap = true;

    readonly List<Renderer> mRenderers = new();

    protected override void Start() => UpdateSetting();

    public void UpdateSetting()
    {
        SceneObject.GetComponentsInChildren(mRenderers);
        for (int i = 0; i < mRenderers.Count; i++)
        {
            var renderer = mRenderers[i];
            if (!string.IsNullOrEmpty(SortingLayerName)) renderer.SortingLayerName = SortingLayerName;
            renderer.SortingOrder = SortingOrder;
            if (CloseMipmap && renderer.SharedMaterial?.MainTexture is { } texture) texture.RequestedMipLevel = 0;
        }
        mRenderers.Clear();
    }
}
