using System.Numerics;

namespace Engine.Backends.Raylib;

/// <summary>What to clear before a camera draws.</summary>
internal enum ClearMode
{
    ColorAndDepth,
    Depth,
    Nothing,
}

/// <summary>One camera's pass, worked out for drawing: GL matrices, the pixel viewport and what to clear.</summary>
internal struct CameraView
{
    public Camera Camera;

    /// <summary>Game world to GL eye (row vectors).</summary>
    public Matrix4x4 View;

    /// <summary>GL eye to clip (row vectors).</summary>
    public Matrix4x4 Projection;

    /// <summary>Viewport in pixels from the lower-left corner.</summary>
    public int X, Y, Width, Height;

    public Vector3 Position;
    public Vector3 Forward;
    public int CullingMask;
    public ClearMode Clear;
    public Color Background;
}
