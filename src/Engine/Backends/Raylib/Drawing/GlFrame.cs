using System.Numerics;

namespace Engine.Backends.Raylib;

/// <summary>
/// The one place where the game's left-handed frame (y up, z forward) meets OpenGL's right-handed one
/// (the eye looks down -z). The camera's own view and projection are turned into GL's by flipping z once
/// between them; meshes and lines stay in game coordinates. Matrices here are row-vector (v * M), as
/// System.Numerics writes them; raylib takes their transposes.
/// </summary>
internal static class GlFrame
{
    static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>From game world to the GL eye: the camera's left-handed view with z flipped.</summary>
    public static Matrix4x4 View(in Matrix4x4 worldToCamera) => worldToCamera * FlipZ;

    /// <summary>From the GL eye to clip space: undoes the flip, then the camera's left-handed projection.</summary>
    public static Matrix4x4 Projection(in Matrix4x4 cameraProjection) => FlipZ * cameraProjection;

    public static Matrix4x4 View(Camera camera) => View(camera.WorldToCameraMatrix);

    public static Matrix4x4 Projection(Camera camera) => Projection(camera.ProjectionMatrix);

    /// <summary>A row-vector matrix in the layout raylib reads.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);
}
