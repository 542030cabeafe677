namespace Engine;

/// <summary>
/// Full-screen draws of one image into another through a material: "_MainTex" is set to the source and
/// "_MainTex_TexelSize" is left as the caller set it. Headless hosts check the arguments and draw nothing.
/// </summary>
public static class FullScreen
{
    static Material? s_copy;

    static Material CopyMaterial => s_copy ??= new Material("Copy") { Shader = Shader.Copy };

    /// <summary>Copies source into destination (null: the current camera's target).</summary>
    public static void Copy(Texture? source, RenderTexture? destination) => Draw(source, destination, CopyMaterial, 0);

    /// <summary>
    /// Draws source over destination (null: the current camera's target) through one pass of the material's
    /// shader, or through all of them in order when pass is -1. A missing or destroyed texture, a missing
    /// material or a pass out of range is an error and draws nothing.
    /// </summary>
    public static void Draw(Texture? source, RenderTexture? destination, Material? material, int pass = -1)
    {
        if (source is null || !source.IsAlive)
        {
            Log.Error("A full-screen draw has no source texture (missing or destroyed); nothing drawn.");
            return;
        }
        if (destination is { IsAlive: false })
        {
            Log.Error("A full-screen draw's destination was destroyed; nothing drawn.");
            return;
        }
        if (material is null || !material.IsAlive)
        {
            Log.Error("A full-screen draw has no material; nothing drawn.");
            return;
        }
        int passes = material.PassCount;
        if (pass < -1 || pass >= passes)
        {
            Log.Error("A full-screen draw asked for pass " + pass + " of " + material.Shader.Name + ", which has " + passes + "; nothing drawn.");
            return;
        }
        material.SetTexture(ShaderProperty.MainTexture, source);
        if (destination is not null) destination.ContentsDiscarded = false;
        if (RenderTexturePool.CurrentDevice() is not { } device) return;
        if (pass >= 0)
        {
            device.Draw(source, destination, material, pass);
            return;
        }
        for (int i = 0; i < passes; i++) device.Draw(source, destination, material, i);
    }
}

/// <summary>
/// A component on a camera's object that works on the camera's picture before it is shown: the window backend
/// draws the camera into a temporary of its viewport and hands it to each filter in component order (each writes
/// destination, which the next reads); the last one is handed a null destination and writes the camera's own
/// target (the window's viewport) itself. Filters that say they leave the picture unchanged are not run, and a
/// camera with no other filter is drawn straight to its target (so is one whose only filter adds onto it).
/// </summary>
public interface ICameraImageFilter
{
    /// <summary>Works on source into destination; null is the camera's target (see <see cref="FullScreen"/>).</summary>
    void FilterImage(RenderTexture source, RenderTexture? destination);

    /// <summary>False when this frame the filter would hand the picture on unchanged.</summary>
    bool ChangesImage => true;

    /// <summary>
    /// True when this frame the filter only adds light onto the picture and reads it no finer than at half size. As
    /// a camera's only filter it is then not handed an image: the camera draws straight to its target and
    /// <see cref="AddOntoImage"/> runs instead of <see cref="FilterImage"/>.
    /// </summary>
    bool AddsOntoImage => false;

    /// <summary>
    /// Adds onto the camera's target (a null destination, see <see cref="FullScreen"/>) of width x height. halfSize
    /// is the picture as drawn, halved on odd pixel pairs without its outermost pixel ring: (width / 2 - 1) x
    /// (height / 2 - 1), texel k the mean of pixels 2k + 1 and 2k + 2 along each axis; one bilinear read at the
    /// corner between two texels is the mean of the 4 x 4 pixels a half-size pixel's box covers.
    /// </summary>
    void AddOntoImage(RenderTexture halfSize, int width, int height)
    {
    }
}
