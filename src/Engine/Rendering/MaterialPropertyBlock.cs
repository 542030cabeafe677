using System.Numerics;
using Engine.Mathematics;

namespace Engine;

/// <summary>
/// Per-renderer overrides of material values (tints, hit flashes) that leave the shared material untouched.
/// Read a renderer's block into one with <see cref="Renderer.GetPropertyBlock"/>, change it, and write it back.
/// </summary>
public sealed class MaterialPropertyBlock
{
    internal readonly MaterialProperties Properties = new();

    public bool IsEmpty => Properties.Count == 0;

    public void Clear() => Properties.Clear();

    public void SetColor(string name, Color color) => Properties.SetColor(ShaderProperty.ToId(name), color);
    public void SetColor(int id, Color color) => Properties.SetColor(id, color);

    /// <summary>The named colour, or clear black when not set.</summary>
    public Color GetColor(string name) => GetColor(ShaderProperty.ToId(name));
    public Color GetColor(int id) => Properties.TryGetColor(id, out var c) ? c : default;

    public void SetFloat(string name, float value) => Properties.SetFloat(ShaderProperty.ToId(name), value);
    public void SetFloat(int id, float value) => Properties.SetFloat(id, value);

    public float GetFloat(string name) => GetFloat(ShaderProperty.ToId(name));
    public float GetFloat(int id) => Properties.TryGetFloat(id, out float v) ? v : 0f;

    public void SetTexture(string name, Texture? texture) => Properties.SetTexture(ShaderProperty.ToId(name), texture);
    public void SetTexture(int id, Texture? texture) => Properties.SetTexture(id, texture);

    public Texture? GetTexture(string name) => GetTexture(ShaderProperty.ToId(name));
    public Texture? GetTexture(int id) => Properties.TryGetTexture(id, out var t) ? t : null;

    public bool HasProperty(string name) => Properties.Has(ShaderProperty.ToId(name));

    public void SetVector(string name, Vector4 value) => Properties.SetVector(ShaderProperty.ToId(name), value);
    public void SetVector(int id, Vector4 value) => Properties.SetVector(id, value);

    /// <summary>The named vector, or zero when not set.</summary>
    public Vector4 GetVector(string name) => GetVector(ShaderProperty.ToId(name));
    public Vector4 GetVector(int id) => Properties.TryGetVector(id, out var v) ? v : default;
}
