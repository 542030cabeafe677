using System.Globalization;
using Engine.Backends;

namespace Engine;

/// <summary>The parameters a host is built with.</summary>
public sealed record EngineHostOptions
{
    /// <summary>The operating system's UI language as it was when the process started.</summary>
    static readonly string ProcessStartLanguage = CultureInfo.InstalledUICulture.Name;

    /// <summary>Folder for preferences and other files that outlive the process.</summary>
    public required string PersistentDataPath { get; init; }

    /// <summary>The frame clock; null uses the real clock.</summary>
    public IClock? Clock { get; init; }

    public int ScreenWidth { get; init; } = 1920;
    public int ScreenHeight { get; init; } = 1080;

    /// <summary>Culture name of the system UI language, e.g. "en-US".</summary>
    public string SystemLanguage { get; init; } = ProcessStartLanguage;

    public DeviceFacts Device { get; init; } = DeviceFacts.Unknown;

    /// <summary>Folder of the resources shipped beside the executable.</summary>
    public string BuiltInResourcesPath { get; init; } = string.Empty;

    /// <summary>The platform the game runs as; the desktop build is the Windows player.</summary>
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.WindowsPlayer;

    /// <summary>The physics collision matrix file; null reads "CollisionMatrix.json" beside the engine.</summary>
    public string? CollisionMatrixPath { get; init; }

    /// <summary>The window or headless backend; null uses a headless one.</summary>
    public IEngineBackend? Backend { get; init; }
}
