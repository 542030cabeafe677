/*
 * Keeps a number within a range and shows it by moving the anchors of a fill and a handle. Pointer
 * presses and drags go through UpdateDrag, which turns the pointer's place into a share and
 * assigns NormalizedValue; that assigns Value, whose setter is the one place that clamps, stores,
 * redraws and notifies. Direction picks the axis and whether shares run backwards, and UpdateDrag
 * and UpdateVisuals must read it the same way or the handle would part from the pointer.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// The first-named side is where the share is 0. The two that run right to left or top to bottom go
/// against the local axes, so their shares are mirrored as 1 - share.
/// </summary>
public enum SliderDirection
{
    LeftToRight = 0,
    RightToLeft = 1,
    BottomToTop = 2,
    TopToBottom = 3,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, shown by a fill rectangle that spans
/// the value's share of its parent and a handle at that share; pressing or dragging sets the value from the
/// pointer's place along the handle's (or the fill's) parent.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    /// <summary>
    /// Set only while SetValueWithoutNotify runs; the Value setter then still redraws but skips the
    /// listeners.
    /// </summary>
    bool _silent;

    [field: Serialized]
    public RectTransform? FillRect { get; set; }

    [field: Serialized]
    public RectTransform? HandleRect { get; set; }

    [field: Serialized]
    public SliderDirection Direction { get; set; }

    /// <summary>
    /// May be larger than MaxValue: Clamp sorts the two, and the share then runs from the larger
    /// number to the smaller.
    /// </summary>
    [field: Serialized]
    public float MinValue { get; set; }

    [field: Serialized]
    public float MaxValue { get; set; } = 1f;

    /// <summary>Values are rounded to whole numbers.</summary>
    [field: Serialized]
    public bool WholeNumbers { get; set; }

    /// <summary>The value, clamped to the range (and rounded with <see cref="WholeNumbers"/>); a change moves the fill and handle and calls the listeners.</summary>
    [field: Serialized]
    public float Value
    {
        get => field;
        set
        {
            // Clamping comes before the comparison, so assigning 5 to a 0..1 slider already at 1
            // counts as no change and calls nobody.
            float v = Clamp(value);
            if (field == v) return;
            // Stored before the redraw and the call, since UpdateVisuals and listeners read the
            // value back through the property.
            field = v;
            UpdateVisuals();
            if (!_silent) OnValueChanged.Invoke(v);
        }
    }

    /// <summary>The value as a share of the range, 0..1.</summary>
    public float NormalizedValue
    {
        // An empty range has no shares, so it reads as 0 and the division by its width is avoided.
        get => MinValue == MaxValue ? 0f : Mathf.InverseLerp(MinValue, MaxValue, Value);
        set => Value = Mathf.Lerp(MinValue, MaxValue, value);
    }

    public UIEvent<float> OnValueChanged { get; } = new();

    internal override void ReleaseEvents()
    {
        base.ReleaseEvents();
        OnValueChanged.Release();
    }

    public void SetValueWithoutNotify(float value)
    {
        _silent = true;
        try
        {
            Value = value;
        }
        finally
        {
            // Reset even if the assignment throws, or later changes would stay silent.
            _silent = false;
        }
    }

    bool Horizontal => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;

    bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    float Clamp(float value)
    {
        // Sorted because Math.Clamp throws when min exceeds max.
        float min = Math.Min(MinValue, MaxValue);
        float max = Math.Max(MinValue, MaxValue);
        // NaN would pass through Math.Clamp and never equal itself, making every later assignment
        // of it look like a change.
        float v = float.IsNaN(value) ? min : Math.Clamp(value, min, max);
        // MathF.Round sends halves to the even number, so 12.5 becomes 12 and 13.5 becomes 14.
        return WholeNumbers ? MathF.Round(v) : v;
    }

    protected override void OnEnable() => UpdateVisuals();

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        // The base call selects the control and marks it pressed; the value then jumps to the
        // pointer without waiting for a drag.
        if (eventData.Button == InputButton.Left && IsInteractable()) UpdateDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button == InputButton.Left && IsInteractable()) UpdateDrag(eventData);
    }

    /// <summary>
    /// Without the threshold, the drag need not travel a minimum distance before the value follows.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    void UpdateDrag(PointerEventData eventData)
    {
        // Uses the handle's parent, else the fill's, else the slider's own rectangle, which also
        // serves when the parent found is not a RectTransform.
        var area = (HandleRect?.Parent ?? FillRect?.Parent) as RectTransform ?? RectTransform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, eventData.Position, eventData.PressEventCamera, out var local)) return;
        var rect = area.Rect;
        int axis = Horizontal ? 0 : 1;
        float length = axis == 0 ? rect.Width : rect.Height;
        if (length <= 0f) return;
        // In an area 200 wide with XMin -100, a pointer at local X -50 gives 50 / 200 = 0.25, or
        // 0.75 once reversed. Pointers beyond the ends stop at 0 or 1.
        float share = Mathf.Clamp01(((axis == 0 ? local.X - rect.XMin : local.Y - rect.YMin)) / length);
        NormalizedValue = Reversed ? 1f - share : share;
    }

    /// <summary>
    /// Changes only the anchors and passes the other layout fields back as they are. At share 0.25
    /// the fill spans 0 to 0.25, or 0.75 to 1 when reversed, and the handle sits at 0.25 or 0.75;
    /// across the axis both span 0 to 1.
    /// </summary>
    void UpdateVisuals()
    {
        float share = NormalizedValue;
        int axis = Horizontal ? 0 : 1;
        if (Alive(FillRect))
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (Reversed) Set(ref min, axis, 1f - share);
            else Set(ref max, axis, share);
            FillRect.SetFields(min, max, FillRect.AnchoredPosition, FillRect.SizeDelta, FillRect.Pivot);
        }
        if (Alive(HandleRect))
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float at = Reversed ? 1f - share : share;
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            HandleRect.SetFields(min, max, HandleRect.AnchoredPosition, HandleRect.SizeDelta, HandleRect.Pivot);
        }
    }

    static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }
}
