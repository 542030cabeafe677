/*
 * Turns an input state into UI events through one PointerEventData record per finger or mouse
 * button, kept in _pointers between frames. Process handles the touches and then the mouse: a
 * pointer gets its raycast hit first, and the press, move and drag steps then read that hit and
 * send events through ExecuteEvents. The press step has to run before the drag step, because it
 * sets or clears the drag target and press position that the drag step tests. A finger's record
 * goes back to _spare at lift-off, while the mouse records stay until ReleaseAll empties the
 * table.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The pointer rules of an event system, run once per frame: the three mouse buttons (hovering with enter and
/// exit as the mouse moves) and every touch (entering at touch-down, leaving at lift-off). A press goes down on
/// the topmost element, its release goes to the element pressed, a click needs the release over that element;
/// moving beyond the drag threshold starts a drag, which cancels the pending click.
/// </summary>
internal sealed class PointerInput
{
    /// <summary>Two presses on the same object within this many seconds count as a double click.</summary>
    const float DoubleClickTime = 0.3f;

    readonly EventSystem _eventSystem;
    readonly List<RaycastResult> _hits = new();
    /// <summary>
    /// Keyed by pointer id: the negative mouse ids share the table with finger ids, so loops meant
    /// for touches must skip ids below zero.
    /// </summary>
    readonly Dictionary<int, PointerEventData> _pointers = new();
    /// <summary>
    /// Holds only cleared records; both places that push here call Clear first, and Rent relies on
    /// it.
    /// </summary>
    readonly Stack<PointerEventData> _spare = new();
    readonly List<int> _lostTouches = new();

    internal PointerInput(EventSystem eventSystem)
    {
        _eventSystem = eventSystem;
    }

    /// <summary>
    /// A finger that is not down has no record, so the answer for it is false.
    /// </summary>
    internal bool IsOver(int pointerId) => _pointers.TryGetValue(pointerId, out var data) && Object.Alive(data.PointerEnter);

    internal void Process(InputState input)
    {
        ProcessTouches(input);
        ProcessMouse(input);
    }

    // ---- touches ----

    void ProcessTouches(InputState input)
    {
        int count = input.TouchCount;
        for (int i = 0; i < count; i++)
        {
            var touch = input.GetTouch(i);
            bool pressed = touch.Phase == TouchPhase.Began;
            bool released = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            // A finger without a record is treated as newly pressed even if its Began phase was
            // never seen; if its first sighting is already an end, there is nothing to release.
            if (!_pointers.TryGetValue(touch.FingerId, out var data))
            {
                if (released) continue;
                data = Rent(touch.FingerId, InputButton.Left, touch.Position);
                pressed = true;
            }
            data.Reset();
            // Must be computed before Position is overwritten, since the record still holds last
            // frame's position here.
            data.Delta = pressed ? Vector2.Zero : touch.Position - data.Position;
            data.Position = touch.Position;
            data.ScrollDelta = Vector2.Zero;
            Raycast(data);
            ProcessPress(data, pressed, released, touch: true);
            if (released)
            {
                // The release has already ended any drag and hover, so the move and drag steps are
                // skipped; running the move step would enter the object again.
                Return(data);
                continue;
            }
            ProcessMove(data);
            ProcessDrag(data);
        }

        // A finger that vanished without an end is released where it was last seen.
        _lostTouches.Clear();
        // Ids are gathered first because Return removes entries from the dictionary being
        // enumerated.
        foreach (var (id, data) in _pointers)
        {
            if (id >= 0 && !HasTouch(input, id)) _lostTouches.Add(id);
        }
        foreach (int id in _lostTouches)
        {
            var data = _pointers[id];
            data.Reset();
            data.Delta = Vector2.Zero;
            Raycast(data);
            ProcessPress(data, false, true, touch: true);
            Return(data);
        }
    }

    static bool HasTouch(InputState input, int fingerId)
    {
        for (int i = 0; i < input.TouchCount; i++)
        {
            if (input.GetTouch(i).FingerId == fingerId) return true;
        }
        return false;
    }

    // ---- mouse ----

    void ProcessMouse(InputState input)
    {
        var position = input.MousePosition;
        // On first use the record is rented at the current position, so the first Delta is zero
        // rather than a jump from the origin.
        var left = Mouse(PointerEventData.MouseLeftId, InputButton.Left, position);
        left.Reset();
        left.Delta = position - left.Position;
        left.Position = position;
        left.ScrollDelta = input.ScrollDelta;
        Raycast(left);

        var right = Mouse(PointerEventData.MouseRightId, InputButton.Right, position);
        var middle = Mouse(PointerEventData.MouseMiddleId, InputButton.Middle, position);
        // Copied before the left button's press step, which zeroes left.Delta; a right or middle
        // drag in the same frame still sees the movement. One raycast serves all three buttons.
        CopyPointer(left, right);
        CopyPointer(left, middle);

        ProcessPress(left, input.GetMouseButtonDown(0), input.GetMouseButtonUp(0), touch: false);
        // Only the left record carries the mouse's hover; moving the other two as well would send
        // each enter and exit three times.
        ProcessMove(left);
        ProcessDrag(left);
        ProcessPress(right, input.GetMouseButtonDown(1), input.GetMouseButtonUp(1), touch: false);
        ProcessDrag(right);
        ProcessPress(middle, input.GetMouseButtonDown(2), input.GetMouseButtonUp(2), touch: false);
        ProcessDrag(middle);

        if (left.IsScrolling) ExecuteEvents.ExecuteHierarchy(left.PointerCurrentRaycast.Object, left, ExecuteEvents.Scroll);
    }

    PointerEventData Mouse(int id, InputButton button, Vector2 position) =>
        _pointers.TryGetValue(id, out var data) ? data : Rent(id, button, position);

    static void CopyPointer(PointerEventData from, PointerEventData to)
    {
        to.Reset();
        to.Delta = from.Delta;
        to.Position = from.Position;
        to.ScrollDelta = Vector2.Zero;
        to.PointerCurrentRaycast = from.PointerCurrentRaycast;
    }

    // ---- the rules ----

    void Raycast(PointerEventData data)
    {
        _eventSystem.RaycastAll(data.Position, _hits);
        // The first hit is taken as the topmost, so this relies on the order RaycastAll leaves in
        // the list. With no hit, the default result has a null Object.
        data.PointerCurrentRaycast = _hits.Count > 0 ? _hits[0] : default;
        _hits.Clear();
    }

    /// <summary>
    /// Pressed and released may both be true in one frame; the press is handled first, so a quick
    /// tap still gives down, up and click.
    /// </summary>
    void ProcessPress(PointerEventData data, bool pressed, bool released, bool touch)
    {
        var current = data.PointerCurrentRaycast.Object;
        if (pressed)
        {
            data.EligibleForClick = true;
            // With no movement, ProcessDrag returns early, so a drag cannot begin in the frame of
            // the press.
            data.Delta = Vector2.Zero;
            data.Dragging = false;
            data.UseDragThreshold = true;
            data.PressPosition = data.Position;
            data.PointerPressRaycast = data.PointerCurrentRaycast;

            // Runs before PointerDown, so a selection made by a down handler is not cleared again.
            DeselectIfSelectionChanged(current, data);
            if (touch && data.PointerEnter != current) HandleEnterAndExit(data, current);

            // Falls back to the click handler, so an element that handles clicks but not presses
            // is still recorded as pressed and can pass the click test on release.
            var pressedObject = ExecuteEvents.ExecuteHierarchy(current, data, ExecuteEvents.PointerDown)
                ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
            float now = Time.UnscaledTime;
            // LastPress holds the previous object because the release calls SetPress(null). Each
            // press restarts the window: mouse presses on one object at 10.0, 10.2 and 10.4
            // seconds count 1, 2 and 3, and one at 10.8 starts again at 1.
            if (pressedObject is not null && pressedObject == data.LastPress && now - data.ClickTime < DoubleClickTime) data.ClickCount++;
            else data.ClickCount = 1;
            data.ClickTime = now;
            data.SetPress(pressedObject);
            data.RawPointerPress = current;
            data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(current);
            // Sent at press time, after UseDragThreshold was set back to true, so a handler can
            // turn the threshold off for this press alone.
            if (data.PointerDrag is not null) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDrag);
        }

        if (released)
        {
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUp);
            // Compares handlers rather than raw hits: pressing a button's label and releasing over
            // its icon finds the same button, so it clicks.
            var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
            if (data.PointerPress is not null && data.PointerPress == clickHandler && data.EligibleForClick)
            {
                ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerClick);
            }
            data.EligibleForClick = false;
            data.SetPress(null);
            data.RawPointerPress = null;
            if (data.PointerDrag is not null && data.Dragging) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDrag);
            data.Dragging = false;
            data.PointerDrag = null;
            if (touch) HandleEnterAndExit(data, null);
            else if (data.Button == InputButton.Left && current != data.PointerEnter) HandleEnterAndExit(data, current);
        }
    }

    void ProcessMove(PointerEventData data) => HandleEnterAndExit(data, data.PointerCurrentRaycast.Object);

    void ProcessDrag(PointerEventData data)
    {
        if (data.PointerDrag is null || !data.IsPointerMoving) return;
        if (!data.Dragging && ShouldStartDrag(data))
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDrag);
            data.Dragging = true;
            data.EligibleForClick = false;
        }
        if (!data.Dragging) return;
        // When the drag belongs to another object, such as a scroll view around a pressed button,
        // the button gets its PointerUp now and the press is dropped, so the later release does
        // not reach it.
        if (data.PointerPress != data.PointerDrag)
        {
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUp);
            data.SetPress(null);
            data.RawPointerPress = null;
        }
        ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.Drag);
    }

    bool ShouldStartDrag(PointerEventData data)
    {
        if (!data.UseDragThreshold) return true;
        float threshold = _eventSystem.PixelDragThreshold;
        // Measures the whole distance from the press point, not this frame's step, and compares
        // squares to avoid a root. With a threshold of 10, a move of (6, 8) gives 36 + 64 = 100
        // and starts the drag.
        return (data.PressPosition - data.Position).LengthSquared() >= threshold * threshold;
    }

    void DeselectIfSelectionChanged(SceneObject? current, BaseEventData data)
    {
        var selectHandler = ExecuteEvents.GetEventHandler<ISelectHandler>(current);
        // Pressing where nothing is selectable gives a null handler, which clears an existing
        // selection. This only deselects; the pressed object is not selected here.
        if (selectHandler != _eventSystem.CurrentSelectedObject) _eventSystem.SetSelectedObject(null, data);
    }

    /// <summary>
    /// Moves the pointer's hover to target: exit events for the objects left (from the old one up to the common
    /// parent), enter events for the objects entered (from target up to the common parent).
    /// </summary>
    static void HandleEnterAndExit(PointerEventData data, SceneObject? target)
    {
        if (!Object.Alive(data.PointerEnter)) data.PointerEnter = null;
        // Without a live old object or a target there is no pair of parent chains to compare, so
        // the exits come from the Hovered list instead.
        if (target is null || data.PointerEnter is null)
        {
            var hovered = data.Hovered;
            for (int i = 0; i < hovered.Count; i++) ExecuteEvents.Execute(hovered[i], data, ExecuteEvents.PointerExit);
            hovered.Clear();
            if (target is null)
            {
                data.PointerEnter = null;
                return;
            }
        }
        if (data.PointerEnter == target) return;

        // Objects at or above the common one get no event: moving from A to its sibling B under P
        // exits A and enters B, while P stays hovered. If nothing is shared, common is null and
        // both walks run up to the root.
        var common = CommonRoot(data.PointerEnter, target);
        if (data.PointerEnter is not null)
        {
            for (var t = data.PointerEnter.Transform; t is not null && t.SceneObject != common; t = t._parent)
            {
                ExecuteEvents.Execute(t.SceneObject, data, ExecuteEvents.PointerExit);
                data.Hovered.Remove(t.SceneObject);
            }
        }
        data.PointerEnter = target;
        for (var t = target.Transform; t is not null && t.SceneObject != common; t = t._parent)
        {
            ExecuteEvents.Execute(t.SceneObject, data, ExecuteEvents.PointerEnter);
            data.Hovered.Add(t.SceneObject);
        }
    }

    /// <summary>
    /// Finds the nearest shared ancestor, counting a and b themselves, because the outer walk
    /// climbs from a and stops at its first match.
    /// </summary>
    static SceneObject? CommonRoot(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null) return null;
        for (var ta = a.Transform; ta is not null; ta = ta._parent)
        {
            for (var tb = b.Transform; tb is not null; tb = tb._parent)
            {
                if (ta == tb) return ta.SceneObject;
            }
        }
        return null;
    }

    /// <summary>The event system stops: every pointer leaves what it hovers and its press ends without a click.</summary>
    internal void ReleaseAll()
    {
        foreach (var data in _pointers.Values)
        {
            if (data.PointerPress is not null) ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUp);
            if (data.PointerDrag is not null && data.Dragging) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDrag);
            HandleEnterAndExit(data, null);
            data.Clear();
            // Return is not used here because it would remove entries during the enumeration; the
            // table is emptied after the loop.
            _spare.Push(data);
        }
        _pointers.Clear();
    }

    // ---- pointer records ----

    PointerEventData Rent(int id, InputButton button, Vector2 position)
    {
        var data = _spare.Count > 0 ? _spare.Pop() : new PointerEventData(_eventSystem);
        data.PointerId = id;
        data.Button = button;
        data.Position = position;
        _pointers[id] = data;
        return data;
    }

    void Return(PointerEventData data)
    {
        // Must come before Clear, which sets PointerId to 0; the other order would remove finger
        // 0's entry instead of this one.
        _pointers.Remove(data.PointerId);
        data.Clear();
        _spare.Push(data);
    }
}
