using System.Numerics;

namespace Engine.UI;

/// <summary>The mouse button behind a pointer event (touches count as the left button).</summary>
public enum InputButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}

/// <summary>What every UI event carries: the event system and whether a handler used the event.</summary>
public class BaseEventData
{
    internal BaseEventData(EventSystem eventSystem)
    {
        EventSystem = eventSystem;
    }

    public EventSystem EventSystem { get; }

    /// <summary>The event system's selected object.</summary>
    public SceneObject? SelectedObject => EventSystem.CurrentSelectedObject;

    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;
}

/// <summary>
/// One pointer's state, kept from frame to frame: a mouse button (ids -1 left, -2 right, -3 middle) or a finger
/// (its finger id). Positions are screen pixels from the lower-left corner.
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    public const int MouseLeftId = -1;
    public const int MouseRightId = -2;
    public const int MouseMiddleId = -3;

    internal PointerEventData(EventSystem eventSystem) : base(eventSystem)
    {
    }

    public int PointerId { get; internal set; }

    public InputButton Button { get; internal set; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The object the pointer is over (the topmost hit), for enter and exit.</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>The object that took the current press (it gets the release and, if still eligible, the click).</summary>
    public SceneObject? PointerPress { get; private set; }

    /// <summary>The object that took the press before the current one.</summary>
    public SceneObject? LastPress { get; private set; }

    /// <summary>The object the press went down on, whether or not it handles presses.</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    /// <summary>The object that takes drag events for the current press.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The objects the pointer is over, from the entered one upwards.</summary>
    public List<SceneObject> Hovered { get; } = new();

    public RaycastResult PointerCurrentRaycast { get; internal set; }

    public RaycastResult PointerPressRaycast { get; internal set; }

    /// <summary>Whether releasing now would click (cleared once the press turns into a drag).</summary>
    public bool EligibleForClick { get; set; }

    public bool Dragging { get; set; }

    /// <summary>Whether a drag waits for the pointer to move beyond the threshold (a handler may clear it when the press starts).</summary>
    public bool UseDragThreshold { get; set; } = true;

    public int ClickCount { get; set; }

    /// <summary>Unscaled time of the last press.</summary>
    public float ClickTime { get; set; }

    public bool IsPointerMoving => Delta.LengthSquared() > 0f;

    public bool IsScrolling => ScrollDelta.LengthSquared() > 0f;

    /// <summary>The camera the current hit came through (none over an overlay canvas).</summary>
    public Camera? EnterEventCamera => PointerCurrentRaycast.EventCamera;

    /// <summary>The camera the press went down through.</summary>
    public Camera? PressEventCamera => PointerPressRaycast.EventCamera;

    internal void SetPress(SceneObject? pressed)
    {
        if (pressed == PointerPress) return;
        LastPress = PointerPress;
        PointerPress = pressed;
    }

    /// <summary>Forgets everything, for reuse by another pointer.</summary>
    internal void Clear()
    {
        Reset();
        PointerId = 0;
        Button = InputButton.Left;
        Position = Delta = PressPosition = ScrollDelta = Vector2.Zero;
        PointerEnter = RawPointerPress = PointerDrag = PointerPress = LastPress = null;
        Hovered.Clear();
        PointerCurrentRaycast = PointerPressRaycast = default;
        EligibleForClick = Dragging = false;
        UseDragThreshold = true;
        ClickCount = 0;
        ClickTime = 0f;
    }
}

/// <summary>One hit of a pointer ray: the element, its canvas and camera, and where and how deep it was hit.</summary>
public struct RaycastResult
{
    public SceneObject? Object;
    public Graphic? Graphic;
    public Canvas? Canvas;
    public Camera? EventCamera;

    /// <summary>Distance along the ray from the camera (0 on an overlay canvas).</summary>
    public float Distance;

    public Vector2 ScreenPosition;
    public Vector3 WorldPosition;

    /// <summary>The graphic's place in its canvas's drawing order.</summary>
    public int Depth;

    public readonly bool IsValid => Object is not null;
}
