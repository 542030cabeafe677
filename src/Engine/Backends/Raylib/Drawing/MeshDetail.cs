using System.Numerics;

namespace Engine.Backends.Raylib;

/// <summary>
/// Coarser copies of the round built-in meshes for parts small on screen: a level is chosen so the flat sides
/// stray from the true outline by at most a quarter of a pixel either way, and a part within a pixel of its centre every way
/// is drawn as a box (<see cref="BoxLevel"/>). Level 0 is the full mesh, the only one of the kinds that are not
/// round (see <see cref="HasLevels"/>).
/// </summary>
internal readonly struct MeshDetail
{
    /// <summary>Segments around the round meshes at each level, finest first; multiples of four keep every level's extent.</summary>
    public static readonly int[] Segments = [PrimitiveMeshBuilder.FullSegments, 16, 12, 8, 4];

    /// <summary>How far, in pixels, a level's outline may stray from the round one.</summary>
    public const float TolerancePixels = 0.25f;

    /// <summary>The level that draws a part as a box (<see cref="BoxFit"/>): every half-extent within this many pixels.</summary>
    public const float BoxPixels = 1f;

    /// <summary>Half the side of a square with the area of a circle of radius 1 (sqrt(pi) / 2).</summary>
    const float SquareOfCircle = 0.88622693f;

    // How far a level's polygon strays from the circle either way, per unit of radius: the corners of the coarse
    // copies lie as far outside as the edges' middles inside (see PrimitiveMeshBuilder.Straddle).
    static readonly float[] Gap = BuildGaps(static segments => segments);

    // The same along a capsule's caps: each half sphere has half the latitude bands over a quarter turn.
    static readonly float[] BandGap = BuildGaps(static segments => 2 * PrimitiveMeshBuilder.RingsFor(segments));

    readonly Vector3 _eye;
    readonly Vector3 _forward;
    readonly float _focalPixels;
    readonly bool _orthographic;
    readonly float _backdropPixels;

    /// <param name="focalPixels">Pixels a unit of length covers one unit in front of a perspective camera, or anywhere before an orthographic one.</param>
    /// <param name="backdropPixels">The widest half-extent, in pixels, from which a part counts as backdrop (the view's height).</param>
    public MeshDetail(Vector3 eye, Vector3 forward, float focalPixels, bool orthographic, float backdropPixels = float.PositiveInfinity)
    {
        _eye = eye;
        _forward = forward;
        _focalPixels = focalPixels;
        _orthographic = orthographic;
        _backdropPixels = backdropPixels;
    }

    /// <summary>Levels with their own round meshes; <see cref="BoxLevel"/> comes after them.</summary>
    public static int Levels => Segments.Length;

    public static int BoxLevel => Segments.Length;

    /// <summary>The lens of one camera pass.</summary>
    public static MeshDetail Of(in CameraView view) =>
        new(view.Position, view.Forward, view.Height * 0.5f * MathF.Abs(view.Projection.M22), view.Camera?.Orthographic ?? false, view.Height);

    /// <summary>
    /// True for a part whose widest half-extent on screen reaches the view's height (the ground, a wall along the field):
    /// drawn after the other opaque parts, it loses its hidden pixels to the depth test before they are shaded.
    /// </summary>
    public bool IsBackdrop(in Matrix4x4 world) => RadiusPixels(world) >= _backdropPixels;

    /// <summary>Distance of a part's centre along the view.</summary>
    public float Depth(in Matrix4x4 world) => Vector3.Dot(world.Translation - _eye, _forward);

    public static bool IsRound(PrimitiveMesh kind) => kind is PrimitiveMesh.Sphere or PrimitiveMesh.Capsule or PrimitiveMesh.Cylinder or PrimitiveMesh.Disc;

    /// <summary>Kinds drawn coarser when small: the round ones.</summary>
    public static bool HasLevels(PrimitiveMesh kind) => IsRound(kind);

    /// <summary>Pixels the round cross-section of a mesh drawn with world spans at most, at the depth of its centre.</summary>
    public float RadiusPixels(in Matrix4x4 world)
    {
        float scale = MathF.Sqrt(MathF.Max(Axis(world, 0), MathF.Max(Axis(world, 1), Axis(world, 2))));
        return Pixels(world, 0.5f * scale);
    }

    /// <summary>Pixels of the radius around a capsule's or cylinder's long axis (its local y), given its widest (<see cref="RadiusPixels"/>).</summary>
    float AroundPixels(in Matrix4x4 world, float widest)
    {
        // The near-plane test goes by the whole part's size, so a long part cut by the near plane stays full.
        if (float.IsPositiveInfinity(widest)) return widest;
        return Pixels(world, 0.5f * MathF.Sqrt(MathF.Max(Axis(world, 0), Axis(world, 2))));
    }

    float Pixels(in Matrix4x4 world, float radius)
    {
        if (_orthographic) return radius * _focalPixels;
        float depth = Depth(world);
        // Close by or behind (a part cut by the near plane): full detail.
        if (depth <= radius) return float.PositiveInfinity;
        return radius * _focalPixels / depth;
    }

    static float Axis(in Matrix4x4 world, int row) => row switch
    {
        0 => new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
        1 => new Vector3(world.M21, world.M22, world.M23).LengthSquared(),
        _ => new Vector3(world.M31, world.M32, world.M33).LengthSquared(),
    };

    /// <summary>
    /// The coarsest level of kind whose outline stays within the tolerance for a mesh drawn with world, or
    /// <see cref="BoxLevel"/> for a round part within <see cref="BoxPixels"/> of its centre. A sphere's level follows
    /// its widest axis; a capsule's, cylinder's or disc's sides follow the radius around its axis, a capsule's caps its widest axis.
    /// </summary>
    public int Level(PrimitiveMesh kind, in Matrix4x4 world)
    {
        if (!HasLevels(kind)) return 0;
        float widest = RadiusPixels(world);
        if (widest <= BoxPixels) return BoxLevel;
        float around = kind == PrimitiveMesh.Sphere ? widest : AroundPixels(world, widest);
        float caps = kind == PrimitiveMesh.Capsule ? widest : 0f;
        for (int level = Gap.Length - 1; level > 0; level--)
        {
            if (around * Gap[level] <= TolerancePixels && caps * BandGap[level] <= TolerancePixels) return level;
        }
        return 0;
    }

    /// <summary>The mesh drawn for a round kind at <see cref="BoxLevel"/>: a cube, or for a flat disc the plane.</summary>
    public static PrimitiveMesh BoxMesh(PrimitiveMesh kind) => kind == PrimitiveMesh.Disc ? PrimitiveMesh.Plane : PrimitiveMesh.Cube;

    /// <summary>
    /// From the <see cref="BoxMesh"/> to the box drawn for a round kind: the area of its round section, its full length
    /// (the plane, 10 across, scaled to the disc's square).
    /// </summary>
    public static Matrix4x4 BoxFit(PrimitiveMesh kind) => kind switch
    {
        PrimitiveMesh.Sphere => Matrix4x4.CreateScale(SquareOfCircle),
        PrimitiveMesh.Disc => Matrix4x4.CreateScale(SquareOfCircle / 10f, 1f, SquareOfCircle / 10f),
        _ => Matrix4x4.CreateScale(SquareOfCircle, 2f, SquareOfCircle),
    };

    /// <param name="steps">Steps a whole turn would take at a level of so many segments.</param>
    static float[] BuildGaps(Func<int, int> steps)
    {
        var gaps = new float[Segments.Length];
        for (int i = 0; i < gaps.Length; i++)
        {
            int segments = Segments[i];
            float cos = MathF.Cos(MathF.PI / steps(segments));
            // The full copy lies inside the circle; a widened one strays half as far, either way.
            gaps[i] = segments >= PrimitiveMeshBuilder.FullSegments ? 1f - cos : (1f - cos) / (1f + cos);
        }
        return gaps;
    }
}
