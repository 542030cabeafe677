namespace Engine;

/// <summary>
/// The project's sprite sorting layers, in drawing order: "Ground" (flat things on the ground), then "Default".
/// Within a layer, renderers draw by ascending sorting order.
/// </summary>
public static class SortingLayer
{
    public const int DefaultId = 0;
    public const int GroundId = 1;

    // (id, name) in drawing order
    static readonly (int Id, string Name)[] Layers = [(GroundId, "Ground"), (DefaultId, "Default")];

    /// <summary>The id of the named layer; an unknown name gives the id of "Default".</summary>
    public static int NameToId(string? name)
    {
        foreach (var (id, layerName) in Layers)
        {
            if (string.Equals(layerName, name, StringComparison.Ordinal)) return id;
        }
        return DefaultId;
    }

    /// <summary>The name of a layer id, or "" for an unknown id.</summary>
    public static string IdToName(int id)
    {
        foreach (var (layerId, name) in Layers)
        {
            if (layerId == id) return name;
        }
        return string.Empty;
    }

    public static bool IsValid(int id)
    {
        foreach (var (layerId, _) in Layers)
        {
            if (layerId == id) return true;
        }
        return false;
    }

    /// <summary>The drawing position of a layer: lower draws first. An unknown id sorts as "Default".</summary>
    public static int GetLayerValueFromId(int id)
    {
        for (int i = 0; i < Layers.Length; i++)
        {
            if (Layers[i].Id == id) return i;
        }
        return GetLayerValueFromId(DefaultId);
    }
}
