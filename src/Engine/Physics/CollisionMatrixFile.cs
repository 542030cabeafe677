using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads the collision matrix from its data file: an object "Collisions" mapping a layer name to the layers it collides
/// with. Entries apply in file order and both ways; "*" means every layer and a leading "!" removes a pair. Layers
/// named nowhere collide with nothing.
/// </summary>
internal static class CollisionMatrixFile
{
    /// <summary>The file's name beside the engine assembly.</summary>
    public const string DefaultFileName = "CollisionMatrix.json";

    /// <summary>Where the shipped matrix lies.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, DefaultFileName);

    static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>Reads the file; a missing or unreadable file reports an error and gives a matrix where every layer collides.</summary>
    public static CollisionMatrix Load(string path, Action<string> error)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error("Collision matrix file could not be read: " + path + " (" + e.Message + ")");
            return CollisionMatrix.AllCollide();
        }
        return Parse(text, path, error);
    }

    /// <summary>Reads matrix text; source names it in error messages.</summary>
    public static CollisionMatrix Parse(string text, string source, Action<string> error)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, Options);
        }
        catch (JsonException e)
        {
            error("Collision matrix file is not valid JSON: " + source + " (" + e.Message + ")");
            return CollisionMatrix.AllCollide();
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("Collisions", out var collisions)
                || collisions.ValueKind != JsonValueKind.Object)
            {
                error("Collision matrix file has no \"Collisions\" object: " + source);
                return CollisionMatrix.AllCollide();
            }
            var matrix = new CollisionMatrix();
            foreach (var row in collisions.EnumerateObject())
            {
                int layer = LayerMask.NameToLayer(row.Name);
                if (layer < 0)
                {
                    error("Collision matrix names an unknown layer \"" + row.Name + "\": " + source);
                    continue;
                }
                if (row.Value.ValueKind != JsonValueKind.Array)
                {
                    error("Collision matrix entry of \"" + row.Name + "\" is not a list of layer names: " + source);
                    continue;
                }
                foreach (var item in row.Value.EnumerateArray())
                {
                    ApplyItem(matrix, layer, row.Name, item, source, error);
                }
            }
            return matrix;
        }
    }

    static void ApplyItem(CollisionMatrix matrix, int layer, string rowName, JsonElement item, string source, Action<string> error)
    {
        string? name = item.ValueKind == JsonValueKind.String ? item.GetString() : null;
        if (string.IsNullOrEmpty(name))
        {
            error("Collision matrix entry of \"" + rowName + "\" holds something that is not a layer name: " + source);
            return;
        }
        bool collide = name[0] != '!';
        if (!collide) name = name[1..];
        if (name == "*")
        {
            for (int other = 0; other < LayerMask.LayerCount; other++) matrix.Set(layer, other, collide);
            return;
        }
        int otherLayer = LayerMask.NameToLayer(name);
        if (otherLayer < 0)
        {
            error("Collision matrix names an unknown layer \"" + name + "\": " + source);
            return;
        }
        matrix.Set(layer, otherLayer, collide);
    }
}
