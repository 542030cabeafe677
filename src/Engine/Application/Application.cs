using System.Globalization;

namespace Engine;

/// <summary>
/// The running application: its data folder and platform identity, quitting, the default culture, the system
/// language and device facts captured by the host, the clipboard, opening web addresses, haptics and the shadow
/// quality. Without a running host every read gives a neutral value and every action does nothing.
/// </summary>
public static class Application
{
    /// <summary>The folder for files that outlive the process (preferences, saves, logs).</summary>
    public static string PersistentDataPath => EngineHost.Current?.PersistentDataPath ?? string.Empty;

    /// <summary>The platform the game runs as; the desktop build is the Windows player.</summary>
    public static RuntimePlatform Platform => EngineHost.Current?.Options.Platform ?? RuntimePlatform.WindowsPlayer;

    /// <summary>True on Android and iPhone.</summary>
    public static bool IsMobilePlatform => Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    /// <summary>Asks the application to end: OnApplicationQuit runs once, and the window loop stops after the frame.</summary>
    public static void Quit() => EngineHost.Current?.RequestQuit();

    public static bool IsQuitting => EngineHost.Current?.QuitRequested ?? false;

    /// <summary>The culture name of the operating system's UI language as it was at process start, e.g. "en-US".</summary>
    public static string SystemLanguageName => EngineHost.Current?.Options.SystemLanguage ?? string.Empty;

    /// <summary>The operating system's UI language as it was at process start; <see cref="SystemLanguage.Unknown"/> when it is none of the known ones.</summary>
    public static SystemLanguage SystemLanguage => SystemLanguages.FromCultureName(SystemLanguageName);

    /// <summary>
    /// Makes name ("en-US") the culture of every thread that has not set its own, and of the calling thread.
    /// False, with an error, for a name that is no culture.
    /// </summary>
    public static bool SetDefaultCulture(string name)
    {
        CultureInfo culture;
        try
        {
            culture = CultureInfo.GetCultureInfo(name ?? string.Empty, predefinedOnly: true);
        }
        catch (CultureNotFoundException)
        {
            Log.Error("Unknown culture: " + name);
            return false;
        }
        CultureInfo.DefaultThreadCurrentCulture = culture;
        CultureInfo.CurrentCulture = culture;
        return true;
    }

    /// <summary>What the host knows of the device, with the graphics device from the window where the host was not told; 0 or "" where unknown.</summary>
    public static DeviceFacts Device
    {
        get
        {
            if (EngineHost.Current is not { } host) return DeviceFacts.Unknown;
            var facts = host.Options.Device ?? DeviceFacts.Unknown;
            if (facts.GraphicsDeviceName.Length > 0 && facts.GraphicsMemoryMB > 0) return facts;
            var window = WindowServices.For(host);
            return facts with
            {
                GraphicsDeviceName = facts.GraphicsDeviceName.Length > 0 ? facts.GraphicsDeviceName : window.GraphicsDeviceName ?? string.Empty,
                GraphicsMemoryMB = facts.GraphicsMemoryMB > 0 ? facts.GraphicsMemoryMB : Math.Max(0, window.GraphicsMemoryMB),
            };
        }
    }

    /// <summary>The system clipboard's text.</summary>
    public static string SystemCopyBuffer
    {
        get => EngineHost.Current is { } host ? WindowServices.For(host).ClipboardText ?? string.Empty : string.Empty;
        set
        {
            if (EngineHost.Current is { } host) WindowServices.For(host).ClipboardText = value ?? string.Empty;
        }
    }

    /// <summary>Opens an http or https address in the browser; anything else is refused with a warning. True when handed on.</summary>
    public static bool OpenURL(string? url)
    {
        if (!Uri.TryCreate(url?.Trim(), UriKind.Absolute, out var address) || !IsWebAddress(address))
        {
            Log.Warning("OpenURL refused a non-web address: " + url);
            return false;
        }
        if (EngineHost.Current is not { } host) return false;
        WindowServices.For(host).OpenUrl(address);
        return true;
    }

    /// <summary>A heavy-impact haptic pulse; the desktop has no haptics, so nothing happens.</summary>
    public static void HapticPulse()
    {
    }

    /// <summary>Which shadows the renderer draws (all by default).</summary>
    public static ShadowQuality ShadowQuality
    {
        get => EngineHost.Current?.ShadowQuality ?? ShadowQuality.All;
        set
        {
            if (EngineHost.Current is { } host) host.ShadowQuality = value;
        }
    }

    internal static bool IsWebAddress(Uri address) =>
        address.IsAbsoluteUri && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps) && address.Host.Length > 0;
}
