using Engine;

public sealed partial class UIManager
{
    Camera? uiCamera;

    /// <summary>The camera that renders the UI root.</summary>
    public Camera? UICamera => uiCamera;

    public bool Init(Camera camera)
    {
        uiCamera = camera;
        MakeCachedRoot(Transform);
        return true;
    }

    /// <summary>Re-applies the localised texts under a transform.</summary>
    public void UpdateLocalization(Transform? transform)
    {
    }
}
