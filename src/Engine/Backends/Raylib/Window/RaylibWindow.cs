using Raylib_cs;

namespace Engine.Backends.Raylib;

/// <summary>
/// The native window and its drawing context. Every call on it, and on what draws into it, must come from the
/// thread that opened it. One window exists per process at a time; backends attach to it one host after another.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    static RaylibWindow? s_open;
    static int s_generation;

    bool _disposed;

    RaylibWindow(WindowSettings settings)
    {
        Settings = settings;
        ThreadId = Environment.CurrentManagedThreadId;
        Generation = Interlocked.Increment(ref s_generation);
    }

    public WindowSettings Settings { get; }

    /// <summary>The thread that opened the window.</summary>
    public int ThreadId { get; }

    /// <summary>Changes with every window opened in the process, so state made for an old context is never reused.</summary>
    internal int Generation { get; }

    internal GpuResources Resources { get; private set; } = null!;

    /// <summary>True when the user asked to close the window.</summary>
    public bool CloseRequested
    {
        get
        {
            ThrowIfWrongThread();
            return Raylib_cs.Raylib.WindowShouldClose();
        }
    }

    /// <summary>Opens the window on this thread; throws when a window is open already, there is no display, or none could be made.</summary>
    public static RaylibWindow Open(WindowSettings? settings = null)
    {
        settings ??= new WindowSettings();
        if (Interlocked.CompareExchange(ref s_open, null, null) is not null) throw new InvalidOperationException("A window is already open.");
        using var probe = DisplayProbe.Connect() ?? throw new InvalidOperationException("No display to open the window on (set DISPLAY, or run under xvfb-run).");
        NativeHeap.KeepFreedMemory();
        // The shipped fonts are read while the drawing context is made; the first text drawn waits for them if need be.
        var shippedFaces = FontCache.StartReadingShippedFaces();
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (settings.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (settings.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib_cs.Raylib.SetConfigFlags(flags);
        Raylib_cs.Raylib.InitWindow(settings.Width, settings.Height, settings.Title);
        if (!Raylib_cs.Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is there a display?).");
        // Escape belongs to the game, not to closing the window.
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        var window = new RaylibWindow(settings);
        window.Resources = new GpuResources(window.Generation, shippedFaces);
        s_open = window;
        return window;
    }

    internal void ThrowIfWrongThread()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (Environment.CurrentManagedThreadId != ThreadId) throw new InvalidOperationException("The window is used only from the thread that opened it.");
    }

    /// <summary>Frees every texture, font and mesh and closes the window.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        ThrowIfWrongThread();
        _disposed = true;
        try
        {
            Resources.Dispose();
        }
        finally
        {
            Raylib_cs.Raylib.CloseWindow();
            Interlocked.CompareExchange(ref s_open, null, this);
        }
    }
}
