using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Turns the frame's mouse and touch input into UI events, at the start of each frame after the input is read.
/// It lives on a scene object (by convention "EventSystem"); with none enabled there are no pointer events, and
/// of several the first enabled one works. It also keeps the selected object.
/// </summary>
public sealed class EventSystem : Component
{
    /// <summary>A press moves this far (in canvas reference units) before it becomes a drag.</summary>
    public const float DragThresholdReferenceUnits = 10f;

    readonly UIRaycaster _raycaster = new();
    PointerInput? _input;
    BaseEventData? _selectionData;
    SceneObject? _selected;
    bool _selecting;

    /// <summary>The event system that delivers events: the first one enabled, or null.</summary>
    public static EventSystem? Current
    {
        get
        {
            var list = EngineHost.Current?.Canvases.Registry.EventSystems;
            return list is { Count: > 0 } ? list[0] : null;
        }
    }

    /// <summary>The selected object (a control that was pressed, or one set by code), or null.</summary>
    public SceneObject? CurrentSelectedObject => Alive(_selected) ? _selected : null;

    /// <summary>The drag threshold in screen pixels at the current screen height.</summary>
    public float PixelDragThreshold => DragThresholdReferenceUnits * Math.Max(Screen.Height, 1) / Canvas.ReferenceHeight;

    internal PointerInput Input => _input ??= new PointerInput(this);

    /// <summary>Selects obj (null clears the selection): the old selection gets its deselect event, then obj its select event.</summary>
    public void SetSelectedObject(SceneObject? obj) => SetSelectedObject(obj, null);

    internal void SetSelectedObject(SceneObject? obj, BaseEventData? data)
    {
        if (_selecting)
        {
            Log.Error("Attempting to select " + (obj?.Name ?? "nothing") + " while already selecting an object.");
            return;
        }
        var old = CurrentSelectedObject;
        if (obj == old) return;
        data ??= _selectionData ??= new BaseEventData(this);
        data.Reset();
        _selecting = true;
        try
        {
            ExecuteEvents.Execute(old, data, ExecuteEvents.Deselect);
            _selected = obj;
            ExecuteEvents.Execute(obj, data, ExecuteEvents.Select);
        }
        finally
        {
            _selecting = false;
        }
    }

    /// <summary>True when the pointer (the left mouse button's pointer by default, or a finger id) is over a UI element.</summary>
    public bool IsPointerOverUI(int pointerId = PointerEventData.MouseLeftId) => Input.IsOver(pointerId);

    /// <summary>Fills results (cleared first) with the UI elements under a screen point, topmost first.</summary>
    public void RaycastAll(Vector2 screenPosition, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        _raycaster.RaycastAll(screenPosition, results, SceneObject.Host.Canvases.DrawList);
    }

    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results) => RaycastAll(eventData.Position, results);

    protected override void OnEnable()
    {
        var host = SceneObject.Host;
        host.Canvases.Registry.EventSystems.Add(this);
    }

    protected override void OnDisable()
    {
        SceneObject.Host.Canvases.Registry.EventSystems.Remove(this);
        _input?.ReleaseAll();
        SetSelectedObject(null);
    }
}

/// <summary>The UI's step of the input phase: the current event system turns the frame's input into events.</summary>
internal sealed class UIInputSystem : IEngineSystem
{
    readonly EngineHost _host;

    internal UIInputSystem(EngineHost host)
    {
        _host = host;
    }

    public void RunPhase(FramePhase phase)
    {
        if (EventSystem.Current is not { } eventSystem) return;
        // The window may have changed size since the last layout.
        _host.Canvases.DriveRoots();
        eventSystem.Input.Process(_host.Input);
    }
}
