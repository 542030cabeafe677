using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// A scroll view that shows a long list or grid of items with only enough item objects to fill the viewport plus two
/// lines, moving whole lines from one end to the other and binding them again as the content scrolls. Subclasses give
/// the measures along and across the scroll axis and bind the items.
/// </summary>
public abstract class DynamicScrollView : Component
{
    public const string NoPrototypeMessage = "DynamicScrollView itemPrototype is null";

    /// <summary>The authored item template.</summary>
    public RectTransform? itemPrototype;

    protected int totalItemCount = 99;
    protected bool inited;
    protected readonly List<SceneObject> itemList = new();
    protected readonly Queue<SceneObject> itemBuffPool = new();

    /// <summary>Items per line across the scroll axis.</summary>
    protected int totalItemRow = 1;

    /// <summary>True for a horizontal list, false for a vertical one.</summary>
    protected bool direction;

    protected readonly LinkedList<RectTransform> containers = new();
    protected float prevAnchoredPosition;
    protected int nextInsertItemNo;
    protected ScrollRect? scrollRect;
    protected RectTransform? viewportRect;
    protected RectTransform? contentRect;

    public bool IsInited => inited;

    /// <summary>The content's offset along the scroll axis: 0 at the start, negative towards the end.</summary>
    protected abstract float contentAnchoredPosition { get; set; }

    protected abstract float contentSize { get; }

    protected abstract float viewportSize { get; }

    /// <summary>The pitch of a line along the axis.</summary>
    protected abstract float itemSize { get; }

    /// <summary>The pitch of a column across the axis.</summary>
    protected abstract float rowSize { get; }

    protected override void Awake()
    {
        if (!Alive(itemPrototype))
        {
            Log.Exception(new InvalidOperationException(NoPrototypeMessage));
        }
    }

    /// <summary>Sets the list up for itemCount items, rowCount to a line; false when it is set up already.</summary>
    public bool Init(int itemCount, int rowCount)
    {
        if (inited) return false;
        totalItemCount = itemCount;
        totalItemRow = Math.Max(1, rowCount);
        scrollRect = GetComponent<ScrollRect>();
        viewportRect = scrollRect?.ViewRect;
        contentRect = scrollRect?.Content;
        if (!Alive(itemPrototype) || !Alive(scrollRect) || !Alive(contentRect))
        {
            Log.Error("DynamicScrollView needs an item prototype and a scroll view with content: " + SceneObject.Name);
            scrollRect = null;
            viewportRect = contentRect = null;
            return false;
        }
        if (!(itemSize > 0f))
        {
            Log.Error("DynamicScrollView item size is not above 0: " + SceneObject.Name);
            scrollRect = null;
            viewportRect = contentRect = null;
            return false;
        }
        scrollRect.StopMovement();
        onSeedData();
        inited = true;
        scrollRect.VerticalNormalizedPosition = 1f;
        return true;
    }

    protected virtual void onSeedData()
    {
        itemPrototype!.SceneObject.SetActive(false);
        int lines = (int)MathF.Ceiling(viewportSize / itemSize) + 2;
        int n = 0;
        for (int i = 0; i < lines; i++)
        {
            for (int j = 0; j < totalItemRow; j++, n++)
            {
                var item = createItem(n);
                var rect = (RectTransform)item.Transform;
                rect.SetParent(contentRect, false);
                item.Name = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
                Place(rect, i, j);
                containers.AddLast(rect);
                itemList.Add(item);
                updateItem(n, item);
            }
        }
        resizeContent();
    }

    protected virtual void onItemUpdate(int index, SceneObject item)
    {
    }

    protected virtual void onItemCreate(int countIndex, SceneObject item)
    {
    }

    /// <summary>An object from the released ones, else a new copy of the prototype; active, and announced.</summary>
    public SceneObject createItem(int objIndex)
    {
        SceneObject? item = null;
        while (item is null && itemBuffPool.Count > 0)
        {
            var pooled = itemBuffPool.Dequeue();
            if (Alive(pooled)) item = pooled;
        }
        item ??= Instantiate(itemPrototype!.SceneObject, contentRect)!;
        item.SetActive(true);
        onItemCreate(objIndex, item);
        return item;
    }

