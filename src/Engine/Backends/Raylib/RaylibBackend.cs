using Raylib_cs;

namespace Engine.Backends.Raylib;

/// <summary>
/// The window backend: reads the window's input (plus any injected input) at the start of a frame, keeps the
/// host's screen size in step with the window, paces frames by the game's frame-rate target and sync count,
/// and draws the frame. It also answers for the window: clipboard, web addresses, window size, display and
/// graphics device. Everything runs on the window's thread.
/// </summary>
public sealed unsafe partial class RaylibBackend : IEngineBackend, IWindowServices
{
    readonly WindowInput _input = new();
    readonly FramePacing _pacing = new();
    FrameRenderer? _renderer;
    string? _deviceName;
    bool _screenshotRequested;

    public RaylibBackend(RaylibWindow window)
    {
        Window = window ?? throw new ArgumentNullException(nameof(window));
    }

    public RaylibWindow Window { get; }

    public EngineHost? Host { get; private set; }

    /// <summary>Input put in by code, delivered after the window's own at each poll.</summary>
    public InjectedInput Injected { get; } = new();

    /// <summary>The picture taken at the end of the last frame drawn after <see cref="RequestScreenshot"/>.</summary>
    public ScreenImage? LastScreenshot { get; private set; }

    /// <summary>Asks for a copy of the back buffer once the next frame has been drawn.</summary>
    public void RequestScreenshot() => _screenshotRequested = true;

    public void Attach(EngineHost host)
    {
        Window.ThrowIfWrongThread();
        if (Host is not null) throw new InvalidOperationException("This backend is attached to a host already.");
        Host = host;
        _renderer ??= new FrameRenderer(Window.Resources);
        _deviceName ??= GraphicsDevice.Name();
        host.RenderTextures.Device = Window.Resources.Targets;
        SyncScreenSize(host);
    }

    public void PollInput(InputState input)
    {
        if (Host is not { } host) return;
        Window.ThrowIfWrongThread();
        SyncScreenSize(host);
        _input.Poll(input, RL.GetScreenHeight(), Window.Generation);
        Injected.Deliver(input);
    }

    public void Draw()
    {
        if (Host is not { } host || _renderer is null) return;
        Window.ThrowIfWrongThread();
        _pacing.Apply(Time.TargetFrameRate, Time.VSyncCount);
        RL.BeginDrawing();
        try
        {
            int width = RL.GetRenderWidth();
            int height = RL.GetRenderHeight();
            _renderer.Draw(host, width, height);
            if (_screenshotRequested)
            {
                _screenshotRequested = false;
                LastScreenshot = Capture(width, height);
            }
        }
        finally
        {
            RL.EndDrawing();
            Window.Resources.EndFrame();
        }
    }

    public void Detach()
    {
        if (Host is { } host) host.RenderTextures.Device = null;
        Host = null;
    }

    // ---- window services ----

    public string ClipboardText
    {
        get
        {
            Window.ThrowIfWrongThread();
            sbyte* text = RL.GetClipboardText();
            return text is null ? string.Empty : new string(text, 0, StrLen(text), System.Text.Encoding.UTF8);
        }
        set
        {
            Window.ThrowIfWrongThread();
            RL.SetClipboardText(value ?? string.Empty);
        }
    }

    public void OpenUrl(Uri address) => SystemWebOpener.Open(address);

    /// <summary>Sets the window's client size; the screen size follows at once.</summary>
    public void SetWindowSize(int width, int height)
    {
        Window.ThrowIfWrongThread();
        if (width <= 0 || height <= 0) return;
        RL.SetWindowSize(width, height);
        Host?.SetScreenSize(width, height);
    }

    public Resolution DisplayResolution
    {
        get
        {
            Window.ThrowIfWrongThread();
            int monitor = RL.GetCurrentMonitor();
            return new Resolution(RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
        }
    }

    public string GraphicsDeviceName => _deviceName ?? string.Empty;

    /// <summary>The driver does not tell; 0 as for every unknown fact.</summary>
    public int GraphicsMemoryMB => 0;

    static int StrLen(sbyte* text)
    {
        int length = 0;
        while (text[length] != 0) length++;
        return length;
    }

    void SyncScreenSize(EngineHost host)
    {
        int width = RL.GetScreenWidth();
        int height = RL.GetScreenHeight();
        // A minimised window may report no size; the game keeps the last real one.
        if (width <= 0 || height <= 0) return;
        if (width != host.ScreenWidth || height != host.ScreenHeight) host.SetScreenSize(width, height);
    }

    static ScreenImage Capture(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        byte* pixels = Rlgl.ReadScreenPixels(width, height);
        try
        {
            var copy = new byte[width * height * 4];
            new ReadOnlySpan<byte>(pixels, copy.Length).CopyTo(copy);
            return new ScreenImage(width, height, copy);
        }
        finally
        {
            RL.MemFree(pixels);
        }
    }
}
