/*
 * Settles what a surface is drawn with by merging a material and a property block into one plain
 * value. WorldRenderer calls Resolve for each mesh, skinned mesh or sprite it draws, and for
 * meshes SeeThrough then chooses between the opaque batch and the sorted queue.
 */
using System.Numerics;

namespace Engine.Backends.Raylib;

/// <summary>The values a draw takes from a material and a renderer's overrides (the overrides win).</summary>
internal struct SurfaceValues
{
    public Color Color;
    /// <summary>
    /// Null when neither source sets a main texture.
    /// </summary>
    public Texture? Texture;
    public Vector4 FlashColor;
    public float FlashAmount;
    public bool Lit;
    public ShaderBlend Blend;

    /// <summary>Drawn after the opaque world without depth writes: a blending program, or a colour not fully opaque.</summary>
    public readonly bool SeeThrough => Blend != ShaderBlend.Opaque || Color.A < 1f;

    public static SurfaceValues Resolve(Material? material, MaterialPropertyBlock? block)
    {
        // These defaults stand where nothing is set: white, lit, opaque, and a flash amount of 0,
        // which hides the flash colour. Lit and Blend come from the material's shader alone; a
        // block can't change them.
        var values = new SurfaceValues { Color = Color.White, FlashColor = Vector4.One, Lit = material?.Shader.IsLit ?? true, Blend = material?.Shader.Blend ?? ShaderBlend.Opaque };
        var mine = material?.Properties;
        var theirs = block?.Properties;
        // Each property is looked up separately, so a block that sets only FlashAmount keeps the
        // material's colour and texture.
        if (theirs is not null && theirs.TryGetColor(ShaderProperty.Color, out var c)) values.Color = c;
        else if (mine is not null && mine.TryGetColor(ShaderProperty.Color, out c)) values.Color = c;
        if (theirs is not null && theirs.TryGetTexture(ShaderProperty.MainTexture, out var t)) values.Texture = t;
        else if (mine is not null && mine.TryGetTexture(ShaderProperty.MainTexture, out t)) values.Texture = t;
        if (theirs is not null && theirs.TryGetColor(ShaderProperty.FlashColor, out c)) values.FlashColor = ColorConversion.ToVector(c);
        else if (mine is not null && mine.TryGetColor(ShaderProperty.FlashColor, out c)) values.FlashColor = ColorConversion.ToVector(c);
        if (theirs is not null && theirs.TryGetFloat(ShaderProperty.FlashAmount, out float f)) values.FlashAmount = f;
        else if (mine is not null && mine.TryGetFloat(ShaderProperty.FlashAmount, out f)) values.FlashAmount = f;
        return values;
    }
}
