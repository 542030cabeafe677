/*
 * Answers preferences from a dictionary that the constructor fills from the file once; later reads
 * touch only memory. Changes go through Set, DeleteKey or DeleteAll, which alter the dictionary
 * and then call Write while still holding _gate, so memory and file change in the same order.
 * Write puts out the whole dictionary grouped into one section per type, and ReadSections is its
 * counterpart on load. I/O and access errors are logged, not thrown, and the values in memory stay
 * in use.
 */
using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Integer, float and string preferences by key, kept in one JSON file in the persistent data folder.
/// Every change rewrites the file through a temporary file and a rename, so a crash leaves the old or the new file.
/// Loading keeps every entry that reads and warns naming each one that does not; a damaged file's bytes are kept
/// beside it as "Prefs.json.corrupt".
/// </summary>
internal sealed class PrefsStore
{
    internal const string FileName = "Prefs.json";
    internal const string CorruptSuffix = ".corrupt";

    /// <summary>
    /// Lives in memory only. The file tells types apart by section name, so the numeric values here
    /// can change without affecting saved files.
    /// </summary>
    enum Kind
    {
        Int,
        Float,
        String,
    }

    /// <summary>
    /// Only the member matching Kind carries data; the others stay at 0 or null so that the
    /// generated equality, which Set relies on, compares just the real value. That equality treats
    /// NaN as equal to NaN, so storing NaN twice writes once.
    /// </summary>
    readonly record struct Value(Kind Kind, int Int, float Float, string? String);

    /// <summary>
    /// Guards both the dictionary and the file. Writes share one temporary file name, so two at
    /// once would collide.
    /// </summary>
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
        // String is non-null here: Prefs turns null into an empty string before storing, and
        // loading takes only JSON string elements.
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
            // Deleting an absent key leaves the file alone.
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
            // The same value again changes nothing on disk: no write (each is a flush to the disk).
            if (_values.TryGetValue(key, out var old) && old == value) return;
            _values[key] = value;
            Write();
        }
    }

    /// <summary>
    /// Takes no lock because it runs only from the constructor, before another thread can hold the
    /// store.
    /// </summary>
    void Load()
    {
        // No file simply means no preferences yet: the store starts empty, without a warning.
        if (!File.Exists(_path)) return;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Moved away because the next Write replaces whatever stands at _path, which would
            // destroy the unread bytes.
            SetAside("could not be read (" + e.Message + ")", move: true);
            return;
        }

        JsonDocument document;
        try
        {
            // A file of zero bytes also throws JsonException, so it is set aside like any other
            // malformed text.
            document = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            SetAside("is not readable JSON (" + e.Message + ")", move: true);
            return;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                SetAside("does not hold an object", move: true);
                return;
            }
            var skipped = new List<string>();
            ReadSections(document.RootElement, skipped);
            if (skipped.Count > 0) SetAside("has entries that could not be read, skipped: " + string.Join(", ", skipped), move: false);
        }
    }

    /// <summary>Keeps every entry that reads; names each section or entry that does not in skipped.</summary>
    void ReadSections(JsonElement root, List<string> skipped)
    {
        // Keys are unique across sections in memory, so on a repeat the later entry wins:
        // {"Int":{"a":1},"Float":{"a":2}} leaves only the float 2. Write never produces such a
        // file, as each key has one kind.
        foreach (var section in root.EnumerateObject())
        {
            Kind? kind = section.Name switch
            {
                "Int" => Kind.Int,
                "Float" => Kind.Float,
                "String" => Kind.String,
                _ => null,
            };
            // Names match by exact case, so a section called "int" is skipped whole and reported
            // as one item.
            if (kind is null || section.Value.ValueKind != JsonValueKind.Object)
            {
                skipped.Add("section " + section.Name);
                continue;
            }
            foreach (var entry in section.Value.EnumerateObject())
            {
                if (TryRead(kind.Value, entry.Value, out var value)) _values[entry.Name] = value;
                else skipped.Add(section.Name + "." + entry.Name);
            }
        }
    }

    static bool TryRead(Kind kind, JsonElement element, out Value value)
    {
        value = default;
        switch (kind)
        {
            // The kind is checked first because TryGetInt32 throws on an element that is not a
            // number. Numbers such as 1.5 or 3000000000 do not fit an int and fall through to the
            // default case.
            case Kind.Int when element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out int i):
                value = new Value(Kind.Int, i, 0f, null);
                return true;
            case Kind.Float when TryReadFloat(element, out float f):
                value = new Value(Kind.Float, 0, f, null);
                return true;
            case Kind.String when element.ValueKind == JsonValueKind.String:
                value = new Value(Kind.String, 0, 0f, element.GetString());
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Warns about the file and keeps its bytes beside it as "Prefs.json.corrupt": moved when nothing in it was
    /// read, copied when only some entries were skipped (the good ones are written back on the next change).
    /// </summary>
    void SetAside(string reason, bool move)
    {
        // The name is fixed, so a newer damaged file replaces the one kept earlier.
        string aside = _path + CorruptSuffix;
        try
        {
            if (move) File.Move(_path, aside, overwrite: true);
            else File.Copy(_path, aside, overwrite: true);
            Log.Warning("Prefs: the preference file \"" + _path + "\" " + reason + "; its bytes are kept in \"" + aside + "\"");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Prefs: the preference file \"" + _path + "\" " + reason + " and could not be set aside (" + e.Message + ")");
        }
    }

    /// <summary>
    /// Accepts a string as well as a number because WriteSection stores NaN and the infinities as
    /// text, which JSON numbers cannot express.
    /// </summary>
    static bool TryReadFloat(JsonElement element, out float value)
    {
        value = 0f;
        return element.ValueKind switch
        {
            JsonValueKind.Number => element.TryGetSingle(out value),
            JsonValueKind.String => float.TryParse(element.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out value),
            _ => false,
        };
    }

    /// <summary>
    /// Callers hold _gate. On an I/O or access error the dictionary keeps its new values, so the
    /// next change or Save tries to write them all again.
    /// </summary>
    void Write()
    {
        string temp = _path + ".tmp";
        try
        {
            Directory.CreateDirectory(_folder);
            // The temporary file sits in the same folder, so the final move is a rename within one
            // volume. Create truncates any leftover from an interrupted write.
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                // Disposing the writer pushes its buffered JSON into the stream, so this block
                // must end before the flush below.
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    WriteJson(writer);
                }
                // Forces the bytes to the disk before the rename; otherwise a crash could leave
                // the new name on incomplete contents.
                stream.Flush(true);
            }
            // Runs after the stream is closed, since the file was opened with no sharing and
            // Windows would refuse to move it.
            File.Move(temp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Prefs: the preference file \"" + _path + "\" could not be written (" + e.Message + ")");
        }
    }

    /// <summary>
    /// The section names must match those in ReadSections, or saved entries would be skipped on the
    /// next load. Empty sections are written too.
    /// </summary>
    void WriteJson(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        WriteSection(writer, "Int", Kind.Int);
        WriteSection(writer, "Float", Kind.Float);
        WriteSection(writer, "String", Kind.String);
        writer.WriteEndObject();
    }

    /// <summary>
    /// Scans the whole dictionary for each kind, so every value lands in exactly one section.
    /// </summary>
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
                // WriteNumber throws on NaN and the infinities, so this guarded case must stay
                // ahead of the plain Float case, which writes them as text.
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
