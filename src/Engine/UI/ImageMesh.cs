/*
 * Turns an image's rectangle, texture coordinates and colour into quads or triangles appended to
 * the caller's VertexHelper. Sliced lays out a 3 by 3 grid from four cut positions per axis, while
 * Filled trims a single quad or hands over to Radial for a sweep. Radial builds a triangle fan: it
 * sorts the corners the sweep passes, projects each angle onto the rectangle's edge, and maps each
 * point back to the texture. No state is kept between calls, so the result depends only on the
 * arguments and on what the helper already holds.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>The meshes of the image kinds, in the image's local units.</summary>
internal static class ImageMesh
{
    /// <summary>Nine slices: corners keep the border's size (shrunk when the rectangle is too small), edges and middle stretch.</summary>
    internal static void Sliced(VertexHelper vh, Rect rect, Sprite sprite, float pixelsPerUnit, bool fillCenter, Color color)
    {
        var outer = Image.GetOuterUv(sprite);
        var inner = Image.GetInnerUv(sprite);
        // Passing rect as both sizes makes the scaling ratio 1, so only the shrink step can act:
        // borders of 30 and 30 in a width of 40 become 20 and 20.
        var border = Image.GetAdjustedBorders(sprite.Border / pixelsPerUnit, rect, rect);
        // Positions and texture coordinates share an index, so cut i in xs must match cut i in us,
        // and likewise for ys and vs.
        Span<float> xs = [rect.XMin, rect.XMin + border.X, rect.XMax - border.Z, rect.XMax];
        Span<float> ys = [rect.YMin, rect.YMin + border.Y, rect.YMax - border.W, rect.YMax];
        Span<float> us = [outer.X, inner.X, inner.Z, outer.Z];
        Span<float> vs = [outer.Y, inner.Y, inner.W, outer.W];
        for (int x = 0; x < 3; x++)
        {
            for (int y = 0; y < 3; y++)
            {
                if (!fillCenter && x == 1 && y == 1) continue;
                vh.AddQuad(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), color, new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]));
            }
        }
    }

    /// <summary>The part of the picture that fillAmount shows: a cut of the rectangle, or a sweep about its centre.</summary>
    internal static void Filled(VertexHelper vh, Rect rect, Vector4 uv, FillMethod method, int origin, float fillAmount, bool clockwise, Color color)
    {
        // Leaves the mesh without additions; it also keeps AddPoint from dividing by a zero width
        // or height.
        if (fillAmount <= 0f || rect.Width <= 0f || rect.Height <= 0f) return;
        var min = new Vector2(rect.XMin, rect.YMin);
        var max = new Vector2(rect.XMax, rect.YMax);
        var uvMin = new Vector2(uv.X, uv.Y);
        var uvMax = new Vector2(uv.Z, uv.W);
        switch (method)
        {
            case FillMethod.Horizontal:
                if (origin == 1)
                {
                    // Position and texture coordinate are cut by the same share, so the picture is
                    // uncovered rather than squeezed.
                    min.X = max.X - rect.Width * fillAmount;
                    uvMin.X = uvMax.X - (uv.Z - uv.X) * fillAmount;
                }
                else
                {
                    max.X = min.X + rect.Width * fillAmount;
                    uvMax.X = uvMin.X + (uv.Z - uv.X) * fillAmount;
                }
                vh.AddQuad(min, max, color, uvMin, uvMax);
                break;
            case FillMethod.Vertical:
                if (origin == 1)
                {
                    min.Y = max.Y - rect.Height * fillAmount;
                    uvMin.Y = uvMax.Y - (uv.W - uv.Y) * fillAmount;
                }
                else
                {
                    max.Y = min.Y + rect.Height * fillAmount;
                    uvMax.Y = uvMin.Y + (uv.W - uv.Y) * fillAmount;
                }
                vh.AddQuad(min, max, color, uvMin, uvMax);
                break;
            default:
                Radial(vh, rect, uv, origin, fillAmount, clockwise, color);
                break;
        }
    }

    /// <summary>
    /// A fan about the rectangle's centre from the origin's edge midpoint (bottom 0, right 1, top 2, left 3),
    /// sweeping fillAmount of a full turn, cut by the rectangle's edges.
    /// </summary>
    static void Radial(VertexHelper vh, Rect rect, Vector4 uv, int origin, float fillAmount, bool clockwise, Color color)
    {
        var center = rect.Center;
        float halfWidth = rect.Width * 0.5f;
        float halfHeight = rect.Height * 0.5f;
        // The mask wraps any origin into 0..3, so 5 acts as 1 and starts at 0 degrees.
        float start = (origin & 3) switch
        {
            1 => 0f,
            2 => 90f,
            3 => 180f,
            _ => 270f,
        };
        float sweep = 360f * fillAmount;
        float direction = clockwise ? -1f : 1f;

        // The rectangle's corners, by how far the sweep must turn to reach them.
        float cornerAngle = MathF.Atan2(halfHeight, halfWidth) * Mathf.Rad2Deg;
        Span<float> corners = [cornerAngle, 180f - cornerAngle, 180f + cornerAngle, 360f - cornerAngle];
        Span<float> turns = stackalloc float[4];
        int cornerCount = 0;
        foreach (float corner in corners)
        {
            // Sweeping clockwise from the bottom (270), the corner at 225 is 45 degrees away,
            // while the one at 315 gives -45 and wraps to 315.
            float turn = Wrap((corner - start) * direction);
            // Corners at the very start or end are left out because the end points already cover
            // them. Sorting is needed since the array order is not the order in which the sweep
            // meets them.
            if (turn > 0f && turn < sweep) InsertSorted(turns, ref cornerCount, turn);
        }

        // The helper may already hold vertices, so the fan's indices count from here.
        int centerIndex = vh.CurrentVertCount;
        AddPoint(vh, center, rect, uv, color);
        AddPoint(vh, EdgePoint(center, halfWidth, halfHeight, start), rect, uv, color);
        for (int i = 0; i < cornerCount; i++) AddPoint(vh, EdgePoint(center, halfWidth, halfHeight, start + direction * turns[i]), rect, uv, color);
        AddPoint(vh, EdgePoint(center, halfWidth, halfHeight, start + direction * sweep), rect, uv, color);
        int last = vh.CurrentVertCount - 1;
        // Two passed corners give four edge points and so three triangles; their winding follows
        // the sweep direction.
        for (int i = centerIndex + 1; i < last; i++) vh.AddTriangle(centerIndex, i, i + 1);
    }

    static float Wrap(float degrees)
    {
        // The remainder keeps the sign of its input, so negative angles need a full turn added.
        float w = degrees % 360f;
        return w < 0f ? w + 360f : w;
    }

    static void InsertSorted(Span<float> values, ref int count, float value)
    {
        // Shifts larger values up to open a gap; the span must have room for one more.
        int at = count;
        while (at > 0 && values[at - 1] > value)
        {
            values[at] = values[at - 1];
            at--;
        }
        values[at] = value;
        count++;
    }

    /// <summary>Where the ray from the centre at angle (degrees, counter-clockwise from +x) leaves the rectangle.</summary>
    static Vector2 EdgePoint(Vector2 center, float halfWidth, float halfHeight, float degrees)
    {
        double radians = degrees * (Math.PI / 180.0);
        float dx = (float)Math.Cos(radians);
        float dy = (float)Math.Sin(radians);
        // A ray almost parallel to an axis never reaches that pair of edges; infinity lets the
        // other distance win, and both cannot be infinite at once.
        float tx = MathF.Abs(dx) > 1e-6f ? halfWidth / MathF.Abs(dx) : float.PositiveInfinity;
        float ty = MathF.Abs(dy) > 1e-6f ? halfHeight / MathF.Abs(dy) : float.PositiveInfinity;
        float t = MathF.Min(tx, ty);
        // Clamping removes rounding overshoot, which would otherwise sample outside the sprite's
        // area.
        return new Vector2(
            Math.Clamp(center.X + dx * t, center.X - halfWidth, center.X + halfWidth),
            Math.Clamp(center.Y + dy * t, center.Y - halfHeight, center.Y + halfHeight));
    }

    static void AddPoint(VertexHelper vh, Vector2 p, Rect rect, Vector4 uv, Color color)
    {
        float u = uv.X + (p.X - rect.XMin) / rect.Width * (uv.Z - uv.X);
        float v = uv.Y + (p.Y - rect.YMin) / rect.Height * (uv.W - uv.Y);
        vh.AddVert(new Vector3(p, 0f), color, new Vector2(u, v));
    }
}
