using System.Numerics;
using Engine.Mathematics;

namespace Engine;

/// <summary>
/// A camera: looks along its transform's +z (the world is left-handed, y up), orthographic (half height
/// <see cref="OrthographicSize"/>) or perspective (vertical <see cref="FieldOfView"/> in degrees). Its viewport
/// is a part of the screen in 0..1 units; screen points are pixels from the lower-left corner. Depth in the
/// conversions is the distance along the view, from the camera's position.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    public bool Orthographic;
    public float OrthographicSize = 5f;
    public float FieldOfView = 60f;
    public float NearClipPlane = 0.3f;
    public float FarClipPlane = 1000f;

    /// <summary>Cameras draw by ascending depth.</summary>
    public float Depth;

    public LayerMask CullingMask = new(-1);
    public CameraClearFlags ClearFlags = CameraClearFlags.Skybox;
    public Color BackgroundColor = Color.Black;

    /// <summary>The part of the screen drawn to, in 0..1 units from the lower-left corner.</summary>
    public Rect ViewportRect = new(0f, 0f, 1f, 1f);

    CameraList? _list;

    // ---- the cameras of the host ----

    /// <summary>The enabled camera tagged "MainCamera" with the lowest depth (the first enabled among equals), or null.</summary>
    public static Camera? Main
    {
        get
        {
            var list = HostLocal<CameraList>.Current?.Enabled;
            if (list is null) return null;
            Camera? main = null;
            for (int i = 0; i < list.Count; i++)
            {
                var camera = list[i];
                if (camera.Tag != MainCameraTag) continue;
                if (main is null || camera.Depth < main.Depth) main = camera;
            }
            return main;
        }
    }

    /// <summary>Number of enabled cameras.</summary>
    public static int AllCamerasCount => HostLocal<CameraList>.Current?.Enabled.Count ?? 0;

    /// <summary>The enabled cameras by ascending depth.</summary>
    public static Camera[] AllCameras
    {
        get
        {
            var results = new List<Camera>();
            GetAllCameras(results);
            return results.ToArray();
        }
    }

    /// <summary>Fills results (cleared first) with the enabled cameras by ascending depth; equal depths keep their enabling order.</summary>
    public static void GetAllCameras(List<Camera> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var list = HostLocal<CameraList>.Current?.Enabled;
        if (list is null) return;
        foreach (var camera in list)
        {
            int at = results.Count;
            while (at > 0 && results[at - 1].Depth > camera.Depth) at--;
            results.Insert(at, camera);
        }
    }

    protected override void OnEnable()
    {
        _list = HostLocal<CameraList>.For(SceneObject.Host);
        _list.Enabled.Add(this);
    }

    protected override void OnDisable()
    {
        _list?.Enabled.Remove(this);
        _list = null;
    }

    // ---- pixels ----

    /// <summary>The viewport in pixels of the screen (clipped to the screen).</summary>
    public Rect PixelRect
    {
        get
        {
            float w = Screen.Width;
            float h = Screen.Height;
            var v = ViewportRect;
            float x0 = Mathf.Clamp01(v.XMin) * w;
            float y0 = Mathf.Clamp01(v.YMin) * h;
            float x1 = Mathf.Clamp01(v.XMax) * w;
            float y1 = Mathf.Clamp01(v.YMax) * h;
            return new Rect(x0, y0, Math.Max(0f, x1 - x0), Math.Max(0f, y1 - y0));
        }
    }

    public int PixelWidth => (int)MathF.Round(PixelRect.Width);

    public int PixelHeight => (int)MathF.Round(PixelRect.Height);

    /// <summary>Width over height of the viewport in pixels; 1 for an empty viewport.</summary>
    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Width > 0f && r.Height > 0f ? r.Width / r.Height : 1f;
        }
    }

    // ---- conversions ----

    /// <summary>(x, y) in 0..1 over the viewport, z the depth along the view.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        GetHalfExtents(view.Z, out float halfWidth, out float halfHeight);
        return new Vector3(view.X / halfWidth * 0.5f + 0.5f, view.Y / halfHeight * 0.5f + 0.5f, view.Z);
    }

    /// <summary>The world point at viewport (x, y) and depth z along the view.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        GetHalfExtents(viewport.Z, out float halfWidth, out float halfHeight);
        var view = new Vector3((viewport.X * 2f - 1f) * halfWidth, (viewport.Y * 2f - 1f) * halfHeight, viewport.Z);
        return Transform.Position + Vector3.Transform(view, Transform.Rotation);
    }

    /// <summary>(x, y) in pixels from the screen's lower-left corner, z the depth along the view.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world point at screen pixel (x, y) and depth z along the view (for an orthographic camera, the camera plane moved forward by z).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToWorldPoint(float x, float y, float depth) => ScreenToWorldPoint(new Vector3(x, y, depth));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3(r.Width > 0f ? (screen.X - r.X) / r.Width : 0f, r.Height > 0f ? (screen.Y - r.Y) / r.Height : 0f, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    /// <summary>The ray through screen pixel (x, y), starting on the near plane: along the view for an orthographic camera, away from the eye for a perspective one.</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var origin = ScreenToWorldPoint(screen.X, screen.Y, NearClipPlane);
        var direction = Orthographic ? Transform.Forward : origin - Transform.Position;
        return new Ray(origin, direction);
    }

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    /// <summary>Half the width and height of the view at a depth.</summary>
    void GetHalfExtents(float depth, out float halfWidth, out float halfHeight)
    {
        halfHeight = Orthographic ? OrthographicSize : depth * MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        halfWidth = halfHeight * Aspect;
    }
}
