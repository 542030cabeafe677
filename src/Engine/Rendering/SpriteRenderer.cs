using Engine.Mathematics;

namespace Engine;

/// <summary>
/// Draws a sprite as a flat, two-sided picture in the object's x-y plane, tinted by <see cref="Color"/>,
/// in the order of its sorting layer and sorting order; no sprite draws nothing.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    /// <summary>Tint multiplied with the sprite and the material colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Mirrors the picture left to right.</summary>
    public bool FlipX { get; set; }

    /// <summary>Mirrors the picture top to bottom.</summary>
    public bool FlipY { get; set; }
}
