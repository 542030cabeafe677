namespace Engine;

/// <summary>
/// Resources shipped in a folder beside the executable (host option <see cref="EngineHostOptions.BuiltInResourcesPath"/>,
/// by default "BuiltIn" in the executable's folder), loaded by name: "BaseVersion" is "BaseVersion.txt".
/// </summary>
public static class BuiltInResources
{
    public const string DefaultFolderName = "BuiltIn";
    internal const string DocumentExtension = ".json";
    static readonly string[] TextExtensions = [".txt", ".json"];

    /// <summary>The folder of the running host's built-in resources.</summary>
    public static string FolderPath =>
        EngineHost.Current?.Options.BuiltInResourcesPath is { Length: > 0 } path ? path : Path.Combine(AppContext.BaseDirectory, DefaultFolderName);

    /// <summary>The text of the built-in text asset name (name + ".txt" or ".json"); null with an error when there is none.</summary>
    public static string? LoadText(string name)
    {
        foreach (string extension in TextExtensions)
        {
            string? path = FindFile(name, extension);
            if (path is not null) return Read(path, name);
        }
        Log.Error("Built-in resource not found: " + name);
        return null;
    }

    /// <summary>The built-in document name (name + ".json"), read and checked; null with an error when it is missing or bad.</summary>
    public static Document? LoadDocument(string name)
    {
        string? path = FindFile(name, DocumentExtension);
        if (path is null)
        {
            Log.Error("Built-in resource not found: " + name);
            return null;
        }
        string? json = Read(path, name);
        if (json is null) return null;
        return Document.TryParse(json, name, out var document) ? document : null;
    }

    /// <summary>The file of name + extension inside the folder, or null; names that would leave the folder find nothing.</summary>
    internal static string? FindFile(string? name, string extension)
    {
        if (string.IsNullOrWhiteSpace(name) || Path.IsPathRooted(name) || name.Contains('\\') || name.Contains('\0')) return null;
        string folder = Path.GetFullPath(FolderPath);
        string path = Path.GetFullPath(Path.Combine(folder, name + extension));
        if (!path.StartsWith(Path.TrimEndingDirectorySeparator(folder) + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        return File.Exists(path) ? path : null;
    }

    static string? Read(string path, string name)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Built-in resource " + name + " could not be read: " + e.Message);
            return null;
        }
    }
}
