/*
 * Turns the set-up parameters into a play mode and hands it to the package, all within a single
 * update. The parameters' type selects the branch; each branch builds a mode and reports trouble
 * through an error text, where an empty text means success. The bundled branches read a version
 * file first and then load the manifest of that version with the public key. When no manifest
 * loads, they fall back to an empty one, so the package still receives a mode.
 */
using Engine;

namespace Platform.Assets;

/// <summary>Sets a package up in its play mode; it completes in a step 5, at the earliest that of the frame it was started in.</summary>
public sealed class InitializationOperation : AsyncOperation<InitializationOperation>
{
    public const string CacheFolderName = "AssetCache";

    readonly AssetPackage _package;
    readonly InitializeParameters _parameters;
    /// <summary>
    /// Once set, the first update fails with this text and leaves the package untouched, so Refuse
    /// has to be called before that update.
    /// </summary>
    string? _refusal;

    internal InitializationOperation(AssetPackage package, InitializeParameters parameters)
    {
        _package = package;
        _parameters = parameters;
    }

    internal void Refuse(string reason) => _refusal = reason;

    internal override bool UpdatesInStartFrame => true;

    protected override void OnUpdate()
    {
        if (_refusal is not null)
        {
            Finish(false, _refusal);
            return;
        }
        string error;
        PlayMode mode;
        switch (_parameters)
        {
            case EditorSimulateModeParameters loose:
                mode = SetUpLoose(loose, out error);
                break;
            case OfflinePlayModeParameters offline:
                mode = SetUpOffline(offline, out error);
                break;
            case HostPlayModeParameters host:
                mode = SetUpHost(host, out error);
                break;
            default:
                Finish(false, "Unknown play mode parameters " + _parameters.GetType().Name);
                return;
        }
        bool ok = error.Length == 0;
        if (!ok) Log.Error("Asset package " + _package.PackageName + " set-up: " + error);
        // The package gets the mode even when set-up failed, with ok telling the two apart. This
        // must come before Finish, which runs the completion callbacks at once, and those may
        // already use the package.
        _package.CompleteInitialize(mode, ok);
        Finish(ok, error);
    }

    PlayMode SetUpLoose(EditorSimulateModeParameters p, out string error)
    {
        var problems = new List<string>();
        var mode = LooseContentMode.Create(_package.PackageName, p.ContentRoot, problems);
        // Any single problem fails the set-up: problems "a" and "b" give the error "a; b", though
        // the mode holds the files that were found.
        error = string.Join("; ", problems);
        return mode;
    }

    string BuiltinFolder(InitializeParameters p) =>
        Path.Combine(Path.GetFullPath(p.BuiltinRoot ?? BuiltinFiles.Root), "Packages", _package.PackageName);

    PlayMode SetUpOffline(OfflinePlayModeParameters p, out string error)
    {
        var folder = BuiltinFolder(p);
        // The key is needed only while the manifest loads, so it is disposed on return; the host
        // set-up must not do this, because HostMode keeps its key.
        using var key = SignedManifest.ImportPublicKey(p.ManifestPublicKey);
        var manifest = LoadBuiltin(folder, key, out error);
        return new OfflineMode(manifest ?? PackageManifest.Empty(_package.PackageName, ContentLocations.ResourceRoot), folder, p.DecryptionServices);
    }

    PlayMode SetUpHost(HostPlayModeParameters p, out string error)
    {
        var builtin = BuiltinFolder(p);
        var cacheRoot = p.CacheRoot ?? Path.Combine(EngineHost.Current?.PersistentDataPath ?? Path.GetTempPath(), CacheFolderName);
        // Each package has its own subfolder: with no CacheRoot, a persistent folder /data and a
        // package Main, this gives /data/AssetCache/Main.
        var cache = Path.Combine(Path.GetFullPath(cacheRoot), _package.PackageName);
        var key = SignedManifest.ImportPublicKey(p.ManifestPublicKey);
        error = string.Empty;
        // A missing key is the one problem reported as an error here. Without any loadable
        // manifest the host set-up still succeeds with an empty one, which an update can replace.
        if (key is null) error = "No valid manifest public key is set";

        // The saved version first (from the cache, else the built-in copy of that version), then the built-in package.
        PackageManifest? manifest = null;
        if (ManifestStore.ReadVersion(cache, _package.PackageName) is { } saved)
        {
            manifest = ManifestStore.Load(cache, _package.PackageName, saved, key, out _)
                ?? ManifestStore.Load(builtin, _package.PackageName, saved, key, out _);
        }
        // Reached when no version was saved or neither copy of it loaded; the reasons are
        // discarded because a later source may still serve.
        manifest ??= LoadBuiltin(builtin, key, out _);
        var transport = p.HttpHandler is null ? ContentTransport.Default : new ContentTransport(p.HttpHandler);
        return new HostMode(_package.PackageName, manifest ?? PackageManifest.Empty(_package.PackageName, ContentLocations.ResourceRoot),
            builtin, cache, p.BuiltinQueryServices, p.DecryptionServices, key, p.DefaultHostServer, p.FallbackHostServer, transport);
    }

    PackageManifest? LoadBuiltin(string folder, System.Security.Cryptography.ECDsa? key, out string error)
    {
        var version = ManifestStore.ReadVersion(folder, _package.PackageName);
        if (version is null)
        {
            error = "No built-in package in " + folder;
            return null;
        }
        return ManifestStore.Load(folder, _package.PackageName, version, key, out error);
    }
}
