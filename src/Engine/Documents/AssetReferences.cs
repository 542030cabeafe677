namespace Engine;

/// <summary>The running host's asset resolver for documents.</summary>
public static class AssetReferences
{
    /// <summary>The resolver of the running host; null when none is installed or no host runs.</summary>
    public static IAssetReferenceResolver? Resolver
    {
        get => EngineHost.Current?.AssetResolver;
        set => EngineHost.Require().AssetResolver = value;
    }
}
