/*
 * Builds the mesh of a nine-sliced sprite that is cut off at FillAmount. OnPopulateMesh leaves the
 * work to the base image unless UsesSlicedClip agrees; otherwise it writes the grid lines into
 * s_VertScratch and s_UVScratch, lets Clip pull in the line where the fill ends, and adds one quad
 * per remaining cell. Both arrays are refilled on every build and edited in place by Clip, so the
 * order fill, clip, add quads must stay.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace ExtendUI;

/// <summary>
/// An image that can show a nine-sliced sprite clipped by a horizontal or vertical fill amount, so a bar keeps its
/// shaped ends: the fill always grows from the left or the bottom.
/// </summary>
public class ExtendImage : Image
{
    [Serialized]
    public bool m_SlicedClipMode;

    readonly Vector2[] s_VertScratch = new Vector2[4];
    readonly Vector2[] s_UVScratch = new Vector2[4];

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        if (!UsesSlicedClip(out var sprite))
        {
            base.OnPopulateMesh(vh);
            return;
        }
        vh.Clear();
        var rect = GetPixelAdjustedRect();
        float unitsPerPixel = PixelsPerUnit;
        var border = GetAdjustedBorders(sprite.Border / unitsPerPixel, rect, RectTransform.Rect);
        var outer = GetOuterUv(sprite);
        var inner = GetInnerUv(sprite);
        s_VertScratch[0] = Vector2.Zero;
        s_VertScratch[1] = new Vector2(border.X, border.Y);
        s_VertScratch[2] = new Vector2(rect.Width - border.Z, rect.Height - border.W);
        s_VertScratch[3] = new Vector2(rect.Width, rect.Height);
        for (int i = 0; i < 4; i++) s_VertScratch[i] += new Vector2(rect.X, rect.Y);
        s_UVScratch[0] = new Vector2(outer.X, outer.Y);
        s_UVScratch[1] = new Vector2(inner.X, inner.Y);
        s_UVScratch[2] = new Vector2(inner.Z, inner.W);
        s_UVScratch[3] = new Vector2(outer.Z, outer.W);

        bool horizontal = FillMethod == FillMethod.Horizontal;
        int slices = Clip(horizontal ? 0 : 1, Math.Clamp(FillAmount, 0f, 1f));
        if (slices == 0) return;
        // Only the fill axis loses slices; the other one keeps all three.
        int columns = horizontal ? slices : 3;
        int rows = horizontal ? 3 : slices;
        var color = Color;
        for (int x = 0; x < columns; x++)
        {
            for (int y = 0; y < rows; y++)
            {
                if (!FillCenter && x == 1 && y == 1) continue;
                vh.AddQuad(new Vector2(s_VertScratch[x].X, s_VertScratch[y].Y), new Vector2(s_VertScratch[x + 1].X, s_VertScratch[y + 1].Y), color,
                    new Vector2(s_UVScratch[x].X, s_UVScratch[y].Y), new Vector2(s_UVScratch[x + 1].X, s_UVScratch[y + 1].Y));
            }
        }
    }

    bool UsesSlicedClip(out Sprite sprite)
    {
        // May be null despite the mark; the caller uses it only after a true result, which
        // requires a sprite.
        sprite = Sprite!;
        return Type == ImageType.Filled && m_SlicedClipMode
            && FillMethod is FillMethod.Horizontal or FillMethod.Vertical
            && Sprite is { } s && s.Border != Vector4.Zero;
    }

    /// <summary>Cuts the grid along one axis by the fill amount; answers how many slices remain along it.</summary>
    int Clip(int axis, float fill)
    {
        float p0 = Get(s_VertScratch[0], axis), p1 = Get(s_VertScratch[1], axis), p2 = Get(s_VertScratch[2], axis), p3 = Get(s_VertScratch[3], axis);
        float total = p3 - p0;
        // Written as a negation so that NaN is refused along with zero and negative sizes, before
        // the divisions below.
        if (!(total > 0f) || fill <= 0f) return 0;
        float a1 = (p1 - p0) / total;
        float a2 = (p2 - p1) / total;
        float a3 = (p3 - p2) / total;
        if (fill >= a1 + a2)
        {
            float k = a3 > 0f ? 1f - (fill - a1 - a2) / a3 : 0f;
            Set(ref s_VertScratch[3], axis, p3 - (p3 - p2) * k);
            float uv3 = Get(s_UVScratch[3], axis);
            Set(ref s_UVScratch[3], axis, uv3 - (uv3 - Get(s_UVScratch[2], axis)) * k);
            return 3;
        }
        if (fill >= a1)
        {
            Set(ref s_VertScratch[2], axis, p2 - (p2 - p1) * (1f - (fill - a1) / a2));
            return 2;
        }
        float cut = 1f - fill / a1;
        Set(ref s_VertScratch[1], axis, p1 - (p1 - p0) * cut);
        float uv1 = Get(s_UVScratch[1], axis);
        Set(ref s_UVScratch[1], axis, uv1 - (uv1 - Get(s_UVScratch[0], axis)) * cut);
        return 1;
    }

    static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }
}
