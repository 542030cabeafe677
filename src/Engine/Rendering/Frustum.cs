using System.Numerics;
using Engine.Mathematics;

namespace Engine;

/// <summary>The six planes of a camera's view in world space; a point p is inside a plane when Dot(n, p) + d >= 0.</summary>
public struct Frustum
{
    Plane _near, _far, _left, _right, _bottom, _top;

    /// <summary>The view of camera as it stands now, from its view and projection matrices.</summary>
    public static Frustum Of(Camera camera) => FromViewProjection(camera.WorldToCameraMatrix * camera.ProjectionMatrix);

    /// <summary>The planes of a row-vector world-to-clip matrix whose clip volume is -w..w on every axis.</summary>
    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            _left = Make(w + x),
            _right = Make(w - x),
            _bottom = Make(w + y),
            _top = Make(w - y),
            _near = Make(w + z),
            _far = Make(w - z),
        };
    }

    static Plane Make(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));

    /// <summary>False only when the box lies wholly outside one plane.</summary>
    public readonly bool Intersects(in Bounds box) =>
        Inside(_near, box) && Inside(_far, box) && Inside(_left, box) && Inside(_right, box) && Inside(_bottom, box) && Inside(_top, box);

    static bool Inside(in Plane plane, in Bounds box)
    {
        var n = plane.Normal;
        float reach = MathF.Abs(n.X) * box.Extents.X + MathF.Abs(n.Y) * box.Extents.Y + MathF.Abs(n.Z) * box.Extents.Z;
        return Vector3.Dot(n, box.Center) + plane.D + reach >= 0f;
    }
}
