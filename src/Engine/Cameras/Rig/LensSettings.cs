namespace Engine;

/// <summary>What a virtual camera hands the real camera besides its pose.</summary>
[Serializable]
public struct LensSettings
{
    public bool Orthographic;
    public float OrthographicSize;
    public float FieldOfView;
    public float NearClipPlane;
    public float FarClipPlane;

    public static LensSettings Default => new()
    {
        Orthographic = false,
        OrthographicSize = 5f,
        FieldOfView = 60f,
        NearClipPlane = 0.3f,
        FarClipPlane = 1000f,
    };

    /// <summary>The value zooms change: the orthographic size on an orthographic lens, else the field of view.</summary>
    public float ZoomValue
    {
        readonly get => Orthographic ? OrthographicSize : FieldOfView;
        set
        {
            if (Orthographic) OrthographicSize = value;
            else FieldOfView = value;
        }
    }

    internal readonly void ApplyTo(Camera camera)
    {
        camera.Orthographic = Orthographic;
        camera.OrthographicSize = OrthographicSize;
        camera.FieldOfView = FieldOfView;
        camera.NearClipPlane = NearClipPlane;
        camera.FarClipPlane = FarClipPlane;
    }
}
