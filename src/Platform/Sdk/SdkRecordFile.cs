using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Engine;

namespace Platform.Sdk;

/// <summary>
/// Where a desktop stand-in keeps what a phone SDK would have sent: one JSON object per line, appended to a file in
/// the "Sdk" folder under the persistent data folder. Safe from any thread. The first record of a folder says in the
/// log where the records go; a failed write is logged and the caller goes on.
/// </summary>
public sealed class SdkRecordFile
{
    public const string FolderName = "Sdk";

    static readonly HashSet<string> AnnouncedFolders = new(StringComparer.Ordinal);

    readonly object _gate = new();

    /// <summary>A record file named <paramref name="fileName"/> under the data folder; a null folder records nothing.</summary>
    public SdkRecordFile(string? dataFolder, string fileName)
    {
        Folder = string.IsNullOrEmpty(dataFolder) ? null : Path.Combine(dataFolder, FolderName);
        FilePath = Folder is null ? null : Path.Combine(Folder, fileName);
    }

    /// <summary>The folder of the current host's data, or null without a host.</summary>
    public static string? CurrentDataFolder => EngineHost.Current?.PersistentDataPath;

    public string? Folder { get; }

    /// <summary>The file the records go to, or null when nothing is recorded.</summary>
    public string? FilePath { get; }

    /// <summary>Appends one record: "time" (local, ISO 8601), "type", then what <paramref name="writeFields"/> writes.</summary>
    public void Append(string type, Action<Utf8JsonWriter>? writeFields = null)
    {
        if (FilePath is null || Folder is null) return;
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("time", DateTimeOffset.Now.ToString("o", CultureInfo.InvariantCulture));
            writer.WriteString("type", type);
            writeFields?.Invoke(writer);
            writer.WriteEndObject();
        }

        lock (_gate)
        {
            try
            {
                Directory.CreateDirectory(Folder);
                using var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
                stream.Write(buffer.WrittenSpan);
                stream.WriteByte((byte)'\n');
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("Could not record to " + FilePath + ": " + e.Message);
                return;
            }
        }
        Announce(Folder);
    }

    static void Announce(string folder)
    {
        lock (AnnouncedFolders)
        {
            if (!AnnouncedFolders.Add(folder)) return;
        }
        Log.Info("Analytics, metrics and attribution events are recorded locally in " + folder + "; nothing leaves this machine.");
    }
}
