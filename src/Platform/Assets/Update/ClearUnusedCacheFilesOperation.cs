using Engine;

namespace Platform.Assets;

/// <summary>
/// Deletes the stored files in the package's cache folder that the active manifest does not list, and leftover
/// temporary files. Only plain files directly inside that folder are ever deleted.
/// </summary>
public sealed class ClearUnusedCacheFilesOperation : AsyncOperation<ClearUnusedCacheFilesOperation>
{
    readonly AssetPackage _package;

    internal ClearUnusedCacheFilesOperation(AssetPackage package)
    {
        _package = package;
    }

    /// <summary>How many files were deleted.</summary>
    public int DeletedCount { get; private set; }

    internal override bool UpdatesInStartFrame => true;

    protected override void OnUpdate()
    {
        if (_package.Mode is not HostMode host)
        {
            Finish(_package.Mode is not null, _package.Mode is null ? "The package " + _package.PackageName + " is not initialised" : null);
            return;
        }
        if (!Directory.Exists(host.FilesFolder))
        {
            Finish(true);
            return;
        }
        var options = new EnumerationOptions { RecurseSubdirectories = false, AttributesToSkip = FileAttributes.ReparsePoint, IgnoreInaccessible = true };
        foreach (var path in Directory.EnumerateFiles(host.FilesFolder, "*", options))
        {
            var name = Path.GetFileName(path);
            if (host.Manifest.ListsFile(name)) continue;
            try
            {
                File.Delete(path);
                DeletedCount++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Cannot delete the unused cached file " + name + ": " + e.Message);
            }
        }
        Finish(true);
    }
}
