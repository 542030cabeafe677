using Engine;
using Engine.Mathematics;
using Newtonsoft.Json;

/// <summary>
/// A full-screen pass asset: its material and settings. Assets are JSON of kind "PostProcess" whose "$type" names
/// one of the registered passes; "Material" is a material's location.
/// </summary>
public class PostProcessSO
{
    public string Desc = string.Empty;

    [JsonConverter(typeof(MaterialLocationConverter))]
    public Material? Material;

    /// <summary>Works on source into destination; the base does nothing.</summary>
    public virtual void Render(RenderTexture source, RenderTexture? destination)
    {
    }

    /// <summary>
    /// True when <see cref="Render"/> itself leaves in destination what drawing the source through the material
    /// would: the chain then does not draw it again (full-screen draws replace what they write, so the repeat
    /// would give the same pixels at the cost of more full-size draws).
    /// </summary>
    public virtual bool RendersOwnOutput => false;

    /// <summary>
    /// True when with its current settings the pass would hand the image on unchanged (within rounding): the
    /// chain then skips it.
    /// </summary>
    public virtual bool LeavesImageUnchanged => false;

    /// <summary>
    /// True when the pass can render itself and <paramref name="next"/> (the chain's following pass) in one go,
    /// through <see cref="RenderFolded"/>, with the output of the two in turn.
    /// </summary>
    public virtual bool FoldsWith(PostProcessSO next) => false;

    /// <summary>Renders this pass and then next in one go, for a next that <see cref="FoldsWith"/> takes.</summary>
    public virtual void RenderFolded(PostProcessSO next, RenderTexture source, RenderTexture? destination) => Render(source, destination);

    /// <summary>
    /// True when the pass only adds onto the image and reads it no finer than at half size: run alone, it is then
    /// handed a half-size copy of the picture through <see cref="AddOnto"/> and adds onto the camera's target.
    /// </summary>
    public virtual bool AddsOntoImage => false;

    /// <summary>Adds onto the camera's target from halfSize, the picture halved (width x height: the picture's size).</summary>
    public virtual void AddOnto(RenderTexture halfSize, int width, int height)
    {
    }

    /// <summary>Frees what the pass keeps between frames.</summary>
    public virtual void OnDestroy()
    {
    }
}

/// <summary>One entry of a camera's chain of passes.</summary>
[Serializable]
public sealed class PostProcessData
{
    public bool Enable = true;
    public PostProcessSO? PostProcess;

    public T? GetPostProcess<T>() where T : PostProcessSO => PostProcess as T;
}

/// <summary>Reads a material's location and resolves it through the running host's assets; null when there is none.</summary>
internal sealed class MaterialLocationConverter : JsonConverter<Material?>
{
    public override Material? ReadJson(JsonReader reader, Type objectType, Material? existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null) return null;
        if (reader.TokenType != JsonToken.String) throw new JsonSerializationException("A material's location (a string) was expected.");
        var location = (string)reader.Value!;
        var material = AssetReferences.Resolver?.Resolve(new AssetReference(location, Platform.Assets.AssetKindRegistry.Material), typeof(Material)) as Material;
        if (material is null) Log.Error("PostProcess: material not found: " + location);
        return material;
    }

    public override void WriteJson(JsonWriter writer, Material? value, JsonSerializer serializer)
    {
        if (value is null) writer.WriteNull();
        else writer.WriteValue(value.Name);
    }
}

/// <summary>Reads a colour written "#RRGGBB" or "#RRGGBBAA".</summary>
internal sealed class HtmlColorConverter : JsonConverter<Color>
{
    public override Color ReadJson(JsonReader reader, Type objectType, Color existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.String && Color.TryParseHtml((string)reader.Value!, out var color)) return color;
        throw new JsonSerializationException("A colour \"#RRGGBB\" or \"#RRGGBBAA\" was expected.");
    }

    public override void WriteJson(JsonWriter writer, Color value, JsonSerializer serializer) => writer.WriteValue(value.ToString());
}
