using Engine.Mathematics;

namespace Engine;

/// <summary>
/// Draws a sprite as a flat, two-sided picture in the object's x-y plane, tinted by <see cref="Color"/>,
/// in the order of its sorting layer and sorting order; no sprite draws nothing.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    [field: Serialized]
    public Sprite? Sprite { get; set; }

    /// <summary>Tint multiplied with the sprite and the material colour.</summary>
    [field: Serialized]
    public Color Color { get; set; } = Color.White;

    /// <summary>Mirrors the picture left to right about the pivot.</summary>
    [field: Serialized]
    public bool FlipX { get; set; }

    /// <summary>Mirrors the picture top to bottom about the pivot.</summary>
    [field: Serialized]
    public bool FlipY { get; set; }

    internal override bool HasContent => Sprite is not null;

    protected override Bounds ComputeBounds()
    {
        if (Sprite is not { } sprite) return new Bounds(Transform.Position, System.Numerics.Vector3.Zero);
        var size = sprite.Size;
        var centre = new System.Numerics.Vector3((0.5f - sprite.Pivot.X) * size.X, (0.5f - sprite.Pivot.Y) * size.Y, 0f);
        return MeshBounds.Transform(new Bounds(centre, new System.Numerics.Vector3(size.X, size.Y, 0f)), Transform.LocalToWorldMatrix);
    }
}
