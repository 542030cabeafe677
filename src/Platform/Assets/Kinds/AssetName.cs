namespace Platform.Assets;

/// <summary>The name an asset object carries: the last part of its location.</summary>
internal static class AssetName
{
    public static string Of(string location)
    {
        int slash = location.LastIndexOf('/');
        return slash < 0 ? location : location[(slash + 1)..];
    }
}
