using Engine;
using Engine.UI;

/// <summary>
/// What the Lua panels build and animate their screens with: finders of components under a panel by path,
/// setters of texts, sprites and colours, templates, panels through the panel manager, and tweens. Every
/// "(root, path)" member resolves a null or empty path to the root itself and any other path to the descendant of
/// the root named along the way ("Top/Title"), inactive ones included.
/// </summary>
public static partial class LuaUIHelper
{
    /// <summary>The transform at path under root; null when the path finds nothing.</summary>
    public static Transform? GetTransform(Transform? root, string? path)
    {
        if (root is null || !Engine.Object.Alive(root)) return null;
        return string.IsNullOrEmpty(path) ? root : root.Find(path);
    }

    public static SceneObject? GetSceneObject(Transform? root, string? path) => GetTransform(root, path)?.SceneObject;

    public static RectTransform? GetRectTransform(Transform? root, string? path) => GetTransform(root, path) as RectTransform;

    public static Button? GetUIButton(Transform? root, string? path) => Find<Button>(root, path);

    public static Image? GetUIImage(Transform? root, string? path) => Find<Image>(root, path);

    public static SpriteRenderer? GetUISpriteRender(Transform? root, string? path) => Find<SpriteRenderer>(root, path);

    public static Toggle? GetUIToggle(Transform? root, string? path) => Find<Toggle>(root, path);

    public static Text? GetUIText(Transform? root, string? path) => Find<Text>(root, path);

    public static Slider? GetUISlider(Transform? root, string? path) => Find<Slider>(root, path);

    public static InputField? GetUIInputField(Transform? root, string? path) => Find<InputField>(root, path);

    public static GridLayoutGroup? GetGridLayoutGroup(Transform? root, string? path) => Find<GridLayoutGroup>(root, path);

    public static Dropdown? GetUIDropdown(Transform? root, string? path) => Find<Dropdown>(root, path);

    public static ScrollRect? GetUIScrollRect(Transform? root, string? path) => Find<ScrollRect>(root, path);

    public static RichText? GetRichText(Transform? root, string? path) => Find<RichText>(root, path);

    public static RichDropdown? GetRichDropdown(Transform? root, string? path) => Find<RichDropdown>(root, path);

    public static RichInputField? GetRichInputField(Transform? root, string? path) => Find<RichInputField>(root, path);

    public static CanvasGroup? GetCanvasGroup(Transform? root, string? path) => Find<CanvasGroup>(root, path);

    public static LuaDynamicScrollView? GetDynamicScrollView(Transform? root, string? path) => Find<LuaDynamicScrollView>(root, path);

    /// <summary>The script instance of the <see cref="LuaBehaviour"/> at path, made first when it is not yet.</summary>
    public static NLua.LuaTable? GetLuaObject(Transform? root, string? path)
    {
        if (Find<LuaBehaviour>(root, path) is not { } behaviour) return null;
        if (!behaviour.IsInited()) behaviour.Init();
        return behaviour.GetLuaObject();
    }

    /// <summary>The free text parameter of the <see cref="LuaBehaviour"/> at path.</summary>
    public static string? GetLuaObjectParam(Transform? root, string? path) => Find<LuaBehaviour>(root, path)?.strParam;

    static T? Find<T>(Transform? root, string? path) where T : class => GetTransform(root, path)?.SceneObject.GetComponent<T>();
}
