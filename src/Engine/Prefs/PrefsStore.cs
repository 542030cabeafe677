using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Integer, float and string preferences by key, kept in one JSON file in the persistent data folder.
/// Every change rewrites the file through a temporary file and a rename, so a crash leaves the old or the new file.
/// A file that cannot be read counts as empty (with a warning).
/// </summary>
internal sealed class PrefsStore
{
    internal const string FileName = "Prefs.json";

    enum Kind
    {
        Int,
        Float,
        String,
    }

    readonly record struct Value(Kind Kind, int Int, float Float, string? String);

    readonly object _gate = new();
    readonly string _folder;
    readonly string _path;
    readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);

    internal PrefsStore(string folder)
    {
        _folder = folder;
        _path = Path.Combine(folder, FileName);
        Load();
    }

    internal int GetInt(string key, int defaultValue)
    {
        lock (_gate) return _values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? v.Int : defaultValue;
    }

    internal float GetFloat(string key, float defaultValue)
    {
        lock (_gate) return _values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? v.Float : defaultValue;
    }

    internal string GetString(string key, string defaultValue)
    {
        lock (_gate) return _values.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.String! : defaultValue;
    }

    internal bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(key);
    }

    internal void SetInt(string key, int value) => Set(key, new Value(Kind.Int, value, 0f, null));

    internal void SetFloat(string key, float value) => Set(key, new Value(Kind.Float, 0, value, null));

    internal void SetString(string key, string value) => Set(key, new Value(Kind.String, 0, 0f, value));

    internal void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (_values.Remove(key)) Write();
        }
    }

    internal void DeleteAll()
    {
        lock (_gate)
        {
            _values.Clear();
            Write();
        }
    }

    internal void Save()
    {
        lock (_gate) Write();
    }

    void Set(string key, Value value)
    {
        lock (_gate)
        {
            _values[key] = value;
            Write();
        }
    }

    void Load()
    {
        if (!File.Exists(_path)) return;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(_path));
            var loaded = Parse(document.RootElement);
            foreach (var (key, value) in loaded) _values[key] = value;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or FormatException or InvalidOperationException)
        {
            Log.Warning("Prefs: the preference file \"" + _path + "\" could not be read and is ignored (" + e.Message + ")");
        }
    }

    static List<KeyValuePair<string, Value>> Parse(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the file does not hold an object");
        var values = new List<KeyValuePair<string, Value>>();
        foreach (var section in root.EnumerateObject())
        {
            if (section.Value.ValueKind != JsonValueKind.Object) throw new FormatException("section " + section.Name + " is not an object");
            foreach (var entry in section.Value.EnumerateObject())
            {
                var value = section.Name switch
                {
                    "Int" => new Value(Kind.Int, entry.Value.GetInt32(), 0f, null),
                    "Float" => new Value(Kind.Float, 0, ReadFloat(entry.Value), null),
                    "String" => new Value(Kind.String, 0, 0f, entry.Value.GetString() ?? throw new FormatException("null string")),
                    _ => throw new FormatException("unknown section " + section.Name),
                };
                values.Add(new(entry.Name, value));
            }
        }
        return values;
    }

    static float ReadFloat(JsonElement element) => element.ValueKind == JsonValueKind.String
        ? float.Parse(element.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
        : element.GetSingle();

    void Write()
    {
        string temp = _path + ".tmp";
        try
        {
            Directory.CreateDirectory(_folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    WriteJson(writer);
                }
                stream.Flush(true);
            }
            File.Move(temp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Prefs: the preference file \"" + _path + "\" could not be written (" + e.Message + ")");
        }
    }

    void WriteJson(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        WriteSection(writer, "Int", Kind.Int);
        WriteSection(writer, "Float", Kind.Float);
        WriteSection(writer, "String", Kind.String);
        writer.WriteEndObject();
    }

    void WriteSection(Utf8JsonWriter writer, string name, Kind kind)
    {
        writer.WriteStartObject(name);
        foreach (var (key, value) in _values)
        {
            if (value.Kind != kind) continue;
            switch (kind)
            {
                case Kind.Int:
                    writer.WriteNumber(key, value.Int);
                    break;
                case Kind.Float when float.IsFinite(value.Float):
                    writer.WriteNumber(key, value.Float);
                    break;
                case Kind.Float:
                    writer.WriteString(key, value.Float.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    writer.WriteString(key, value.String);
                    break;
            }
        }
        writer.WriteEndObject();
    }
}
