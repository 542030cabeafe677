using System.Numerics;

namespace Engine.Backends.Raylib;

/// <summary>
/// Coarser copies of the round built-in meshes for parts small on screen: a level is chosen so the flat sides
/// stray from the true outline by at most a quarter of a pixel. Level 0 is the full mesh, the only one of every
/// kind but the sphere (see <see cref="HasLevels"/>).
/// </summary>
internal readonly struct MeshDetail
{
    /// <summary>Segments around the round meshes at each level, finest first; multiples of four keep every level's extent.</summary>
    public static readonly int[] Segments = [PrimitiveMeshBuilder.FullSegments, 16, 12, 8, 4];

    /// <summary>How far, in pixels, a level's outline may fall inside the round one.</summary>
    public const float TolerancePixels = 0.25f;

    // 1 - cos(pi / segments): the gap between a circle and its polygon, per unit of radius.
    static readonly float[] Gap = BuildGaps();

    readonly Vector3 _eye;
    readonly Vector3 _forward;
    readonly float _focalPixels;
    readonly bool _orthographic;

    /// <param name="focalPixels">Pixels a unit of length covers one unit in front of a perspective camera, or anywhere before an orthographic one.</param>
    public MeshDetail(Vector3 eye, Vector3 forward, float focalPixels, bool orthographic)
    {
        _eye = eye;
        _forward = forward;
        _focalPixels = focalPixels;
        _orthographic = orthographic;
    }

    public static int Levels => Segments.Length;

    /// <summary>The lens of one camera pass.</summary>
    public static MeshDetail Of(in CameraView view) =>
        new(view.Position, view.Forward, view.Height * 0.5f * MathF.Abs(view.Projection.M22), view.Camera?.Orthographic ?? false);

    public static bool IsRound(PrimitiveMesh kind) => kind is PrimitiveMesh.Sphere or PrimitiveMesh.Capsule or PrimitiveMesh.Cylinder;

    /// <summary>Kinds drawn coarser when small: spheres. Coarse capsules narrowed thin limbs' outlines by whole pixels on screen, so they stay full.</summary>
    public static bool HasLevels(PrimitiveMesh kind) => kind == PrimitiveMesh.Sphere;

    /// <summary>Pixels the round cross-section of a mesh drawn with world spans at most, at the depth of its centre.</summary>
    public float RadiusPixels(in Matrix4x4 world)
    {
        float scale = MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
        float radius = 0.5f * scale;
        if (_orthographic) return radius * _focalPixels;
        float depth = Vector3.Dot(world.Translation - _eye, _forward);
        // Close by or behind (a part cut by the near plane): full detail.
        if (depth <= radius) return float.PositiveInfinity;
        return radius * _focalPixels / depth;
    }

    /// <summary>The coarsest level of kind whose outline stays within the tolerance for a mesh drawn with world.</summary>
    public int Level(PrimitiveMesh kind, in Matrix4x4 world)
    {
        if (!HasLevels(kind)) return 0;
        float pixels = RadiusPixels(world);
        for (int level = Gap.Length - 1; level > 0; level--)
        {
            if (pixels * Gap[level] <= TolerancePixels) return level;
        }
        return 0;
    }

    static float[] BuildGaps()
    {
        var gaps = new float[Segments.Length];
        for (int i = 0; i < gaps.Length; i++) gaps[i] = 1f - MathF.Cos(MathF.PI / Segments[i]);
        return gaps;
    }
}
