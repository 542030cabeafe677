using Engine;
using Platform.Sdk;

/// <summary>
/// The device answers the services report: the platform name and the application version as the core script API
/// gives them, the operating system the game really runs on, the device model and the device id.
/// </summary>
internal static class ServiceFacts
{
    public static string Platform => STCore.GetPlatform();

    /// <summary>The operating system this process runs on, in lower case: "linux", "windows", "macos" or "unknown".</summary>
    public static string OperatingSystemName =>
        System.OperatingSystem.IsLinux() ? "linux"
        : System.OperatingSystem.IsWindows() ? "windows"
        : System.OperatingSystem.IsMacOS() ? "macos"
        : "unknown";

    /// <summary>Reads the application's base version (the core script API's source).</summary>
    internal static Func<string> BaseVersionSource
    {
        get => STCore.BaseVersionSource;
        set => STCore.BaseVersionSource = value;
    }

    /// <summary>Reads the asset package version found by the content update (the core script API's source).</summary>
    internal static Func<string> PackageVersionSource
    {
        get => STCore.PackageVersionSource;
        set => STCore.PackageVersionSource = value;
    }

    public static string Version => STCore.GetVersion();

    public static string DeviceModel => Application.Device.Model;

    /// <summary>The device's unique identifier as the platform gives it.</summary>
    public static string DeviceUniqueIdentifier => DeviceIdentity.UniqueIdentifier;

    internal static string ComposeVersion(string? baseVersion, string? packageVersion) => STCore.ComposeVersion(baseVersion, packageVersion);

    internal static void ResetForTests() => STCore.ResetDeviceForTests();
}
