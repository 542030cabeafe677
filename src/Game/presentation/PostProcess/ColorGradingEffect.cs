using Engine;
using Engine.Mathematics;

/// <summary>Draws the image through its grading material, or copies it without a usable one.</summary>
public sealed class ColorGradingEffect : PostProcessSO
{
    static readonly int ExposureId = ShaderProperty.ToId("_Exposure");
    static readonly int ContrastId = ShaderProperty.ToId("_Contrast");
    static readonly int SaturationId = ShaderProperty.ToId("_Saturation");
    static readonly int TintId = ShaderProperty.ToId("_Tint");

    /// <summary>The draw through the material is the render itself.</summary>
    public override bool RendersOwnOutput => true;

    /// <summary>A copy (no usable material) or a grade whose values are all the identity's.</summary>
    public override bool LeavesImageUnchanged =>
        Material is not { IsAlive: true, Shader: not null } material
        || (material.Shader == Shader.ColorGrading && IsIdentity(Exposure(material), Contrast(material), Saturation(material), Tint(material)));

    /// <summary>The material when it is a grading one (whose values another pass can apply), else null.</summary>
    internal Material? GradingMaterial => Material is { IsAlive: true } material && material.Shader == Shader.ColorGrading ? material : null;

    public override void Render(RenderTexture source, RenderTexture? destination)
    {
        if (Material is { IsAlive: true } material && material.Shader is not null) FullScreen.Draw(source, destination, material);
        else FullScreen.Copy(source, destination);
    }

    /// <summary>Copies the grading values the material holds onto another material (the same names).</summary>
    internal static void CopyValues(Material from, Material to)
    {
        to.SetFloat(ExposureId, Exposure(from));
        to.SetFloat(ContrastId, Contrast(from));
        to.SetFloat(SaturationId, Saturation(from));
        to.SetColor(TintId, Tint(from));
    }

    public static bool IsIdentity(float exposure, float contrast, float saturation, Color tint) =>
        exposure == 1f && contrast == 1f && saturation == 1f && tint.R == 1f && tint.G == 1f && tint.B == 1f;

    // A value the material lacks is the program's default: 1, white.
    static float Exposure(Material m) => m.HasProperty(ExposureId) ? m.GetFloat(ExposureId) : 1f;
    static float Contrast(Material m) => m.HasProperty(ContrastId) ? m.GetFloat(ContrastId) : 1f;
    static float Saturation(Material m) => m.HasProperty(SaturationId) ? m.GetFloat(SaturationId) : 1f;
    static Color Tint(Material m) => m.HasProperty(TintId) ? m.GetColor(TintId) : Color.White;
}
