using System.Text;
using Engine;

namespace Platform.Assets;

/// <summary>The handle of a raw file: a stored file kept as it is, checked by size and SHA-256 before its path is given out.</summary>
public sealed class RawFileHandle : HandleBase<RawFileHandle>
{
    string? _path;

    internal RawFileHandle(AssetPackage package, PackageAsset? asset, string location, string error)
        : base(package, asset, location, error)
    {
    }

    /// <summary>The local path of the checked file, or null.</summary>
    public string? GetRawFilePath() => IsValid && Status == OperationStatus.Succeeded ? _path : null;

    public byte[]? GetRawFileData()
    {
        var path = GetRawFilePath();
        if (path is null) return null;
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Cannot read the raw file " + Location + ": " + e.Message);
            return null;
        }
    }

    public string? GetRawFileText() => GetRawFileData() is { } bytes ? Encoding.UTF8.GetString(bytes) : null;

    protected override void OnUpdate() => Complete();

    protected override void OnWaitForAsyncComplete() => Complete();

    void Complete()
    {
        if (!IsValid) return;
        if (Asset is null)
        {
            Finish(false, PendingError);
            return;
        }
        if (Package.Mode is not { } mode)
        {
            Finish(false, "The package " + Package.PackageName + " is not initialised");
            return;
        }
        _path = mode.GetRawFilePath(Asset, out var error);
        Finish(_path is not null, error);
    }
}
