using Engine;
using Platform.Sdk;

/// <summary>
/// The device answers the services report: the platform name and the application version as the core script API
/// gives them, the device model and the device id.
/// </summary>
internal static class ServiceFacts
{
    public static string Platform => STCore.GetPlatform();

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
