namespace Engine;

/// <summary>
/// What only the window (or the backend standing in for it) knows or can do. A backend offers these by also
/// implementing this interface; without it the host keeps a stand-in that remembers everything in memory.
/// </summary>
public interface IWindowServices
{
    /// <summary>The system clipboard's text ("" when empty).</summary>
    string ClipboardText { get; set; }

    /// <summary>Opens an http or https address (already checked) in the system's browser.</summary>
    void OpenUrl(Uri address);

    /// <summary>Sets the window's client size in pixels; the host's screen size follows.</summary>
    void SetWindowSize(int width, int height);

    /// <summary>The resolution of the display the window is on.</summary>
    Resolution DisplayResolution { get; }

    /// <summary>The graphics device's name, "" when unknown.</summary>
    string GraphicsDeviceName { get; }

    /// <summary>The graphics device's memory in MB, 0 when unknown.</summary>
    int GraphicsMemoryMB { get; }
}
