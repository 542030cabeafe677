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
            var list = EngineHost.Current?.Cameras.Enabled;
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
    public static int AllCamerasCount => EngineHost.Current?.Cameras.Enabled.Count ?? 0;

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
        var list = EngineHost.Current?.Cameras.Enabled;
        if (list is null) return;
        foreach (var camera in list)
        {
            int at = results.Count;
            while (at > 0 && results[at - 1].Depth > camera.Depth) at--;
            results.Insert(at, camera);
        }
    }

    /// <summary>Fills results with the enabled cameras by ascending depth, as many as it holds; gives how many it wrote. Allocates nothing.</summary>
    public static int GetAllCameras(Camera[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        var list = EngineHost.Current?.Cameras.Enabled;
        if (list is null) return 0;
        int count = 0;
        foreach (var camera in list)
        {
            // Insertion by depth; a camera that would land past the end of a full buffer is left out.
            int at = count;
            while (at > 0 && results[at - 1].Depth > camera.Depth) at--;
            if (at >= results.Length) continue;
            int last = Math.Min(count, results.Length - 1);
            for (int i = last; i > at; i--) results[i] = results[i - 1];
            results[at] = camera;
            if (count < results.Length) count++;
        }
        return count;
    }

    protected override void OnEnable()
    {
        _list = SceneObject.Host.Cameras;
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

    // ---- matrices ----

    /// <summary>From world to camera space (left-handed: x right, y up, +z along the view; scale ignored). Row-vector.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var transform = Transform;
            return Matrix4x4.CreateTranslation(-transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Quaternion.Normalize(transform.Rotation)));
        }
    }

    /// <summary>From camera space to world.</summary>
    public Matrix4x4 CameraToWorldMatrix
    {
        get
        {
            var transform = Transform;
            return Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(transform.Rotation)) * Matrix4x4.CreateTranslation(transform.Position);
        }
    }

    /// <summary>
    /// From camera space to clip space, left-handed: x and y over the viewport in -1..1 after the divide by w,
    /// z from -1 on the near plane to 1 on the far plane; w is the depth along the view (perspective) or 1.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float near = NearClipPlane;
            float far = Math.Max(FarClipPlane, near + 1e-3f);
            float aspect = Aspect;
            float range = far - near;
            if (Orthographic)
            {
                float size = OrthographicSize;
                return new Matrix4x4(
                    1f / (size * aspect), 0, 0, 0,
                    0, 1f / size, 0, 0,
                    0, 0, 2f / range, 0,
                    0, 0, -(far + near) / range, 1);
            }
            float f = 1f / MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
            return new Matrix4x4(
                f / aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, (far + near) / range, 1,
                0, 0, -2f * far * near / range, 0);
        }
    }

    /// <summary>The height of the view in world units at a depth along it (any depth for an orthographic camera).</summary>
    internal float ViewHeightAt(float depth) => 2f * (Orthographic ? 1f : depth) / ProjectionMatrix.M22;

    // ---- conversions ----

    /// <summary>(x, y) in 0..1 over the viewport, z the depth along the view.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        return new Vector3(clip.X / clip.W * 0.5f + 0.5f, clip.Y / clip.W * 0.5f + 0.5f, view.Z);
    }

    /// <summary>The world point at viewport (x, y) and depth z along the view.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var projection = ProjectionMatrix;
        // w of the clip point at this depth: the depth itself for a perspective camera, 1 for an orthographic one.
        float w = Orthographic ? 1f : viewport.Z;
        var view = new Vector3((viewport.X * 2f - 1f) * w / projection.M11, (viewport.Y * 2f - 1f) * w / projection.M22, viewport.Z);
        return Vector3.Transform(view, CameraToWorldMatrix);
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
}
