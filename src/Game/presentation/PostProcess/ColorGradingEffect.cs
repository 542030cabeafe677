using Engine;

/// <summary>Draws the image through its grading material, or copies it without a usable one.</summary>
public sealed class ColorGradingEffect : PostProcessSO
{
    /// <summary>The draw through the material is the render itself.</summary>
    public override bool RendersOwnOutput => true;

    public override void Render(RenderTexture source, RenderTexture? destination)
    {
        if (Material is { IsAlive: true } material && material.Shader is not null) FullScreen.Draw(source, destination, material);
        else FullScreen.Copy(source, destination);
    }
}
