using Raylib_cs;

namespace Engine.Backends.Raylib;

/// <summary>
/// The window backend: reads the window's input (plus any injected input) at the start of a frame, keeps the
/// host's screen size in step with the window, paces frames by the game's frame-rate target and sync count,
/// and draws the frame. Everything runs on the window's thread.
/// </summary>
public sealed unsafe class RaylibBackend : IEngineBackend
{
    readonly WindowInput _input = new();
    readonly FramePacing _pacing = new();
    FrameRenderer? _renderer;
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
        SyncScreenSize(host);
    }

    public void PollInput(InputState input)
    {
        if (Host is not { } host) return;
        Window.ThrowIfWrongThread();
        SyncScreenSize(host);
        _input.Poll(input, RL.GetScreenHeight());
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

    public void Detach() => Host = null;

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
