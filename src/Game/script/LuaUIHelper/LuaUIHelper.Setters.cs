using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.UI;

public static partial class LuaUIHelper
{
    public static void SetUIText(Transform? root, string? path, string? text)
    {
        if (GetUIText(root, path) is { } label) label.Text = text ?? string.Empty;
    }

    public static void SetRichText(Transform? root, string? path, string? text)
    {
        if (GetRichText(root, path) is { } label) label.Text = text ?? string.Empty;
    }

    public static void RichDropdownAddText(RichDropdown? dropdown, string? text)
    {
        if (dropdown is not null && Engine.Object.Alive(dropdown)) dropdown.AddOption(text ?? string.Empty);
    }

    public static void SetSceneObjectActive(Transform? root, string? path, bool active) => GetSceneObject(root, path)?.SetActive(active);

    public static void SetCanvasGroupAlpha(Transform? root, string? path, float alpha)
    {
        if (GetCanvasGroup(root, path) is { } group) group.Alpha = alpha;
    }

    /// <summary>A sprite loaded now through the location's cached handle; null when the asset is not a sprite.</summary>
    public static Sprite? LoadSprite(string? location)
    {
        if (string.IsNullOrEmpty(location)) return null;
        return AssetsMgr.Instance?.LoadAssetSync<Sprite>(location)?.AssetObject as Sprite;
    }

    /// <summary>Loads a sprite through the UI sprite cache and puts it on the image once it arrives, if the image still exists.</summary>
    public static void SetImageSprite(Image? image, string? location)
    {
        if (image is null || AssetsMgr.Instance is not { } assets) return;
        assets.LoadSpriteAsync(location ?? string.Empty, sprite =>
        {
            if (sprite is not null && Engine.Object.Alive(image)) image.Sprite = sprite;
        });
    }

    public static void SetImageSpriteByPath(Transform? root, string? path, string? location) => SetImageSprite(GetUIImage(root, path), location);

    public static void SetSpriteRenderSpriteByPath(Transform? root, string? path, string? location)
    {
        if (GetUISpriteRender(root, path) is not { } renderer || AssetsMgr.Instance is not { } assets) return;
        assets.LoadSpriteAsync(location ?? string.Empty, sprite =>
        {
            if (sprite is not null && Engine.Object.Alive(renderer)) renderer.Sprite = sprite;
        });
    }

    /// <summary>Instantiates a template under the object at path on a later frame, at local position zero.</summary>
    public static void InstantiateTemplateByPath(Transform? root, string? path, string? location)
    {
        if (GetTransform(root, path) is not { } parent)
        {
            Log.Error("InstantiateTemplateByPath found nothing at path: " + path);
            return;
        }
        AssetsMgr.Instance?.InstantiateAsync(location ?? string.Empty, Vector3.Zero, Quaternion.Identity, parent, instance =>
        {
            Log.Info("InstantiateTemplateByPath: " + location);
            instance.Transform.LocalPosition = Vector3.Zero;
        });
    }

    /// <summary>Colours every active image under parent, the parent's own included.</summary>
    public static void SetImagesColor(Transform? parent, Color color)
    {
        if (parent is null || !Engine.Object.Alive(parent)) return;
        foreach (var image in parent.SceneObject.GetComponentsInChildren<Image>()) image.Color = color;
    }

    /// <summary>The colour of "#rrggbb", "#rrggbbaa" or a colour name; transparent black for a text that does not parse.</summary>
    public static Color ParseHEXToColor(string? text)
    {
        Color.TryParseHtml(text ?? string.Empty, out var color);
        return color;
    }

    /// <summary>Every image under parent, inactive ones included, gets the panel manager's gray material or its default one back.</summary>
    public static void SetImagesGray(Transform? parent, bool gray)
    {
        if (parent is null || !Engine.Object.Alive(parent)) return;
        var material = gray ? UIManager.Instance?.ImageGrayMat : null;
        foreach (var image in parent.SceneObject.GetComponentsInChildren<Image>(true)) image.Material = material;
    }

    public static void SetImagesGrayByPath(Transform? root, string? path, bool gray) => SetImagesGray(GetTransform(root, path), gray);

    /// <summary>Moves the transform last among its siblings, so it draws above them.</summary>
    public static void SetShowTopLevel(Transform? transform)
    {
        if (transform is not null && Engine.Object.Alive(transform)) transform.SetAsLastSibling();
    }

    /// <summary>Sets the local rotation's z angle, keeping x and y.</summary>
    public static void Rotate2D(Transform? transform, float angle)
    {
        if (transform is null || !Engine.Object.Alive(transform)) return;
        var euler = transform.LocalEulerAngles;
        transform.LocalEulerAngles = new Vector3(euler.X, euler.Y, angle);
    }

    public static void AutoLayoutForceRebuildImmediate(RectTransform? rect) => LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
}
