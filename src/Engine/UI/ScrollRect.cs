/*
 * Moves a content rectangle inside a view in answer to drags, the wheel, leftover speed and code
 * that sets a normalised position. Pointer handlers and LateUpdate each refresh the two bounds in
 * the view's local units, work out a wanted anchored position, correct it with CalculateOffset and
 * write it through SetContentPosition. LateUpdate glides or springs the content when no drag is
 * on, measures its speed during one, and then tells listeners if anything differs from the last
 * recorded state. The stored bounds hold only as of the last UpdateBounds, so that call must come
 * before any offset or normalised position is computed.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// CalculateOffset returns zero for Unrestricted. Clamped applies the whole offset on every move,
/// while Elastic lets part of the overshoot show and leaves LateUpdate to close it.
/// </summary>
public enum MovementType
{
    /// <summary>The content may move anywhere.</summary>
    Unrestricted = 0,

    /// <summary>The content may be pulled past its edges and springs back.</summary>
    Elastic = 1,

    /// <summary>The content stays within its edges.</summary>
    Clamped = 2,
}

/// <summary>
/// Scrolls a content rectangle inside a viewport by dragging and by the mouse wheel, with inertia after a drag
/// and an elastic or clamped stop at the edges. The normalised position is 0 at the left or bottom end and 1 at
/// the right or top end. Motion runs on unscaled time in <c>LateUpdate</c>.
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Where the drag began, in the view's local units; OnDrag measures the pointer's travel from
    /// here.
    /// </summary>
    Vector2 _pointerStart;
    Vector2 _contentStart;
    /// <summary>
    /// True between a left-button begin and end of a drag; while set, LateUpdate leaves the
    /// position to OnDrag and only measures speed.
    /// </summary>
    bool _dragging;
    /// <summary>
    /// Both rectangles are in the view's local units, so they can be compared directly;
    /// UpdateBounds rewrites them together.
    /// </summary>
    Bounds2 _viewBounds;
    Bounds2 _contentBounds;
    Bounds2 _previousViewBounds;
    Bounds2 _previousContentBounds;
    /// <summary>
    /// The content's position at the last recorded change. An unchanged frame leaves it equal to
    /// the current one, so it also serves as the previous frame's position when speed is measured.
    /// </summary>
    Vector2 _previousPosition;
    /// <summary>
    /// False until a first state is recorded after enabling, so that there is something to compare
    /// with before listeners are called.
    /// </summary>
    bool _havePrevious;

    /// <summary>
    /// Moved only through its AnchoredPosition. While it is not alive, drags, the wheel and
    /// LateUpdate do nothing.
    /// </summary>
    [field: Serialized]
    public RectTransform? Content { get; set; }

    /// <summary>The visible area; null uses the scroll view's own rectangle.</summary>
    [field: Serialized]
    public RectTransform? Viewport { get; set; }

    /// <summary>
    /// When off, SetContentPosition keeps the current X and CalculateOffset reports no X overshoot.
    /// </summary>
    [field: Serialized]
    public bool Horizontal { get; set; } = true;

    [field: Serialized]
    public bool Vertical { get; set; } = true;

    [field: Serialized]
    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds an elastic overshoot takes to spring back (roughly).</summary>
    [field: Serialized]
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>
    /// When off, a drag leaves no speed behind and LateUpdate zeroes any that was set, but an
    /// elastic overshoot still springs back.
    /// </summary>
    [field: Serialized]
    public bool Inertia { get; set; } = true;

    /// <summary>The share of the speed left after one second of inertia.</summary>
    [field: Serialized]
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per step of the mouse wheel.</summary>
    [field: Serialized]
    public float ScrollSensitivity { get; set; } = 20f;

    /// <summary>The content's speed in canvas units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>Called with the normalised position when the content moved or a bound changed.</summary>
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    internal override void ReleaseEvents()
    {
        base.ReleaseEvents();
        OnValueChanged.Release();
    }

    /// <summary>
    /// Falls back to this object's own rectangle when Viewport is unset or no longer alive, so the
    /// bounds code has a rectangle to measure against.
    /// </summary>
    public RectTransform ViewRect => Alive(Viewport) ? Viewport : UIObjects.RectTransformOf(SceneObject);

    /// <summary>
    /// The axes are set one after the other, X first; each set refreshes the bounds and stops the
    /// speed of its axis if it moves the content.
    /// </summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>Stops any motion of the content.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    // ---- pointer ----

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        // A press alone catches gliding content, even if no drag follows.
        if (eventData.Button == InputButton.Left) Velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left || !IsActiveAndEnabled || !Alive(Content)) return;
        // Start values are kept for the whole drag, so each OnDrag computes from the same origin
        // and edge corrections do not build up from event to event.
        UpdateBounds();
        RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out _pointerStart);
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.Button != InputButton.Left || !IsActiveAndEnabled || !Alive(Content)) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out var pointer)) return;
        UpdateBounds();
        var position = _contentStart + (pointer - _pointerStart);
        // The bounds still describe the content where it is now, so the offset is asked for the
        // step from there to the wanted position.
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        // This puts the content exactly at the edge; the elastic case then gives back a damped
        // part of the overshoot. Offset points back inside, so subtracting RubberDelta, which has
        // its sign, moves outwards again.
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            var viewSize = _viewBounds.Size;
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, viewSize.X);
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, viewSize.Y);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button == InputButton.Left) _dragging = false;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !Alive(Content)) return;
        UpdateBounds();
        var delta = eventData.ScrollDelta;
        // Turning the wheel away shows what lies above, so the content moves down.
        delta.Y = -delta.Y;
        // With one axis enabled, the larger wheel component drives it, so a sideways wheel can
        // scroll a vertical list and an upright wheel a horizontal one.
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0f;
        }
        if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0f;
        }
        var position = Content.AnchoredPosition + delta * ScrollSensitivity;
        // Only Clamped is corrected here; an elastic overshoot from the wheel is left for
        // LateUpdate to spring back.
        if (MovementType == MovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentPosition(position);
        UpdateBounds();
    }

    // ---- motion ----

    protected override void LateUpdate()
    {
        if (!Alive(Content)) return;
        UpdateBounds();
        float dt = Time.UnscaledDeltaTime;
        // A zero delta asks how far the content already lies outside its edges.
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || Velocity != Vector2.Zero) && dt > 0f)
        {
            var position = Content.AnchoredPosition;
            var velocity = Velocity;
            for (int axis = 0; axis < 2; axis++)
            {
                float p = Get(position, axis);
                float v = Get(velocity, axis);
                float o = Get(offset, axis);
                if (MovementType == MovementType.Elastic && o != 0f)
                {
                    // The target p + o is the resting place at the edge. SmoothDamp updates v,
                    // which is stored in Velocity so that the next frame continues the same
                    // motion.
                    p = Mathf.SmoothDamp(p, p + o, ref v, Elasticity, float.PositiveInfinity, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                }
                else if (Inertia)
                {
                    // The power of dt makes the decay independent of frame rate: at 0.135, a speed
                    // of 1000 falls to 135 after one second, however many frames that takes.
                    // Speeds below 1 become zero so that the glide ends.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else
                {
                    v = 0f;
                }
                Set(ref position, axis, p);
                Set(ref velocity, axis, v);
            }
            Velocity = velocity;
            if (MovementType == MovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
            SetContentPosition(position);
        }
        if (_dragging && Inertia && dt > 0f)
        {
            // Measured before KeepPrevious overwrites the last position. The blend smooths uneven
            // pointer steps: at dt 0.02 the speed moves 20% of the way to the new reading, and
            // from 0.1 seconds up it takes the reading whole.
            var speed = (Content.AnchoredPosition - _previousPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, speed, Math.Min(dt * 10f, 1f));
        }
        // The motion above may have moved the content, so the bounds are measured again before the
        // comparison and before listeners read them.
        UpdateBounds();
        if (!_havePrevious || _viewBounds != _previousViewBounds || _contentBounds != _previousContentBounds || Content.AnchoredPosition != _previousPosition)
        {
            // The first pass after enabling only records a state. Recording comes after the call,
            // so a move a listener makes through the normalised position is taken in and does not
            // raise another call by itself.
            if (_havePrevious) OnValueChanged.Invoke(NormalizedPosition);
            KeepPrevious();
        }
    }

    protected override void OnEnable() => _havePrevious = false;

    protected override void OnDisable()
    {
        // Drag events still arriving after a disable are ignored until a new drag begins.
        _dragging = false;
        Velocity = Vector2.Zero;
    }

    void KeepPrevious()
    {
        _previousPosition = Alive(Content) ? Content.AnchoredPosition : Vector2.Zero;
        _previousViewBounds = _viewBounds;
        _previousContentBounds = _contentBounds;
        _havePrevious = true;
    }

    /// <summary>
    /// Restores the axes that may not scroll and skips the write when nothing changed. Callers must
    /// have checked that Content is alive.
    /// </summary>
    void SetContentPosition(Vector2 position)
    {
        var content = Content!;
        var current = content.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        if (position != current) content.AnchoredPosition = position;
    }

    // ---- bounds ----

    float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        float contentSize = Get(_contentBounds.Size, axis);
        float viewSize = Get(_viewBounds.Size, axis);
        float viewMin = Get(_viewBounds.Min, axis);
        float contentMin = Get(_contentBounds.Min, axis);
        // Nothing is hidden on this axis, so there is no range to divide by and the answer is one
        // end or the other.
        if (contentSize <= viewSize) return viewMin > contentMin ? 1f : 0f;
        // With a view from 0 to 100 and content from -50 to 250, 200 units are hidden and 50 of
        // them lie before the view, giving 0.25.
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    /// <summary>
    /// Inverts GetNormalizedPosition: for 0.25 with 200 hidden units, the content's low edge
    /// belongs 50 below the view's. The value is not clamped, and moves of 0.01 or less are
    /// dropped.
    /// </summary>
    void SetNormalizedPosition(float value, int axis)
    {
        if (!Alive(Content)) return;
        UpdateBounds();
        float hidden = Get(_contentBounds.Size, axis) - Get(_viewBounds.Size, axis);
        float wantedMin = Get(_viewBounds.Min, axis) - value * hidden;
        float move = wantedMin - Get(_contentBounds.Min, axis);
        var position = Content.AnchoredPosition;
        if (MathF.Abs(move) <= 0.01f) return;
        Set(ref position, axis, Get(position, axis) + move);
        Content.AnchoredPosition = position;
        var velocity = Velocity;
        Set(ref velocity, axis, 0f);
        Velocity = velocity;
        UpdateBounds();
    }

    /// <summary>The view's and the content's rectangles in the view's local units; content smaller than the view grows about its pivot.</summary>
    void UpdateBounds()
    {
        var view = ViewRect;
        var r = view.Rect;
        _viewBounds = new Bounds2(r.Position, r.Position + r.Size);
        if (!Alive(Content))
        {
            _contentBounds = default;
            return;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        Content.GetWorldCorners(corners);
        var toView = view.WorldToLocalMatrix;
        // Starting from infinities lets the first corner set both limits. The result is the
        // upright box around the content, even when it is rotated against the view.
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(corners[i], toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        var size = max - min;
        var viewSize = _viewBounds.Size;
        var pivot = Content.Pivot;
        for (int axis = 0; axis < 2; axis++)
        {
            float short_ = Get(viewSize, axis) - Get(size, axis);
            if (short_ <= 0f) continue;
            // A view of 100 and content of 60 leave 40 to share out: pivot 1 puts it all below
            // min, pivot 0.5 puts 20 on each side. CalculateOffset then holds short content
            // against the side its pivot names.
            Set(ref min, axis, Get(min, axis) - short_ * Get(pivot, axis));
            Set(ref max, axis, Get(max, axis) + short_ * (1f - Get(pivot, axis)));
        }
        _contentBounds = new Bounds2(min, max);
    }

    /// <summary>How far the content, moved by delta, must move back to stay within its edges (zero when unrestricted).</summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted) return offset;
        var min = _contentBounds.Min;
        var max = _contentBounds.Max;
        if (Horizontal)
        {
            min.X += delta.X;
            max.X += delta.X;
            // UpdateBounds makes the content at least as large as the view, so a gap can open on
            // one side at a time and one branch is enough.
            if (min.X > _viewBounds.Min.X) offset.X = _viewBounds.Min.X - min.X;
            else if (max.X < _viewBounds.Max.X) offset.X = _viewBounds.Max.X - max.X;
        }
        if (Vertical)
        {
            min.Y += delta.Y;
            max.Y += delta.Y;
            if (max.Y < _viewBounds.Max.Y) offset.Y = _viewBounds.Max.Y - max.Y;
            else if (min.Y > _viewBounds.Min.Y) offset.Y = _viewBounds.Min.Y - min.Y;
        }
        return offset;
    }

    /// <summary>How much of an overshoot a drag shows: less and less the further it is pulled.</summary>
    static float RubberDelta(float overStretching, float viewSize)
    {
        if (viewSize <= 0f) return 0f;
        // The result approaches viewSize but does not reach it: a pull of 100 in a view of 200
        // gives (1 - 1 / 1.275) * 200, about 43.
        return (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);
    }

    static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }

    /// <summary>
    /// LateUpdate relies on the generated equality, which compares both corners exactly.
    /// </summary>
    readonly record struct Bounds2(Vector2 Min, Vector2 Max)
    {
        public Vector2 Size => Max - Min;
    }
}
