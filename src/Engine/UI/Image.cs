using System.Numerics;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// Draws a sprite (or a plain colour without one) over its rectangle: simple, nine-sliced by the sprite's
/// border, or filled horizontally, vertically or radially by <see cref="FillAmount"/> (0..1). Subclasses may
/// build their own mesh by overriding <see cref="Graphic.OnPopulateMesh"/>.
/// </summary>
public class Image : Graphic
{
    [field: Serialized]
    public Sprite? Sprite
    {
        get => field;
        set
        {
            if (ReferenceEquals(field, value)) return;
            field = value;
            SetVerticesDirty();
        }
    }

    [field: Serialized]
    public ImageType Type
    {
        get => field;
        set => SetVertexField(ref field, value);
    }

    [field: Serialized]
    public FillMethod FillMethod
    {
        get => field;
        set => SetVertexField(ref field, value);
    } = FillMethod.Radial360;

    /// <summary>Where the fill starts; see <see cref="FillMethod"/> for the meaning of each number.</summary>
    [field: Serialized]
    public int FillOrigin
    {
        get => field;
        set => SetVertexField(ref field, value);
    }

    /// <summary>The shown part of a filled image, clamped to 0..1 (a value that is not a number reads 0).</summary>
    [field: Serialized]
    public float FillAmount
    {
        get => float.IsNaN(field) ? 0f : Mathf.Clamp01(field);
        set
        {
            float clamped = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
            if (field == clamped) return;
            field = clamped;
            SetVerticesDirty();
        }
    } = 1f;

    /// <summary>Whether a radial fill sweeps clockwise.</summary>
    [field: Serialized]
    public bool FillClockwise
    {
        get => field;
        set => SetVertexField(ref field, value);
    } = true;

    /// <summary>Whether a sliced image draws its middle slice.</summary>
    [field: Serialized]
    public bool FillCenter
    {
        get => field;
        set => SetVertexField(ref field, value);
    } = true;

    /// <summary>Sprite pixels per canvas unit.</summary>
    public float PixelsPerUnit => (Sprite?.PixelsPerUnit ?? Canvas.ReferencePixelsPerUnit) / Canvas.ReferencePixelsPerUnit;

    public override Texture? MainTexture => Sprite?.Texture;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var rect = GetPixelAdjustedRect();
        switch (Type)
        {
            case ImageType.Sliced when Sprite is { } sprite && sprite.Border != Vector4.Zero:
                ImageMesh.Sliced(vh, rect, sprite, PixelsPerUnit, FillCenter, Color);
                break;
            case ImageType.Filled:
                ImageMesh.Filled(vh, rect, GetOuterUv(Sprite), FillMethod, FillOrigin, FillAmount, FillClockwise, Color);
                break;
            default:
                var uv = GetOuterUv(Sprite);
                vh.AddQuad(new Vector2(rect.XMin, rect.YMin), new Vector2(rect.XMax, rect.YMax), Color, new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.W));
                break;
        }
    }

    /// <summary>The sprite's area of its texture as (u min, v min, u max, v max); the whole texture without a sprite.</summary>
    public static Vector4 GetOuterUv(Sprite? sprite)
    {
        if (sprite is null) return new Vector4(0f, 0f, 1f, 1f);
        var texture = sprite.Texture;
        var r = sprite.Rect;
        float w = texture.Width;
        float h = texture.Height;
        return new Vector4(r.XMin / w, r.YMin / h, r.XMax / w, r.YMax / h);
    }

    /// <summary>The sprite's area inside its border as (u min, v min, u max, v max).</summary>
    public static Vector4 GetInnerUv(Sprite? sprite)
    {
        if (sprite is null) return new Vector4(0f, 0f, 1f, 1f);
        var texture = sprite.Texture;
        var r = sprite.Rect;
        var b = sprite.Border;
        float w = texture.Width;
        float h = texture.Height;
        return new Vector4((r.XMin + b.X) / w, (r.YMin + b.Y) / h, (r.XMax - b.Z) / w, (r.YMax - b.W) / h);
    }

    /// <summary>
    /// Borders (left, bottom, right, top, in local units) fitted to rect: each axis scaled by rect's size over the
    /// element's own rectangle's size (when neither is 0), then both borders of an axis shrunk together when they
    /// would not fit.
    /// </summary>
    public static Vector4 GetAdjustedBorders(Vector4 border, Rect adjustedRect, Rect ownRect)
    {
        float left = border.X, bottom = border.Y, right = border.Z, top = border.W;
        FitAxis(ref left, ref right, adjustedRect.Width, ownRect.Width);
        FitAxis(ref bottom, ref top, adjustedRect.Height, ownRect.Height);
        return new Vector4(left, bottom, right, top);
    }

    static void FitAxis(ref float low, ref float high, float size, float ownSize)
    {
        if (size != 0f && ownSize != 0f)
        {
            float ratio = size / ownSize;
            low *= ratio;
            high *= ratio;
        }
        float combined = low + high;
        if (size < combined && combined != 0f)
        {
            float ratio = size / combined;
            low *= ratio;
            high *= ratio;
        }
    }
}