    /// <summary>Binds the object to item index, or hides it when the index lies outside the data.</summary>
    public void updateItem(int index, SceneObject itemObj)
    {
        if (index < 0 || index >= totalItemCount)
        {
            itemObj.SetActive(false);
            return;
        }
        itemObj.SetActive(true);
        onItemUpdate(index, itemObj);
    }

    public void releaseItem(SceneObject go) => itemBuffPool.Enqueue(go);

    /// <summary>The content becomes as long as the lines of all items; its other side keeps its size.</summary>
    public void resizeContent()
    {
        if (!Alive(contentRect)) return;
        float length = itemSize * MathF.Ceiling((float)totalItemCount / totalItemRow);
        var size = contentRect.RTFGetSize();
        contentRect.RTFSetSize(direction ? new Vector2(length, size.Y) : new Vector2(size.X, length));
    }

    protected override void Update()
    {
        if (!inited) return;
        float p = contentAnchoredPosition;
        int count = containers.Count;
        while (p - prevAnchoredPosition < -2f * itemSize)
        {
            prevAnchoredPosition -= itemSize;
            int line = nextInsertItemNo + count / totalItemRow;
            for (int i = 0; i < totalItemRow; i++) MoveFirstToEnd(line, i);
            nextInsertItemNo++;
        }
        // Lines before the first hold no data: an overscroll past the start moves nothing back.
        while (p - prevAnchoredPosition > 0f && nextInsertItemNo > 0)
        {
            prevAnchoredPosition += itemSize;
            nextInsertItemNo--;
            for (int i = 0; i < totalItemRow; i++) MoveLastToFront(nextInsertItemNo, i);
        }
    }

    void MoveFirstToEnd(int line, int column)
    {
        var node = containers.First!;
        containers.RemoveFirst();
        containers.AddLast(node);
        Place(node.Value, line, column);
        updateItem(column + totalItemRow * line, node.Value.SceneObject);
    }

    void MoveLastToFront(int line, int column)
    {
        var node = containers.Last!;
        containers.RemoveLast();
        containers.AddFirst(node);
        Place(node.Value, line, column);
        updateItem(column + line * totalItemRow, node.Value.SceneObject);
    }

    void Place(RectTransform rect, int line, int column) =>
        rect.AnchoredPosition = direction
            ? new Vector2(itemSize * line, -rowSize * column)
            : new Vector2(rowSize * column, -itemSize * line);

    /// <summary>Places and binds every object again from the current offset.</summary>
    public void refresh()
    {
        if (!inited) return;
        float p = contentAnchoredPosition;
        int first = p == 0f ? 0 : totalItemRow * (int)MathF.Truncate(-p / itemSize);
        nextInsertItemNo = first / totalItemRow;
        int index = first;
        foreach (var rect in containers)
        {
            Place(rect, index / totalItemRow, index % totalItemRow);
            updateItem(index, rect.SceneObject);
            index++;
        }
        prevAnchoredPosition = itemSize * MathF.Truncate(p / itemSize);
    }

    public void scrollToStartPos()
    {
        if (!inited) return;
        contentAnchoredPosition = 0f;
        refresh();
    }

    public void scrollToLastPos()
    {
        if (!inited) return;
        contentAnchoredPosition = viewportSize - contentSize;
        refresh();
    }

    /// <summary>Scrolls so that the item's line starts the view, kept inside the content; the per-frame step rebinds.</summary>
    public void scrollByItemIndex(int itemIndex)
    {
        if (!inited) return;
        float offset = -(itemSize * (itemIndex / totalItemRow));
        float lowest = Math.Min(viewportSize - contentSize, 0f);
        contentAnchoredPosition = Math.Clamp(offset, lowest, 0f);
    }

    /// <summary>Releases every item object (hidden, in place, until reused) and forgets the set-up.</summary>
    public virtual void clear()
    {
        foreach (var item in itemList)
        {
            // A released item left showing would keep stale data on screen when the next set-up needs fewer.
            if (Alive(item)) item.SetActive(false);
            itemBuffPool.Enqueue(item);
        }
        itemList.Clear();
        containers.Clear();
        inited = false;
        prevAnchoredPosition = 0f;
        nextInsertItemNo = 0;
        scrollRect = null;
        viewportRect = null;
        contentRect = null;
    }
}
