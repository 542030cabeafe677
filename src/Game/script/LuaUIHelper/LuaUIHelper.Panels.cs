using System.Numerics;
using Engine;
using Engine.UI;

public static partial class LuaUIHelper
{
    /// <summary>Opens a panel once: a panel of that name already open is shown again; then its script gets SetData(args...).</summary>
    public static SceneObject? ShowUI(EUILayer layer, string name, params object?[]? args) => Show(layer, name, true, args);

    /// <summary>Opens a new instance of the panel on every call; then its script gets SetData(args...).</summary>
    public static SceneObject? ShowUIRepeatedly(EUILayer layer, string name, params object?[]? args) => Show(layer, name, false, args);

    static SceneObject? Show(EUILayer layer, string name, bool single, object?[]? args)
    {
        var go = UIManager.Instance?.ShowUI(layer, name, single);
        go?.GetComponent<LuaBehaviour>()?.SetData(args);
        return go;
    }

    public static void CloseUI(string? name, bool hideOnly) => UIManager.Instance?.CloseUIByName(name, hideOnly);

    public static void CloseUIBySceneObject(SceneObject? go, bool hideOnly) => UIManager.Instance?.CloseUI(go, hideOnly);

    public static void AddToCache(string key, SceneObject? go) => UIManager.Instance?.AddToCache(key, go);

    public static SceneObject? GetFromCache(string key, Transform? parent, object? template) => UIManager.Instance?.GetFromCache(key, parent, template);

    public static Vector2 WorldToScreenPoint(Vector3 position) => UIManager.Instance?.WorldToScreenPoint(position) ?? Vector2.Zero;

    public static Vector2 WorldToScreenPoint(NLua.LuaTable? position) => WorldToScreenPoint(LuaValues.ToVector3(position));

    /// <summary>The rectangle's world corners (bottom-left, top-left, top-right, bottom-right) in corners, or in a new array.</summary>
    public static Vector3[] GetWorldCorners(RectTransform rect, Vector3[]? corners)
    {
        if (corners is not { Length: >= 4 }) corners = new Vector3[4];
        rect.GetWorldCorners(corners.AsSpan(0, 4));
        return corners;
    }

    /// <summary>The position moved, per axis x and y, so the rectangle placed there fits the UI camera's view; z unchanged.</summary>
    public static Vector3 GetApaptiveScreenPosition(RectTransform rect, Vector3 position)
    {
        var camera = UIManager.Instance?.UICamera;
        if (camera is null || !Engine.Object.Alive(camera)) return position;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var size = corners[2] - corners[0];
        var lo = camera.ViewportToWorldPoint(Vector3.Zero);
        var hi = camera.ViewportToWorldPoint(new Vector3(1f, 1f, 0f));
        var pivot = rect.Pivot;
        return new Vector3(
            Fit(position.X, pivot.X, size.X, lo.X, hi.X),
            Fit(position.Y, pivot.Y, size.Y, lo.Y, hi.Y),
            position.Z);
    }

    static float Fit(float p, float pivot, float size, float lo, float hi)
    {
        float high = hi - (p + (1f - pivot) * size);
        if (high > 0f) high = 0f;
        float low = lo - (p - pivot * size);
        if (p - pivot * size - lo > 0f) low = 0f;
        return p + high + low;
    }

    /// <summary>The event system's selected object: on phones always, elsewhere only while the pointer is over the UI.</summary>
    public static SceneObject? GetClickedUISceneObject()
    {
        if (EventSystem.Current is not { } events) return null;
        if (Application.IsMobilePlatform) return events.CurrentSelectedObject;
        return events.IsPointerOverUI() ? events.CurrentSelectedObject : null;
    }

    /// <summary>Scrolls a vertical list so the item is at the top: the heights (plus the layout's spacing) of the active
    /// children before it make the content's local y.</summary>
    public static void OnScrollViewToPos(ScrollRect? scrollView, Transform? item)
    {
        if (scrollView?.Content is not { } content || !Engine.Object.Alive(content)) return;
        float spacing = content.SceneObject.GetComponent<VerticalLayoutGroup>()?.Spacing ?? 0f;
        float sum = 0f;
        for (int i = 0; i < content.ChildCount; i++)
        {
            var child = content.GetChild(i);
            if (ReferenceEquals(child, item)) break;
            if (!child.SceneObject.ActiveSelf) continue;
            sum += (child is RectTransform rect ? rect.Rect.Height : 0f) + spacing;
        }
        content.LocalPosition = new Vector3(0f, sum, 0f);
    }
}
