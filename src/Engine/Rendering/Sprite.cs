using System.Numerics;
using Engine.Mathematics;

namespace Engine;

/// <summary>
/// A rectangle of a texture drawn as a flat picture: rect in texture pixels from the lower-left corner,
/// pivot as a fraction of the rect, pixels per world unit, and a border (left, bottom, right, top pixels) for sliced drawing.
/// </summary>
public sealed class Sprite : Object
{
    string _name;

    Sprite(string name, Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        _name = name;
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    public override string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    public Texture Texture { get; }

    /// <summary>The sprite's area of the texture, in pixels from the texture's lower-left corner.</summary>
    public Rect Rect { get; }

    /// <summary>The sprite's origin as a fraction of its rect ((0.5, 0.5) is the centre).</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Edges kept unscaled when sliced: left, bottom, right, top, in pixels.</summary>
    public Vector4 Border { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>The whole texture as a sprite with a centred pivot and 100 pixels per unit.</summary>
    public static Sprite Create(Texture texture) => Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));

    /// <summary>
    /// A sprite over part of texture. A rect that leaves the texture is clipped to it, a pixels-per-unit
    /// value that is not positive becomes 100; both log a warning.
    /// </summary>
    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var clipped = ClipToTexture(rect, texture);
        if (clipped != rect) Log.Warning("Sprite rect " + rect + " leaves texture " + texture.Name + "; it is clipped to " + clipped + ".");
        if (!(pixelsPerUnit > 0f) || !float.IsFinite(pixelsPerUnit))
        {
            Log.Warning("Sprite pixels per unit must be positive; 100 is used for texture " + texture.Name + ".");
            pixelsPerUnit = 100f;
        }
        return new Sprite(texture.Name, texture, clipped, pivot, pixelsPerUnit, border);
    }

    static Rect ClipToTexture(Rect rect, Texture texture)
    {
        float x0 = Math.Clamp(rect.XMin, 0f, texture.Width);
        float y0 = Math.Clamp(rect.YMin, 0f, texture.Height);
        float x1 = Math.Clamp(rect.XMax, x0, texture.Width);
        float y1 = Math.Clamp(rect.YMax, y0, texture.Height);
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }
}
