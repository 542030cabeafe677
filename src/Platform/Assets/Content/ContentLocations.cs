namespace Platform.Assets;

/// <summary>
/// How files under the content folder become asset locations and kinds. A file's short location is its path
/// with '/' separators, without one of the extensions .json, .lua, .txt, .png, .wav, .ogg, .ttf (".asset"
/// stays: "MachineConfigs/MC_Hero.asset"). The package location is the resource root + "/" + short location.
/// </summary>
public static class ContentLocations
{
    /// <summary>The package's resource root.</summary>
    public const string ResourceRoot = "GameRes";

    /// <summary>The kind of the full-screen pass assets under "PostProcess/"; the game registers its handler.</summary>
    public const string PostProcessKind = "PostProcess";

    static readonly string[] DroppedExtensions = [".json", ".lua", ".txt", ".png", ".wav", ".ogg", ".ttf"];

    /// <summary>Top folders whose JSON documents are object templates.</summary>
    static readonly string[] TemplateFolders = ["Base", "Characters", "Effects", "SkillIndicator", "UI"];

    public static string ShortLocation(string relativePath)
    {
        var path = relativePath.Replace('\\', '/');
        foreach (var ext in DroppedExtensions)
        {
            if (path.EndsWith(ext, StringComparison.OrdinalIgnoreCase) && path.Length > ext.Length) return path[..^ext.Length];
        }
        return path;
    }

    public static string PackageLocation(string shortLocation) => ResourceRoot + "/" + shortLocation;

    /// <summary>The asset kind of a content file, by its extension and top folder.</summary>
    public static string KindOf(string relativePath)
    {
        var path = relativePath.Replace('\\', '/');
        string ext = Path.GetExtension(path).ToLowerInvariant();
        int slash = path.IndexOf('/');
        string top = slash < 0 ? string.Empty : path[..slash];
        switch (ext)
        {
            case ".lua":
            case ".txt":
            case ".asset":
                return AssetKindRegistry.Text;
            case ".png":
                return AssetKindRegistry.Sprite;
            case ".wav":
            case ".ogg":
                return AssetKindRegistry.AudioClip;
            case ".ttf":
                return AssetKindRegistry.Font;
            case ".json":
                if (top == "Scenes") return AssetKindRegistry.Scene;
                if (top == "ShaderVariants") return AssetKindRegistry.ShaderVariants;
                if (top == "Animations") return AssetKindRegistry.AnimationClip;
                if (top == "Animators") return AssetKindRegistry.AnimatorController;
                if (top is "Materials" or "Other") return AssetKindRegistry.Material;
                if (top == "Cameras") return AssetKindRegistry.NoiseProfile;
                if (top == "PostProcess") return PostProcessKind;
                if (top == "SceneData" && path.EndsWith("_grid.json", StringComparison.OrdinalIgnoreCase)) return AssetKindRegistry.PathGrid;
                return Array.IndexOf(TemplateFolders, top) >= 0 ? AssetKindRegistry.Template : AssetKindRegistry.Text;
            default:
                return AssetKindRegistry.RawFile;
        }
    }
}

/// <summary>One file of the content folder with its location and kind.</summary>
public sealed record ContentFile(string RelativePath, string FullPath, string ShortLocation, string Kind)
{
    public string PackageLocation => ContentLocations.PackageLocation(ShortLocation);
}

/// <summary>Lists a content folder: every visible regular file below it, in ordinal path order.</summary>
public static class ContentCatalog
{
    static readonly EnumerationOptions Walk = new()
    {
        RecurseSubdirectories = true,
        AttributesToSkip = FileAttributes.Hidden | FileAttributes.System | FileAttributes.ReparsePoint,
        IgnoreInaccessible = true,
    };

    /// <summary>
    /// The content files, sorted by path. Two files with one location (for example "a.json" and "a.txt") are
    /// reported in <paramref name="errors"/> and only the first is kept.
    /// </summary>
    public static List<ContentFile> Scan(string contentRoot, List<string>? errors = null)
    {
        var root = Path.GetFullPath(contentRoot);
        var files = new List<ContentFile>();
        if (!Directory.Exists(root))
        {
            errors?.Add("The content folder does not exist: " + root);
            return files;
        }
        var paths = new List<string>();
        foreach (var full in Directory.EnumerateFiles(root, "*", Walk))
        {
            var relative = Path.GetRelativePath(root, full).Replace('\\', '/');
            if (relative.Split('/').Any(static s => s.StartsWith('.'))) continue;
            paths.Add(relative);
        }
        paths.Sort(StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var relative in paths)
        {
            var shortLocation = ContentLocations.ShortLocation(relative);
            if (!seen.Add(shortLocation))
            {
                errors?.Add("Two content files share the location " + shortLocation + ": " + relative);
                continue;
            }
            files.Add(new ContentFile(relative, Path.Combine(root, relative), shortLocation, ContentLocations.KindOf(relative)));
        }
        return files;
    }
}
