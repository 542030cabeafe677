using Engine;
using Platform.Sdk;

/// <summary>
/// The device answers the services report, computed as the core script API computes them: the platform name, the
/// application version (base version + "." + package version, or + ".0", fixed on first use) and the device id.
/// </summary>
internal static class ServiceFacts
{
    public const string Platform = "android";

    private static string? s_version;

    /// <summary>Reads the application's base version.</summary>
    internal static Func<string> BaseVersionSource { get; set; } = App.GetBaseVersion;

    /// <summary>Reads the asset package version found by the content update.</summary>
    internal static Func<string> PackageVersionSource { get; set; } = () => App.PackageVersion;

    public static string Version => s_version ??= ComposeVersion(BaseVersionSource(), PackageVersionSource());

    public static string DeviceModel => Application.Device.Model;

    /// <summary>The device's unique identifier as the platform gives it.</summary>
    public static string DeviceUniqueIdentifier => DeviceIdentity.UniqueIdentifier;

    internal static string ComposeVersion(string? baseVersion, string? packageVersion) =>
        (baseVersion ?? string.Empty) + "." + (string.IsNullOrEmpty(packageVersion) ? "0" : packageVersion);

    internal static void ResetForTests()
    {
        s_version = null;
        BaseVersionSource = App.GetBaseVersion;
        PackageVersionSource = () => App.PackageVersion;
    }
}
