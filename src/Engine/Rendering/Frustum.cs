using System.Numerics;
using Engine.Mathematics;

namespace Engine;

/// <summary>The six planes of a camera's view in world space; a point p is inside a plane when Dot(n, p) + d >= 0.</summary>
public struct Frustum
{
    Plane _near, _far, _left, _right, _bottom, _top;

    /// <summary>The view of camera as it stands now.</summary>
    public static Frustum Of(Camera camera)
    {
        var t = camera.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        float near = camera.NearClipPlane;
        float far = Math.Max(camera.FarClipPlane, near + 1e-3f);
        float aspect = camera.Aspect;
        var f = new Frustum
        {
            _near = Make(rotation, position, new Vector3(0f, 0f, 1f), -near),
            _far = Make(rotation, position, new Vector3(0f, 0f, -1f), far),
        };
        if (camera.Orthographic)
        {
            float halfHeight = camera.OrthographicSize;
            float halfWidth = halfHeight * aspect;
            f._left = Make(rotation, position, new Vector3(1f, 0f, 0f), halfWidth);
            f._right = Make(rotation, position, new Vector3(-1f, 0f, 0f), halfWidth);
            f._bottom = Make(rotation, position, new Vector3(0f, 1f, 0f), halfHeight);
            f._top = Make(rotation, position, new Vector3(0f, -1f, 0f), halfHeight);
        }
        else
        {
            float ty = MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad);
            float tx = ty * aspect;
            f._left = Make(rotation, position, Vector3.Normalize(new Vector3(1f, 0f, tx)), 0f);
            f._right = Make(rotation, position, Vector3.Normalize(new Vector3(-1f, 0f, tx)), 0f);
            f._bottom = Make(rotation, position, Vector3.Normalize(new Vector3(0f, 1f, ty)), 0f);
            f._top = Make(rotation, position, Vector3.Normalize(new Vector3(0f, -1f, ty)), 0f);
        }
        return f;
    }

    /// <summary>A plane given in the camera's frame by its inward normal and offset, moved into the world.</summary>
    static Plane Make(Quaternion rotation, Vector3 position, Vector3 localNormal, float localOffset)
    {
        var normal = Vector3.Transform(localNormal, rotation);
        return new Plane(normal, localOffset - Vector3.Dot(normal, position));
    }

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
