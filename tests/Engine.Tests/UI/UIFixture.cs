using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Builds canvases and elements and drives the pointer on a test host.</summary>
internal static class UI
{
    internal static Canvas OverlayCanvas(string name = "Canvas")
    {
        var obj = new SceneObject(name);
        obj.AddComponent<RectTransform>();
        return obj.AddComponent<Canvas>();
    }

    /// <summary>An orthographic UI camera (size 5.4) at the origin looking along +z, and a camera-space canvas on it.</summary>
    internal static Canvas CameraCanvas(out Camera camera, float planeDistance = 100f)
    {
        var cameraObject = new SceneObject("UICamera");
        camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = Canvas.UICameraOrthographicSize;
        var canvasObject = new SceneObject("UIRoot");
        canvasObject.AddComponent<RectTransform>();
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.PlaneDistance = planeDistance;
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        return canvas;
    }

    /// <summary>An element under parent with the given anchors, pivot, anchored position and size delta.</summary>
    internal static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchored, Vector2 sizeDelta)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        var rect = obj.AddComponent<RectTransform>();
        rect.SetFields(anchorMin, anchorMax, anchored, sizeDelta, pivot);
        return rect;
    }

    /// <summary>A centred element of the given size at position (its pivot's offset from the parent's centre).</summary>
    internal static RectTransform Box(string name, Transform parent, Vector2 position, Vector2 size) =>
        Rect(name, parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, size);

    internal static T Add<T>(RectTransform rect) where T : Component, new() => rect.SceneObject.AddComponent<T>();

    internal static EventSystem EventSystem()
    {
        var obj = new SceneObject("EventSystem");
        return obj.AddComponent<EventSystem>();
    }

    /// <summary>The screen point at a canvas position measured from the canvas centre (overlay canvas on a 1920 x 1080 screen).</summary>
    internal static Vector2 Screen(float x, float y) => new(960f + x, 540f + y);
}

/// <summary>A component that writes the pointer events it gets to the journal as "name.Event".</summary>
internal sealed class PointerProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public bool LeftHeldAtDown;

    void Write(string what) => Journal.Write(SceneObject.Name + "." + what);

    public void OnPointerDown(PointerEventData eventData)
    {
        LeftHeldAtDown = Input.GetMouseButton(0);
        Write("Down");
    }

    public void OnPointerUp(PointerEventData eventData) => Write("Up");
    public void OnPointerClick(PointerEventData eventData) => Write("Click");
    public void OnPointerEnter(PointerEventData eventData) => Write("Enter");
    public void OnPointerExit(PointerEventData eventData) => Write("Exit");
    public void OnBeginDrag(PointerEventData eventData) => Write("BeginDrag");
    public void OnDrag(PointerEventData eventData) => Write("Drag");
    public void OnEndDrag(PointerEventData eventData) => Write("EndDrag");
    public void OnScroll(PointerEventData eventData) => Write("Scroll");
}
