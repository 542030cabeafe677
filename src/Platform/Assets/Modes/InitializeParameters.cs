namespace Platform.Assets;

/// <summary>How a package is set up; one subclass per play mode.</summary>
public abstract class InitializeParameters
{
    /// <summary>The hook that deciphers bundles as they are read (bundled modes).</summary>
    public IDecryptionServices? DecryptionServices { get; init; }

    /// <summary>Base64 SubjectPublicKeyInfo of the ECDSA P-256 key manifests are signed with (bundled modes).</summary>
    public string? ManifestPublicKey { get; init; }

    /// <summary>The application's built-in folder; null uses the host's built-in resources folder.</summary>
    public string? BuiltinRoot { get; init; }
}

/// <summary>Loads straight from a loose content folder, without bundles or cipher.</summary>
public sealed class EditorSimulateModeParameters : InitializeParameters
{
    public required string ContentRoot { get; init; }
}

/// <summary>Loads from the built-in package only.</summary>
public sealed class OfflinePlayModeParameters : InitializeParameters
{
}

/// <summary>Loads from the built-in package plus what the content server adds to the package's cache.</summary>
public sealed class HostPlayModeParameters : InitializeParameters
{
    public IBuiltinQueryServices? BuiltinQueryServices { get; init; }

    /// <summary>The content server's address for this platform and base version: http(s):// or file://.</summary>
    public string DefaultHostServer { get; init; } = string.Empty;

    /// <summary>Asked when the default server fails.</summary>
    public string FallbackHostServer { get; init; } = string.Empty;

    /// <summary>The folder that holds the package caches; null uses "AssetCache" in the persistent data folder.</summary>
    public string? CacheRoot { get; init; }

    /// <summary>Test hook: the HTTP handler requests go through.</summary>
    internal HttpMessageHandler? HttpHandler { get; init; }
}
