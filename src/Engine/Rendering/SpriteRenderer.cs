using Engine.Mathematics;

namespace Engine;

/// <summary>
/// Draws a sprite as a flat, two-sided picture in the object's x-y plane, tinted by <see cref="Color"/>,
/// in the order of its sorting layer and sorting order; no sprite draws nothing.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    [Serialized] Sprite? sprite;
    [Serialized] Color color = Color.White;
    [Serialized] bool flipX;
    [Serialized] bool flipY;

    public Sprite? Sprite
    {
        get => sprite;
        set => sprite = value;
    }

    /// <summary>Tint multiplied with the sprite and the material colour.</summary>
    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Mirrors the picture left to right about the pivot.</summary>
    public bool FlipX
    {
        get => flipX;
        set => flipX = value;
    }

    /// <summary>Mirrors the picture top to bottom about the pivot.</summary>
    public bool FlipY
    {
        get => flipY;
        set => flipY = value;
    }
}
