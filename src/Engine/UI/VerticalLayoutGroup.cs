namespace Engine.UI;

/// <summary>
/// Stacks the children from the top, each as tall as its own rectangle, <see cref="Spacing"/> apart; across,
/// each child keeps its width (or takes the group's inner width with <see cref="ChildControlWidth"/>) and sits
/// by the child alignment.
/// </summary>
public class VerticalLayoutGroup : LayoutGroup
{
    [field: Serialized]
    public float Spacing { get; set; }

    /// <summary>Children take the group's width inside the padding.</summary>
    [field: Serialized]
    public bool ChildControlWidth { get; set; }

    private protected override void AddSettings(ref HashCode hash)
    {
        hash.Add(Spacing);
        hash.Add(ChildControlWidth);
    }

    public override void SetLayoutHorizontal()
    {
        CollectChildren();
        float inner = RectTransform.Size.X - Padding.Horizontal;
        foreach (var child in RectChildren)
        {
            float width = ChildControlWidth ? inner : SizeOf(child, 0);
            SetChildAlongAxis(child, 0, GetStartOffset(0, width), width);
        }
    }

    public override void SetLayoutVertical()
    {
        CollectChildren();
        int count = RectChildren.Count;
        if (count == 0) return;
        float total = Spacing * (count - 1);
        foreach (var child in RectChildren) total += SizeOf(child, 1);
        float y = GetStartOffset(1, total);
        foreach (var child in RectChildren)
        {
            float height = SizeOf(child, 1);
            SetChildAlongAxis(child, 1, y, height);
            y += height + Spacing;
        }
    }
}
