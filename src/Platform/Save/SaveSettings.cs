using Engine;

namespace Platform.Save;

/// <summary>Where a save file lives: a save folder and the default file inside it.</summary>
public sealed class SaveSettings
{
    public const string DefaultFileName = "SaveFile.json";
    public const string DefaultFolderName = "Save";

    static SaveSettings? cachedDefault;

    readonly string folderWithSeparator;

    /// <summary>The save folder "Save" under the running host's persistent data folder, with the default file.</summary>
    public static SaveSettings Default
    {
        get
        {
            var host = EngineHost.Current ?? throw new InvalidOperationException("No engine host is running");
            var folder = Path.Combine(host.PersistentDataPath, DefaultFolderName);
            var current = cachedDefault;
            if (current is null || current.requestedFolder != folder)
                cachedDefault = current = new SaveSettings(folder);
            return current;
        }
    }

    readonly string requestedFolder;

    public SaveSettings(string folder, string fileName = DefaultFileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        requestedFolder = folder;
        Folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        folderWithSeparator = Folder + Path.DirectorySeparatorChar;
        FilePath = ResolvePath(fileName);
    }

    /// <summary>The save folder: every file of these settings stays inside it.</summary>
    public string Folder { get; }

    /// <summary>The default file that holds the keyed values.</summary>
    public string FilePath { get; }

    /// <summary>
    /// A path relative to the save folder made absolute; a path that leaves the folder
    /// (rooted elsewhere, climbing with "..") is refused.
    /// </summary>
    public string ResolvePath(string path)
    {
        if (string.IsNullOrEmpty(path) || path.IndexOf('\0') >= 0)
            throw new SavePathException(path);
        var full = Path.GetFullPath(path, Folder);
        if (!full.StartsWith(folderWithSeparator, StringComparison.Ordinal))
            throw new SavePathException(path);
        return full;
    }
}
