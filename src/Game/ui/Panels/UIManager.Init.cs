using System.Numerics;
using Engine;
using Engine.UI;

public sealed partial class UIManager
{
    /// <summary>The root canvas (set in the template).</summary>
    public Canvas? canvas;

    /// <summary>The material of images that look disabled (set in the template).</summary>
    public Material? ImageGrayMat;

    Camera? uiCamera;
    RectTransform? canvasRect;

    /// <summary>The camera that renders the UI root.</summary>
    public Camera? UICamera => uiCamera;

    /// <summary>The canvas fills the UI camera's view, its rectangle is kept, and the hidden "CachedRoot" is made under it.</summary>
    public bool Init(Camera camera)
    {
        uiCamera = camera;
        // The package has no material assets: a template without a gray material gets the grayscale one.
        if (!Alive(ImageGrayMat))
        {
            ImageGrayMat = new Material("UIGray");
            ImageGrayMat.SetFloat(Graphic.GrayscaleProperty, 1f);
        }
        if (Alive(canvas))
        {
            canvas.WorldCamera = camera;
            canvas.RenderMode = RenderMode.ScreenSpaceCamera;
            canvasRect = canvas.RectTransform;
            MakeCachedRoot(canvas.Transform);
        }
        else
        {
            Log.Error("UIManager has no canvas: " + SceneObject.Name);
            MakeCachedRoot(Transform);
        }
        return true;
    }

    /// <summary>From here on the canvas stays where the camera put it, in world space.</summary>
    protected override void Start()
    {
        if (Alive(canvas)) canvas.RenderMode = RenderMode.WorldSpace;
    }

    public RectTransform? GetCanvasRect() => canvasRect;

    public float GetCanvasWidth() => Alive(canvasRect) ? canvasRect.Rect.Width : 0f;

    public float GetCanvasHeight() => Alive(canvasRect) ? canvasRect.Rect.Height : 0f;

    /// <summary>A world point in canvas-centred UI units (x right, y up); zero without a main camera.</summary>
    public Vector2 WorldToScreenPoint(Vector3 position)
    {
        var main = Camera.Main;
        int w = Screen.Width;
        int h = Screen.Height;
        if (main is null || w <= 0 || h <= 0) return Vector2.Zero;
        var s = main.WorldToScreenPoint(position);
        return new Vector2((s.X - w * 0.5f) / w * GetCanvasWidth(), (s.Y - h * 0.5f) / h * GetCanvasHeight());
    }

    /// <summary>Screen pixels of a UI element's world position as the UI camera sees it.</summary>
    public Vector2 UIPositionToScreenPos(Vector3 position)
    {
        if (!Alive(uiCamera)) return Vector2.Zero;
        var s = uiCamera.WorldToScreenPoint(position);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Re-applies the localised texts of the active label components under a transform.</summary>
    public void UpdateLocalization(Transform? transform)
    {
        if (transform is null || !Alive(transform)) return;
        foreach (var texts in transform.SceneObject.GetComponentsInChildren<SetLocalizationText>())
        {
            if (texts.IsActiveAndEnabled) texts.Apply();
        }
        foreach (var texts in transform.SceneObject.GetComponentsInChildren<SetLocalizationRichText>())
        {
            if (texts.IsActiveAndEnabled) texts.Apply();
        }
    }
}
