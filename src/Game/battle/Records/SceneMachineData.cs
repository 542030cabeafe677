using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine;

/// <summary>Reads a battle scene's spawn data text ("SceneData/" + scene + "_data") into a <see cref="MachineData"/>.</summary>
public static class SceneMachineData
{
    public const string LocationPre = "SceneData/";
    public const string LocationPost = "_data";
    public const string MissingError = "Scene data is missing or empty: ";
    public const string InvalidError = "Scene data is not valid: ";

    /// <summary>The scene's data; an empty record (logged with the location) when the text is missing or invalid.</summary>
    public static MachineData Load(string? sceneName)
    {
        TryLoad(sceneName, out var data);
        return data;
    }

    /// <summary>As <see cref="Load"/>; false when the text was missing or invalid.</summary>
    public static bool TryLoad(string? sceneName, out MachineData data)
    {
        var location = LocationPre + sceneName + LocationPost;
        return TryRead(AssetsMgr.Instance?.LoadStrSync(location), location, out data);
    }

    /// <summary>Reads the text of location; false (logged with the location, data empty) when it is missing or invalid.</summary>
    public static bool TryRead(string? text, string location, out MachineData data)
    {
        data = new MachineData();
        if (string.IsNullOrWhiteSpace(text))
        {
            Log.Error(MissingError + location);
            return false;
        }
        try
        {
            data = Parse(text);
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or OverflowException or ArgumentException)
        {
            Log.Error(InvalidError + location + ": " + e.Message);
            return false;
        }
    }

    /// <summary>Parses the text; an absent member leaves its table empty. Throws on text that is not the format.</summary>
    public static MachineData Parse(string text)
    {
        using var document = JsonDocument.Parse(text);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the document is not an object");
        var data = new MachineData();
        ReadTable(root, "FixedBornDatas", data.FixedBornDatas);
        ReadTable(root, "RandomBornDatas", data.RandomBornDatas);
        ReadTable(root, "TowerDatas", data.TowerDatas);
        ReadTable(root, "PointDatas", data.PointDatas);
        ReadTable(root, "RaidDatas", data.RaidDatas);
        return data;
    }

    /// <summary>The position of the last point named "Player", in the text's order; the origin when there is none.</summary>
    public static Vector3 FindPlayerPoint(MachineData data)
    {
        var point = Vector3.Zero;
        foreach (var entry in data.PointDatas.Values)
        {
            if (entry.Name == BattleSceneCtl.PlayerPointName) point = entry.Position;
        }
        return point;
    }

    static void ReadTable(JsonElement root, string member, Dictionary<int, TransformData> table)
    {
        if (!root.TryGetProperty(member, out var element) || element.ValueKind == JsonValueKind.Null) return;
        if (element.ValueKind != JsonValueKind.Object) throw new FormatException(member + " is not an object");
        foreach (var property in element.EnumerateObject())
        {
            if (!int.TryParse(property.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int key))
                throw new FormatException(member + " has the key \"" + property.Name + "\", which is not an integer");
            table[key] = ReadTransform(property.Value, member + "." + property.Name);
        }
    }

    static TransformData ReadTransform(JsonElement element, string path)
    {
        if (element.ValueKind != JsonValueKind.Object) throw new FormatException(path + " is not an object");
        var data = new TransformData();
        if (element.TryGetProperty("Position", out var position))
        {
            if (position.ValueKind != JsonValueKind.Object) throw new FormatException(path + ".Position is not an object");
            data.Position = new Vector3(Number(position, "x"), Number(position, "y"), Number(position, "z"));
        }
        if (element.TryGetProperty("Rotation", out var rotation) && rotation.ValueKind == JsonValueKind.Number) data.Rotation = rotation.GetSingle();
        if (element.TryGetProperty("Name", out var name) && name.ValueKind == JsonValueKind.String) data.Name = name.GetString();
        return data;
    }

    static float Number(JsonElement element, string member)
    {
        if (!element.TryGetProperty(member, out var value)) return 0f;
        float number = value.GetSingle();
        if (!float.IsFinite(number)) throw new FormatException("a position is not finite");
        return number;
    }
}
