/*
 * Holds a save file's entries as raw JSON text by key and converts them to and from the file's
 * bytes. SaveFile parses the file into a document, reads or changes entries, and after a change
 * writes ToUtf8's result back. Damage is reported at two levels: Parse rejects a file without a
 * usable entries object, while Read rejects a single entry and leaves the others usable.
 */
using System.Text;
using System.Text.Json;

namespace Platform.Save;

/// <summary>
/// The entries of one save file in memory. Each entry is kept as its JSON text and decoded only
/// when asked for, so an unreadable entry fails alone and is written back unchanged until deleted.
/// File layout: {"entries": {"key": {"kind": "integer", "value": "42"}, ...}}.
/// </summary>
internal sealed class SaveDocument
{
    const string EntriesMember = "entries";
    const string KindMember = "kind";
    const string ValueMember = "value";

    /// <summary>
    /// Key to the entry's raw JSON, which is known to be valid JSON but may lack a proper kind or
    /// value. Keys are compared ordinally, so case matters.
    /// </summary>
    readonly Dictionary<string, string> entries = new(StringComparer.Ordinal);

    public int Count => entries.Count;

    public bool ContainsKey(string key) => entries.ContainsKey(key);

    /// <summary>
    /// False when the key was absent, which lets SaveFile.DeleteKey skip rewriting the file.
    /// </summary>
    public bool Remove(string key) => entries.Remove(key);

    /// <summary>
    /// Replaces an existing entry whatever its state, including one that Read would refuse. The
    /// value is stored as a JSON string for each kind, so the integer 42 becomes
    /// {"kind":"integer","value":"42"}.
    /// </summary>
    public void Set(string key, SaveValueKind kind, string text)
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString(KindMember, SaveValueCodec.TagOf(kind));
            writer.WriteString(ValueMember, text);
            writer.WriteEndObject();
        }
        // Must come after the writer is disposed, which flushes it. GetBuffer can be longer than
        // the content, so the length is passed along.
        entries[key] = Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>Kind and decoded value of a present entry; raises <see cref="SaveEntryCorruptException"/>.</summary>
    public (SaveValueKind Kind, object Value) Read(string key)
    {
        if (!entries.TryGetValue(key, out var raw))
            throw new KeyNotFoundException($"Key \"{key}\" was not found in the save file");
        string? tag;
        string? text;
        try
        {
            using var doc = JsonDocument.Parse(raw);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new SaveEntryCorruptException(key, "entry is not an object");
            // Copied out as strings, because the elements are unusable once doc is disposed.
            tag = StringMember(root, KindMember);
            text = StringMember(root, ValueMember);
        }
        catch (JsonException e)
        {
            throw new SaveEntryCorruptException(key, "entry is not valid JSON", e);
        }
        // A kind that is absent and one that isn't a string both arrive as null and are reported
        // as missing.
        if (!SaveValueCodec.TryKindOf(tag, out var kind))
            throw new SaveEntryCorruptException(key, tag is null ? "kind is missing" : "unknown kind \"" + tag + "\"");
        if (text is null)
            throw new SaveEntryCorruptException(key, "value is missing");
        return (kind, SaveValueCodec.Decode(key, kind, text));
    }

    /// <summary>Parses a whole file; raises <see cref="SaveFileCorruptException"/> when it isn't a save file.</summary>
    public static SaveDocument Parse(ReadOnlySpan<byte> utf8)
    {
        var document = new SaveDocument();
        try
        {
            var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
            using var doc = JsonDocument.ParseValue(ref reader);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty(EntriesMember, out var list)
                || list.ValueKind != JsonValueKind.Object)
                throw new SaveFileCorruptException("the file has no entries object");
            // The entries aren't inspected here, so a bad one surfaces only in Read. GetRawText
            // makes a string that outlives doc, and a repeated key keeps its last entry.
            foreach (var entry in list.EnumerateObject())
                document.entries[entry.Name] = entry.Value.GetRawText();
        }
        catch (JsonException e)
        {
            // SaveFile.Open answers this exception by moving the file aside and starting empty.
            throw new SaveFileCorruptException("the file is not valid JSON: " + e.Message, e);
        }
        return document;
    }

    public byte[] ToUtf8()
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteStartObject(EntriesMember);
            foreach (var (key, raw) in entries)
            {
                writer.WritePropertyName(key);
                // Puts the stored text back as it is, so entries that Read refuses survive a
                // rewrite. Validation stays on: malformed text raises here, before AtomicFile
                // touches the disk.
                writer.WriteRawValue(raw, skipInputValidation: false);
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        // Taken only after the writer is disposed, or the last bytes could still be in its buffer.
        return buffer.ToArray();
    }

    /// <summary>
    /// Needs obj to be a JSON object, since TryGetProperty raises on other kinds; Read checks that
    /// first.
    /// </summary>
    static string? StringMember(JsonElement obj, string name) =>
        obj.TryGetProperty(name, out var member) && member.ValueKind == JsonValueKind.String
            ? member.GetString()
            : null;
}

/// <summary>A save file whose content as a whole can't be read.</summary>
internal sealed class SaveFileCorruptException : Exception
{
    /// <summary>
    /// SaveFile puts this message into the log line about the moved file.
    /// </summary>
    public SaveFileCorruptException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}
