using System.Numerics;
using Engine.Mathematics;

namespace Engine;

/// <summary>
/// How a renderer colours its surface: named colours, floats and textures. The backend reads the main colour
/// ("_Color", white by default) as a tint of the main texture ("_MainTex"), and "_FlashColor" blended over by "_FlashAmount".
/// </summary>
public sealed class Material : Object
{
    string _name;
    internal readonly MaterialProperties Properties = new();

    public Material(string name = "New Material")
    {
        _name = name ?? string.Empty;
    }

    /// <summary>A copy of source with the same name and values.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _name = source._name;
        Shader = source.Shader;
        Properties.CopyFrom(source.Properties);
    }

    public override string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>The program that draws with this material; "Standard" unless set.</summary>
    public Shader Shader
    {
        get => field;
        set => field = value ?? Shader.Standard;
    } = Shader.Standard;

    /// <summary>Passes the shader draws in.</summary>
    public int PassCount => Shader.PassCount;

    /// <summary>The main colour; white when not set.</summary>
    public Color Color
    {
        get => Properties.TryGetColor(ShaderProperty.Color, out var c) ? c : Color.White;
        set => Properties.SetColor(ShaderProperty.Color, value);
    }

    public Texture? MainTexture
    {
        get => Properties.TryGetTexture(ShaderProperty.MainTexture, out var t) ? t : null;
        set => Properties.SetTexture(ShaderProperty.MainTexture, value);
    }

    public bool HasProperty(string name) => Properties.Has(ShaderProperty.ToId(name));
    public bool HasProperty(int id) => Properties.Has(id);

    public void SetColor(string name, Color color) => Properties.SetColor(ShaderProperty.ToId(name), color);
    public void SetColor(int id, Color color) => Properties.SetColor(id, color);

    /// <summary>The named colour, or clear black when not set.</summary>
    public Color GetColor(string name) => GetColor(ShaderProperty.ToId(name));
    public Color GetColor(int id) => Properties.TryGetColor(id, out var c) ? c : default;

    public void SetFloat(string name, float value) => Properties.SetFloat(ShaderProperty.ToId(name), value);
    public void SetFloat(int id, float value) => Properties.SetFloat(id, value);

    /// <summary>The named float, or 0 when not set.</summary>
    public float GetFloat(string name) => GetFloat(ShaderProperty.ToId(name));
    public float GetFloat(int id) => Properties.TryGetFloat(id, out float v) ? v : 0f;

    public void SetTexture(string name, Texture? texture) => Properties.SetTexture(ShaderProperty.ToId(name), texture);
    public void SetTexture(int id, Texture? texture) => Properties.SetTexture(id, texture);

    /// <summary>The named texture, or null when not set.</summary>
    public Texture? GetTexture(string name) => GetTexture(ShaderProperty.ToId(name));
    public Texture? GetTexture(int id) => Properties.TryGetTexture(id, out var t) ? t : null;

    public void SetVector(string name, Vector4 value) => Properties.SetVector(ShaderProperty.ToId(name), value);
    public void SetVector(int id, Vector4 value) => Properties.SetVector(id, value);

    /// <summary>The named vector, or zero when not set.</summary>
    public Vector4 GetVector(string name) => GetVector(ShaderProperty.ToId(name));
    public Vector4 GetVector(int id) => Properties.TryGetVector(id, out var v) ? v : default;
}
