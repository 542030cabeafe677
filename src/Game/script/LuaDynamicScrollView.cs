using System.Numerics;
using Engine;
using Engine.UI;
using NLua;

/// <summary>
/// The recycled scroll list for scripts: item objects are made and filled by script functions, called with
/// (creation index, item object) and (data index, item object), both counted from 0.
/// </summary>
public class LuaDynamicScrollView : DynamicScrollView
{
    /// <summary>The scroll direction, taken into account when the component is created.</summary>
    public bool isVertical = true;

    /// <summary>Gaps added to an item's size along and across the scroll direction, in layout units.</summary>
    public int itemSpacing;
    public int rowSpacing;

    LuaScriptFunction? funOnItemCreate;
    LuaScriptFunction? funOnItemUpdate;

    protected override void Awake()
    {
        direction = !isVertical;
        base.Awake();
    }

    /// <summary>Keeps the functions and spacings, then sets the list up; true in every case (a list already set up
    /// stays as it is: <see cref="Clear"/> first to set it up again).</summary>
    public bool Init(int itemCount, int itemsPerRow, LuaFunction? onItemCreate, LuaFunction? onItemUpdate, int itemSpacing, int rowSpacing)
    {
        var env = LuaMgr.Instance?.Env;
        funOnItemCreate?.Dispose();
        funOnItemUpdate?.Dispose();
        funOnItemCreate = env is { IsDisposed: false } ? LuaScriptFunction.From(env, onItemCreate) : null;
        funOnItemUpdate = env is { IsDisposed: false } ? LuaScriptFunction.From(env, onItemUpdate) : null;
        this.itemSpacing = itemSpacing;
        this.rowSpacing = rowSpacing;
        Init(itemCount, itemsPerRow);
        return true;
    }

    public void ScrollToStartPos() => scrollToStartPos();

    public void ScrollToLastPos() => scrollToLastPos();

    public void ScrollByItemIndex(int itemIndex) => scrollByItemIndex(itemIndex);

    public void Refresh() => refresh();

    public void Clear() => clear();

    public float GetCurScrollPos() => contentAnchoredPosition;

    public void SetCurScrollPos(float position)
    {
        if (!Alive(contentRect)) return;
        contentAnchoredPosition = position;
        refresh();
    }

    protected override void onItemCreate(int countIndex, SceneObject item) => funOnItemCreate?.Call(countIndex, item);

    protected override void onItemUpdate(int index, SceneObject item) => funOnItemUpdate?.Call(index, item);

    protected override float contentAnchoredPosition
    {
        get
        {
            if (!Alive(contentRect)) return 0f;
            var position = contentRect.AnchoredPosition;
            return isVertical ? -position.Y : position.X;
        }
        set
        {
            if (!Alive(contentRect)) return;
            var position = contentRect.AnchoredPosition;
            contentRect.AnchoredPosition = isVertical ? new Vector2(position.X, -value) : new Vector2(value, position.Y);
        }
    }

    protected override float contentSize => Alive(contentRect) ? Along(contentRect.Size) : 0f;

    protected override float viewportSize => Alive(viewportRect) ? Along(viewportRect.Size) : 0f;

    protected override float itemSize => (Alive(itemPrototype) ? Along(itemPrototype.Size) : 0f) + itemSpacing;

    protected override float rowSize => (Alive(itemPrototype) ? Across(itemPrototype.Size) : 0f) + rowSpacing;

    float Along(Vector2 size) => isVertical ? size.Y : size.X;

    float Across(Vector2 size) => isVertical ? size.X : size.Y;

    protected override void OnDestroy()
    {
        funOnItemCreate?.Dispose();
        funOnItemUpdate?.Dispose();
        funOnItemCreate = funOnItemUpdate = null;
    }
}
