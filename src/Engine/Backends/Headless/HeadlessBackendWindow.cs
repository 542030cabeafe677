namespace Engine.Backends.Headless;

public sealed partial class HeadlessBackend : IWindowServices
{
    /// <summary>The pretend window: clipboard in memory, opened addresses recorded, a settable display resolution.</summary>
    public WindowServicesStandIn Window { get; } = new();

    string IWindowServices.ClipboardText
    {
        get => Window.ClipboardText;
        set => Window.ClipboardText = value;
    }

    void IWindowServices.OpenUrl(Uri address) => Window.OpenUrl(address);

    void IWindowServices.SetWindowSize(int width, int height)
    {
        Window.Host = Host;
        Window.SetWindowSize(width, height);
    }

    Resolution IWindowServices.DisplayResolution
    {
        get
        {
            // Matters only while Display is unset, when the resolution is this host's screen size.
            Window.Host = Host;
            return Window.DisplayResolution;
        }
    }

    string IWindowServices.GraphicsDeviceName => Window.GraphicsDeviceName;

    int IWindowServices.GraphicsMemoryMB => Window.GraphicsMemoryMB;
}
