using System.Numerics;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// The root of a tree of UI elements. A canvas that is not in world space takes a rectangle of
/// <see cref="ReferenceHeight"/> units high (the width follows the screen's or the camera's aspect), so the
/// 1920 x 1080 reference layout scales to the window by height. Under the UI camera (orthographic, size
/// <see cref="UICameraOrthographicSize"/>) one canvas unit is <see cref="UIWorldScale"/> world units.
/// Elements draw depth first in sibling order: a later sibling draws over an earlier one and over its parent.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;

    /// <summary>World units per canvas unit under the UI camera.</summary>
    public const float UIWorldScale = 0.01f;

    /// <summary>Half the height of the UI camera's view in world units: 1080 canvas units at <see cref="UIWorldScale"/>.</summary>
    public const float UICameraOrthographicSize = 5.4f;

    /// <summary>Sprite pixels per canvas unit at a sprite's pixels-per-unit of 100.</summary>
    public const float ReferencePixelsPerUnit = 100f;

    RectTransform? _rectTransform;
    internal int EnableOrder;

    // The nearest enabled canvas above and the topmost one, as of the registry's tree version.
    Canvas? _parent;
    Canvas? _root;
    int _treeVersion;

    /// <summary>Set while the draw list holds this root canvas's part as out of date.</summary>
    internal bool DrawListDirty;

    /// <summary>Rises each time the draw list walks this root canvas; its span's index in the list.</summary>
    internal int ListWalk;
    internal int ListIndex = -1;

    [field: Serialized]
    public RenderMode RenderMode
    {
        get => field;
        set
        {
            if (field == value) return;
            field = value;
            DriveIfRunning();
        }
    }

    /// <summary>The camera a camera-space canvas fills and is drawn by; for a world-space canvas the camera its pointer events come through.</summary>
    [field: Serialized]
    public Camera? WorldCamera
    {
        get => field;
        set
        {
            field = value;
            DriveIfRunning();
        }
    }

    /// <summary>Distance of a camera-space canvas from its camera, along the view.</summary>
    [field: Serialized]
    public float PlaneDistance
    {
        get => field;
        set
        {
            field = value;
            DriveIfRunning();
        }
    } = 100f;

    /// <summary>Among canvases drawn at the same stage, a higher order draws later (on top).</summary>
    [field: Serialized]
    public int SortingOrder { get; set; }

    /// <summary>Screen pixels per canvas unit (1 for a world-space canvas).</summary>
    public float ScaleFactor { get; private set; } = 1f;

    public RectTransform RectTransform => _rectTransform is { IsAlive: true } rt && rt == Transform ? rt : _rectTransform = UIObjects.RectTransformOf(SceneObject);

    /// <summary>True when no enabled canvas lies above this one.</summary>
    public bool IsRootCanvas => ParentCanvas() is null;

    /// <summary>The topmost enabled canvas of this canvas's tree (this one when it is a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            RefreshTree();
            return _root!;
        }
    }

    /// <summary>
    /// The camera through which screen points reach this canvas: none for an overlay (and for a camera-space
    /// canvas without a camera, which draws as an overlay); for a world-space canvas its camera, else the main camera.
    /// </summary>
    public Camera? EventCamera
    {
        get
        {
            var root = RootCanvas;
            return root.RenderMode switch
            {
                RenderMode.ScreenSpaceCamera => Alive(root.WorldCamera) ? root.WorldCamera : null,
                RenderMode.WorldSpace => Alive(root.WorldCamera) ? root.WorldCamera : Camera.Main,
                _ => null,
            };
        }
    }

    /// <summary>True when this root draws over every camera in screen pixels.</summary>
    internal bool DrawsAsOverlay => RenderMode == RenderMode.ScreenSpaceOverlay || (RenderMode == RenderMode.ScreenSpaceCamera && !Alive(WorldCamera));

    Canvas? ParentCanvas()
    {
        RefreshTree();
        return _parent;
    }

    /// <summary>Finds the parent and root canvases again when a canvas was enabled or disabled or canvas parts changed parent since the last look.</summary>
    void RefreshTree()
    {
        var registry = SceneObject.Host.Canvases.Registry;
        if (_root is not null && _treeVersion == registry.TreeVersion) return;
        _parent = FindParentCanvas();
        var root = this;
        for (var c = _parent; c is not null; c = c.FindParentCanvas()) root = c;
        _root = root;
        _treeVersion = registry.TreeVersion;
    }

    Canvas? FindParentCanvas()
    {
        for (var t = Transform._parent; t is not null; t = t._parent)
        {
            var components = t.SceneObject._components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Canvas { IsRunning: true } canvas) return canvas;
            }
        }
        return null;
    }

    protected override void OnEnable()
    {
        var host = SceneObject.Host;
        var registry = host.Canvases.Registry;
        EnableOrder = ++registry.Version;
        registry.TreeVersion++;
        registry.Canvases.Add(this);
        DriveRoot();
    }

    protected override void OnDisable()
    {
        var registry = SceneObject.Host.Canvases.Registry;
        registry.Canvases.Remove(this);
        registry.Version++;
        registry.TreeVersion++;
    }

    void DriveIfRunning()
    {
        if (IsRunning) DriveRoot();
    }

    /// <summary>
    /// Fits a root canvas that is not in world space to the screen or to its camera: size, pose and scale.
    /// Nothing is written when nothing changed.
    /// </summary>
    internal void DriveRoot()
    {
        if (RenderMode == RenderMode.WorldSpace || !IsRootCanvas) return;
        var rt = RectTransform;
        Vector3 position;
        Quaternion rotation;
        float worldScale;
        float pixelsHigh;
        float pixelsWide;
        if (DrawsAsOverlay)
        {
            pixelsWide = Screen.Width;
            pixelsHigh = Screen.Height;
            if (pixelsHigh <= 0f || pixelsWide <= 0f) return;
            ScaleFactor = pixelsHigh / ReferenceHeight;
            position = new Vector3(pixelsWide * 0.5f, pixelsHigh * 0.5f, 0f);
            rotation = Quaternion.Identity;
            worldScale = ScaleFactor;
        }
        else
        {
            var camera = WorldCamera!;
            var pixels = camera.PixelRect;
            pixelsWide = pixels.Width;
            pixelsHigh = pixels.Height;
            if (pixelsHigh <= 0f || pixelsWide <= 0f) return;
            ScaleFactor = pixelsHigh / ReferenceHeight;
            float distance = PlaneDistance;
            float worldHeight = camera.ViewHeightAt(distance);
            var cameraTransform = camera.Transform;
            rotation = cameraTransform.Rotation;
            position = cameraTransform.Position + Vector3.Transform(Vectors.Forward, rotation) * distance;
            worldScale = worldHeight / ReferenceHeight;
        }

        var size = new Vector2(pixelsWide / ScaleFactor, pixelsHigh / ScaleFactor);
        rt.SetFields(rt.AnchorMin, rt.AnchorMax, rt.AnchoredPosition, size, new Vector2(0.5f, 0.5f));
        SetWorldPose(rt, position, rotation, worldScale);
    }

    static void SetWorldPose(Transform t, Vector3 position, Quaternion rotation, float scale)
    {
        Vector3 localPosition = position;
        Quaternion localRotation = rotation;
        var localScale = new Vector3(scale, scale, scale);
        if (t._parent is { } parent)
        {
            localPosition = Vector3.Transform(position, parent.WorldToLocalMatrix);
            localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
            var parentScale = parent.LossyScale;
            localScale = new Vector3(Divide(scale, parentScale.X), Divide(scale, parentScale.Y), Divide(scale, parentScale.Z));
        }
        if (t.LocalRotation != localRotation) t.LocalRotation = localRotation;
        if (t.LocalScale != localScale) t.LocalScale = localScale;
        if (t.LocalPosition != localPosition) t.LocalPosition = localPosition;
    }

    static float Divide(float value, float by) => by == 0f ? value : value / by;
}
