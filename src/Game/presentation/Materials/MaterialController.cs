using Engine;

/// <summary>
/// Swaps the materials of a model's renderers: the white hit flash of enemies and temporary material buffs.
/// The flash material is a copy of "Other/Common_hit_001" carrying the model's own texture.
/// </summary>
public class MaterialController : Component
{
    public const string FlashWhitePath = "Other/Common_hit_001";
    public const string MainTex = "_MainTex";

    public List<SkinnedMeshRenderer> partRenderList = new();
    public List<Material?> changeMats = new();
    public List<Material?> originalMats = new();
    public Material? flashWhiteMat;

    bool mFlashLoading;
    bool mConfigErrorLogged;

    /// <summary>Prepares the hit flash of the first skinned renderer below: loads the flash material once, or gives it the present texture.</summary>
    public void needShowFlashWhite()
    {
        var renderer = SceneObject.GetComponentInChildren<SkinnedMeshRenderer>();
        if (!Alive(renderer)) return;
        if (flashWhiteMat is { } flash)
        {
            flash.SetTexture(MainTex, TextureOf(renderer));
            return;
        }
        if (mFlashLoading || AssetsMgr.Instance is not { } assets) return;
        mFlashLoading = true;
        assets.LoadAssetAsync<Material>(FlashWhitePath, loaded =>
        {
            mFlashLoading = false;
            if (loaded is null || !Alive(this) || !Alive(renderer) || flashWhiteMat is not null) return;
            partRenderList.Add(renderer);
            originalMats.Add(renderer.SharedMaterial);
            var copy = new Material(loaded);
            copy.SetTexture(MainTex, TextureOf(renderer));
            flashWhiteMat = copy;
            changeMats.Add(copy);
        });
    }

    /// <summary>Every part renderer gets its change material (true) or the material recorded at the first change (false).</summary>
    public void changeMat(bool isChange)
    {
        if (partRenderList.Count == 0) return;
        if (originalMats.Count == 0)
        {
            for (int i = 0; i < partRenderList.Count; i++) originalMats.Add(partRenderList[i]?.SharedMaterial);
        }
        for (int i = 0; i < partRenderList.Count; i++)
        {
            var renderer = partRenderList[i];
            if (!Alive(renderer)) continue;
            var list = isChange ? changeMats : originalMats;
            if (i >= list.Count)
            {
                ConfigError(i);
                continue;
            }
            renderer.SharedMaterial = list[i];
        }
    }

    void ConfigError(int index)
    {
        if (mConfigErrorLogged) return;
        mConfigErrorLogged = true;
        Log.Error("MaterialController on " + SceneObject.Name + " has no material for renderer " + index);
    }

    static Texture? TextureOf(Renderer renderer) => renderer.SharedMaterial?.GetTexture(MainTex);
}
