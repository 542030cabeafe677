using Engine;
using Platform.Sdk;

/// <summary>
/// The device answers the services report, computed as the core script API computes them: the platform name, the
/// application version (base version + "." + package version, or + ".0", fixed on first use) and the device id.
/// </summary>
internal static class ServiceFacts
{
    public const string Platform = "android";
    private const string BaseVersionResource = "BaseVersion";

    private static string? s_version;

    /// <summary>Reads the application's base version.</summary>
    internal static Func<string> BaseVersionSource { get; set; } = ReadBuiltInBaseVersion;

    /// <summary>Reads the asset package version found by the content update.</summary>
    internal static Func<string> PackageVersionSource { get; set; } = () => App.PackageVersion;

    public static string Version => s_version ??= ComposeVersion(BaseVersionSource(), PackageVersionSource());

    public static string DeviceModel => EngineHost.Current?.Options.Device.Model ?? string.Empty;

    /// <summary>The device's unique identifier as the platform gives it.</summary>
    public static string DeviceUniqueIdentifier => DeviceIdentity.UniqueIdentifier;

    internal static string ComposeVersion(string? baseVersion, string? packageVersion) =>
        (baseVersion ?? string.Empty) + "." + (string.IsNullOrEmpty(packageVersion) ? "0" : packageVersion);

    internal static void ResetForTests()
    {
        s_version = null;
        BaseVersionSource = ReadBuiltInBaseVersion;
        PackageVersionSource = () => App.PackageVersion;
    }

    private static string ReadBuiltInBaseVersion()
    {
        string folder = EngineHost.Current?.Options.BuiltInResourcesPath ?? string.Empty;
        if (folder.Length == 0) return string.Empty;
        foreach (string name in new[] { BaseVersionResource + ".txt", BaseVersionResource })
        {
            string path = Path.Combine(folder, name);
            try
            {
                if (File.Exists(path)) return File.ReadAllText(path).Trim();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("BaseVersion could not be read: " + e.Message);
            }
        }
        return string.Empty;
    }
}
