namespace Engine;

/// <summary>
/// Window services without a window: the clipboard is kept in memory, opened addresses are recorded, a window size
/// becomes the host's screen size, and the display is as large as the screen unless told otherwise.
/// </summary>
public sealed class WindowServicesStandIn : IWindowServices
{
    readonly List<string> _openedUrls = new();
    string _clipboard = string.Empty;

    internal EngineHost? Host { get; set; }

    public string ClipboardText
    {
        get => _clipboard;
        set => _clipboard = value ?? string.Empty;
    }

    /// <summary>The addresses opened so far, in order.</summary>
    public IReadOnlyList<string> OpenedUrls => _openedUrls;

    public void OpenUrl(Uri address) => _openedUrls.Add(address.AbsoluteUri);

    public void SetWindowSize(int width, int height) => (Host ?? EngineHost.Current)?.SetScreenSize(width, height);

    /// <summary>The display's resolution; when not set, the host's screen size.</summary>
    public Resolution? Display { get; set; }

    public Resolution DisplayResolution =>
        Display ?? ((Host ?? EngineHost.Current) is { } host ? new Resolution(host.ScreenWidth, host.ScreenHeight) : default);

    public string GraphicsDeviceName => string.Empty;

    public int GraphicsMemoryMB => 0;
}
