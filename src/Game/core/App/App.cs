using Engine;

/// <summary>
/// The application singleton. This part answers for the class-wide values and device settings: the base
/// version, the asset package version, and the performance rate with the screen size and frame rate that go with it.
/// </summary>
public sealed partial class App : Singleton<App>
{
    public const string PerformanceRateKey = "PerformanceRate";

    /// <summary>Devices with more system memory than this (in MB) get the full rate.</summary>
    const int FullRateMemoryMB = 4196;

    const int LowResolutionSide = 720;
    const int LowFrameRate = 30;
    const int PhoneFrameRate = 60;
    const int DesktopFrameRate = 120;

    const string BaseVersionResource = "BaseVersion";

    sealed class Package
    {
        public string Version = string.Empty;
    }

    /// <summary>The asset package version found by this game's content update; "" until then.</summary>
    public static string PackageVersion { get => GameContext.Current.Local<Package>().Version; set => GameContext.Current.Local<Package>().Version = value; }

    (int Width, int Height) screenResolution;
    int performanceRate = -1;

    protected override void InitSingleton()
    {
    }

    /// <summary>The application's base version: the built-in text "BaseVersion", read on every call; "" when it is missing.</summary>
    public static string GetBaseVersion() => BuiltInResources.LoadText(BaseVersionResource)?.Trim() ?? string.Empty;

    /// <summary>0 low, 1 full; settled on first read from the saved preference, else from the device memory (and saved).</summary>
    public int GetPerformanceRate()
    {
        if (performanceRate >= 0) return performanceRate;
        int saved = Prefs.GetInt(PerformanceRateKey, -1);
        if (saved == -1)
        {
            saved = DeviceMemoryMB() > FullRateMemoryMB ? 1 : 0;
            Prefs.SetInt(PerformanceRateKey, saved);
        }
        performanceRate = saved;
        return performanceRate;
    }

    /// <summary>Keeps and saves the rate; the screen is not changed.</summary>
    public void SetPerformanceRate(int value)
    {
        performanceRate = value;
        Prefs.SetInt(PerformanceRateKey, value);
    }

    /// <summary>0: the low resolution at 30 frames per second; otherwise the start-up size at the platform's frame rate.</summary>
    public void SwitchPerformanceRate(int value)
    {
        if (value == 0)
        {
            SwitchToLowResolution();
            Time.TargetFrameRate = LowFrameRate;
            return;
        }
        RevertResolution();
        switch (Application.Platform)
        {
            case RuntimePlatform.Android:
            case RuntimePlatform.IPhonePlayer:
                Time.TargetFrameRate = PhoneFrameRate;
                break;
            case RuntimePlatform.WindowsEditor:
            case RuntimePlatform.WindowsPlayer:
                Time.TargetFrameRate = DesktopFrameRate;
                break;
        }
    }

    /// <summary>Caps the short side of the screen at 720 pixels, keeping the aspect ratio.</summary>
    public void SwitchToLowResolution()
    {
        int w = Screen.Width;
        int h = Screen.Height;
        if (w <= 0 || h <= 0) return;
        int newWidth;
        int newHeight;
        if (h < w)
        {
            newHeight = Math.Min(h, LowResolutionSide);
            newWidth = (int)((float)w / h * newHeight);
        }
        else
        {
            newWidth = Math.Min(w, LowResolutionSide);
            newHeight = (int)((float)h / w * newWidth);
        }
        SetResolution(newWidth, newHeight);
    }

    /// <summary>Sets the screen back to the size recorded at start-up.</summary>
    public void RevertResolution()
    {
        var (width, height) = screenResolution;
        if (width <= 0 || height <= 0) return;
        SetResolution(width, height);
    }

    /// <summary>The screen size recorded at start-up; (0, 0) before it.</summary>
    public (int Width, int Height) GetOrginalResolution() => screenResolution;

    /// <summary>Records the current screen size as the start-up size.</summary>
    internal void RecordScreenResolution() => screenResolution = (Screen.Width, Screen.Height);

    static int DeviceMemoryMB() => Application.Device.SystemMemoryMB;

    static void SetResolution(int width, int height) => Screen.SetResolution(width, height, true);
}
