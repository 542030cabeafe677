namespace Platform.Assets;

/// <summary>The names of a package's own files, the same in the built-in folder, the cache and on the server.</summary>
public static class PackageFileNames
{
    /// <summary>The text file holding the package version that the manifest of that name belongs to.</summary>
    public static string VersionFile(string packageName) => "PackageManifest_" + packageName + ".version";

    /// <summary>The signed manifest of one package version.</summary>
    public static string ManifestFile(string packageName, string packageVersion) =>
        "PackageManifest_" + packageName + "_" + packageVersion + ".manifest";
}
