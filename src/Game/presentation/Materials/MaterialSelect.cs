using Engine;

/// <summary>One renderer with a list of alternative materials, switched by index.</summary>
public class MaterialSelect : Component
{
    public Renderer? partRendert;
    public List<Material?> changeMats = new();
    public Material? originalMat;

    bool mRecorded;
    bool mConfigErrorLogged;

    /// <summary>The renderer gets the change material of that index (true) or its material from before the first switch (false).</summary>
    public void changeMatByIndex(bool isChange, int matIndex)
    {
        var renderer = partRendert;
        if (!Alive(renderer)) return;
        if (!mRecorded)
        {
            mRecorded = true;
            originalMat = renderer.SharedMaterial;
        }
        if (!isChange)
        {
            renderer.SharedMaterial = originalMat;
            return;
        }
        if ((uint)matIndex >= (uint)changeMats.Count)
        {
            if (!mConfigErrorLogged) Log.Error("MaterialSelect on " + SceneObject.Name + " has no material " + matIndex);
            mConfigErrorLogged = true;
            return;
        }
        renderer.SharedMaterial = changeMats[matIndex];
    }
}
