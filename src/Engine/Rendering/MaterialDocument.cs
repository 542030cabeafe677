using System.Numerics;
using System.Text.Json;
using Engine.Mathematics;

namespace Engine;

/// <summary>
/// Reads material documents: {"shader": "Standard", "colors": {"_Color": "#rrggbb[aa]" or [r, g, b, a]},
/// "floats": {...}, "vectors": {"_X": [x, y, z, w]}, "textures": {"_MainTex": location}}. A fault throws
/// <see cref="DocumentException"/> naming the location and the JSON path.
/// </summary>
public static class MaterialDocument
{
    static readonly string[] Members = ["shader", "colors", "floats", "vectors", "textures"];

    /// <summary>The material; its name is the last part of location, textures are found through textureAt (null: missing).</summary>
    public static Material Read(string json, string location, Func<string, Texture?>? textureAt = null)
    {
        using var doc = AnimationDocuments.Parse(json, location);
        var root = doc.RootElement;
        var r = new JsonFaults(location);
        r.Members(root, "$", Members);
        var material = new Material(AnimationDocuments.LastPart(location));
        if (root.TryGetProperty("shader", out var shaderJson))
        {
            string name = r.Text(shaderJson, "$.shader");
            // An unknown program is no reason to lose the material: it draws as "Standard".
            if (Shader.Find(name) is { } shader) material.Shader = shader;
            else Log.Error(location + ": $.shader: no shader " + name + "; drawn as " + Shader.StandardName);
        }
        foreach (var (name, value, path) in Entries(root, "colors", r)) material.SetColor(name, ReadColor(value, path, r));
        foreach (var (name, value, path) in Entries(root, "floats", r)) material.SetFloat(name, r.Number(value, path));
        foreach (var (name, value, path) in Entries(root, "vectors", r))
        {
            var parts = r.Array(value, path);
            if (parts.Count != 4) throw r.Fail(path, "a vector has four numbers");
            material.SetVector(name, new Vector4(r.Number(parts[0], path + "[0]"), r.Number(parts[1], path + "[1]"), r.Number(parts[2], path + "[2]"), r.Number(parts[3], path + "[3]")));
        }
        foreach (var (name, value, path) in Entries(root, "textures", r))
        {
            string at = r.Text(value, path);
            var texture = textureAt?.Invoke(at) ?? throw r.Fail(path, "no texture " + at);
            material.SetTexture(name, texture);
        }
        return material;
    }

    static List<(string Name, JsonElement Value, string Path)> Entries(JsonElement root, string member, JsonFaults r)
    {
        var list = new List<(string, JsonElement, string)>();
        if (!root.TryGetProperty(member, out var obj)) return list;
        if (obj.ValueKind != JsonValueKind.Object) throw r.Fail("$." + member, "expected an object");
        foreach (var p in obj.EnumerateObject()) list.Add((p.Name, p.Value, "$." + member + "." + p.Name));
        return list;
    }

    static Color ReadColor(JsonElement value, string path, JsonFaults r)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            return HtmlColors.TryParse(value.GetString(), out Color32 c) ? c : throw r.Fail(path, "not a colour: " + value.GetString());
        }
        var parts = r.Array(value, path);
        if (parts.Count is not (3 or 4)) throw r.Fail(path, "a colour is [r, g, b] or [r, g, b, a]");
        return new Color(r.Number(parts[0], path + "[0]"), r.Number(parts[1], path + "[1]"), r.Number(parts[2], path + "[2]"), parts.Count == 4 ? r.Number(parts[3], path + "[3]") : 1f);
    }
}
