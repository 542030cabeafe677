using Engine;

namespace Platform.Assets;

/// <summary>
/// The application's read-only built-in files: the folder shipped beside the executable
/// (the host's built-in resources folder). Paths are relative, '/'-separated, and never leave the folder.
/// </summary>
public static class BuiltinFiles
{
    /// <summary>Test hook: a built-in folder other than the host's.</summary>
    internal static string? RootOverride;

    public static string Root => RootOverride ?? EngineHost.Current?.Options.BuiltInResourcesPath ?? string.Empty;

    /// <summary>The full path of a relative path inside the built-in folder, or null when it is not a plain relative path.</summary>
    public static string? Resolve(string? relativePath)
    {
        if (string.IsNullOrEmpty(relativePath) || string.IsNullOrEmpty(Root)) return null;
        var segments = relativePath.Split('/');
        foreach (var s in segments)
        {
            if (!PlainName.IsValid(s)) return null;
        }
        return Path.Combine(Path.GetFullPath(Root), Path.Combine(segments));
    }

    public static bool Exists(string? relativePath) => Resolve(relativePath) is { } full && File.Exists(full);
}
