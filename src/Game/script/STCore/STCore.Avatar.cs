using Engine;

public static partial class STCore
{
    public const string AvatarLayer = "UI";

    /// <summary>
    /// Replaces the model under the child of root at partPath: the old one goes now, the template's instance comes
    /// once it has loaded, posed from "(x,y,z)" texts, on the UI layer, sorted again by a <see cref="ChangeRendererSetting"/>.
    /// </summary>
    public static void ChangeAvatarPart(Transform? root, string? partPath, string? location, string? localPosition, string? localRotation)
    {
        if (root is null || !Engine.Object.Alive(root)) return;
        var part = string.IsNullOrEmpty(partPath) ? root : root.Find(partPath);
        if (part is null) return;
        if (part.ChildCount > 0) Engine.Object.Destroy(part.GetChild(0).SceneObject);
        if (string.IsNullOrEmpty(location) || AssetsMgr.Instance is not { } assets) return;
        assets.LoadAssetAsync<Document>(location, template =>
        {
            if (template is null)
            {
                Engine.Log.Error("ChangeAvatarPart: " + location + " did not load");
                return;
            }
            if (!Engine.Object.Alive(part)) return;
            var instance = Engine.Object.Instantiate(template, part);
            if (instance is null) return;
            instance.Transform.LocalPosition = OmbrelAPI.ParseVector3String(localPosition);
            instance.Transform.LocalEulerAngles = OmbrelAPI.ParseVector3String(localRotation);
            OmbrelAPI.SetLayer(instance.Transform, AvatarLayer, true);
            instance.GetComponentInParent<ChangeRendererSetting>(true)?.UpdateSetting();
        });
    }

    /// <summary><see cref="ChangeAvatarPart"/> with root itself as the part.</summary>
    public static void ChangeAvatarCommon(Transform? root, string? location, string? localPosition, string? localRotation) =>
        ChangeAvatarPart(root, null, location, localPosition, localRotation);
}
