using System.Numerics;

namespace Engine.UI;

/// <summary>One choice of a dropdown: its text and an optional picture.</summary>
[Serializable]
public sealed class OptionData
{
    public string Text = string.Empty;
    public Sprite? Image;

    public OptionData()
    {
    }

    public OptionData(string text, Sprite? image = null)
    {
        Text = text ?? string.Empty;
        Image = image;
    }
}

/// <summary>
/// A choice among <see cref="Options"/>: the caption shows the chosen option; a click opens a list made from
/// the (inactive) template, one item per option copied from the template's toggle, over a full-canvas blocker
/// that closes it. Choosing an item sets <see cref="Value"/> and closes the list.
/// </summary>
public abstract class DropdownBase : Selectable, IPointerClickHandler
{
    bool _silent;
    SceneObject? _list;
    SceneObject? _blocker;

    /// <summary>The list's template: an inactive child holding an item with a toggle.</summary>
    [field: Serialized]
    public RectTransform? Template { get; set; }

    [field: Serialized]
    public TextGraphic? CaptionText { get; set; }

    [field: Serialized]
    public Image? CaptionImage { get; set; }

    /// <summary>The label of the template's item.</summary>
    [field: Serialized]
    public TextGraphic? ItemText { get; set; }

    /// <summary>The picture of the template's item.</summary>
    [field: Serialized]
    public Image? ItemImage { get; set; }

    [field: Serialized]
    public List<OptionData> Options
    {
        get => field ??= new List<OptionData>();
        set => field = value ?? new List<OptionData>();
    } = new();

    /// <summary>The index of the chosen option (kept within the options); a change refreshes the caption and calls the listeners.</summary>
    [field: Serialized]
    public int Value
    {
        get => field;
        set
        {
            int v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
            if (field == v) return;
            field = v;
            RefreshShownValue();
            if (!_silent) OnValueChanged.Invoke(v);
        }
    }

    public UIEvent<int> OnValueChanged { get; } = new();

    internal override void ReleaseEvents()
    {
        base.ReleaseEvents();
        OnValueChanged.Release();
    }

    public bool IsExpanded => Alive(_list);

    public void SetValueWithoutNotify(int value)
    {
        _silent = true;
        try
        {
            Value = value;
        }
        finally
        {
            _silent = false;
        }
    }

    public void AddOption(string text)
    {
        Options.Add(new OptionData(text));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (string text in texts) Options.Add(new OptionData(text));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<OptionData> options)
    {
        foreach (var option in options)
        {
            if (option is not null) Options.Add(option);
        }
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        SetValueWithoutNotify(0);
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option in the caption.</summary>
    public void RefreshShownValue()
    {
        var option = Value >= 0 && Value < Options.Count ? Options[Value] : null;
        if (Alive(CaptionText)) CaptionText.Text = option?.Text ?? string.Empty;
        if (Alive(CaptionImage))
        {
            CaptionImage.Sprite = option?.Image;
            CaptionImage.Enabled = option?.Image is not null;
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == InputButton.Left) Show();
    }

    protected override void OnEnable() => RefreshShownValue();

    protected override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    /// <summary>Opens the list of options.</summary>
    public void Show()
    {
        if (IsExpanded || !IsActiveAndEnabled || !IsInteractable() || !Alive(Template)) return;
        var canvas = GetComponentInParent<Canvas>()?.RootCanvas;
        if (canvas is null) return;
        var itemTemplate = Template.SceneObject.GetComponentInChildren<Toggle>(true);
        if (itemTemplate is null)
        {
            Log.Error("The dropdown template of " + SceneObject.Name + " has no item with a toggle.");
            return;
        }
        string? labelPath = RelativePath(itemTemplate.Transform, ItemText?.Transform);
        string? imagePath = RelativePath(itemTemplate.Transform, ItemImage?.Transform);
        string itemPath = RelativePath(Template, itemTemplate.Transform) ?? string.Empty;

        _blocker = MakeBlocker(canvas);
        var list = Instantiate(Template.SceneObject, Template.Parent, false)!;
        list.Name = "Dropdown List";
        list.Transform.SetParent(canvas.Transform, true);
        list.SetActive(true);
        _list = list;

        var item = list.Transform.Find(itemPath)?.SceneObject ?? list;
        var itemRect = UIObjects.RectTransformOf(item);
        float step = itemRect.Size.Y;
        var start = itemRect.AnchoredPosition;
        for (int i = 0; i < Options.Count; i++)
        {
            var option = Options[i];
            var copy = Instantiate(item, item.Transform.Parent, false)!;
            copy.Name = "Item " + i + ": " + option.Text;
            copy.SetActive(true);
            UIObjects.RectTransformOf(copy).AnchoredPosition = start - new Vector2(0f, step * i);
            if (labelPath is not null && copy.Transform.Find(labelPath)?.SceneObject.GetComponent<TextGraphic>() is { } label) label.Text = option.Text;
            if (imagePath is not null && copy.Transform.Find(imagePath)?.SceneObject.GetComponent<Image>() is { } image)
            {
                image.Sprite = option.Image;
                image.Enabled = option.Image is not null;
            }
            var toggle = copy.GetComponent<Toggle>()!;
            toggle.SetIsOnWithoutNotify(i == Value);
            int index = i;
            toggle.OnValueChanged.AddListener(_ => Choose(index));
        }
        item.SetActive(false);
        if (item.Transform.Parent is RectTransform content && content != list.Transform)
        {
            content.SetSizeWithCurrentAnchors(1, step * Options.Count);
        }
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        if (_list is not null) Destroy(_list);
        if (_blocker is not null) Destroy(_blocker);
        _list = null;
        _blocker = null;
    }

    void Choose(int index)
    {
        Value = index;
        Hide();
    }

    SceneObject MakeBlocker(Canvas canvas)
    {
        var blocker = new SceneObject("Blocker");
        blocker.Transform.SetParent(canvas.Transform, false);
        var rect = blocker.AddComponent<RectTransform>();
        rect.SetFields(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f));
        blocker.Layer = canvas.SceneObject.Layer;
        blocker.AddComponent<Image>().Color = Engine.Mathematics.Color.Clear;
        blocker.AddComponent<Button>().OnClick.AddListener(Hide);
        return blocker;
    }

    /// <summary>The path of names from root down to node ("" for root itself), or null when node is not below root.</summary>
    static string? RelativePath(Transform root, Transform? node)
    {
        if (node is null || !node.IsChildOf(root)) return null;
        string path = string.Empty;
        for (var t = node; t != root; t = t.Parent!) path = path.Length == 0 ? t.SceneObject.Name : t.SceneObject.Name + "/" + path;
        return path;
    }
}

/// <summary>A dropdown.</summary>
public sealed class Dropdown : DropdownBase
{
}

/// <summary>A dropdown of the rich-text kind, found apart from the plain dropdowns.</summary>
public sealed class RichDropdown : DropdownBase
{
}
