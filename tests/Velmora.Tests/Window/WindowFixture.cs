using System.Runtime.ExceptionServices;
using Engine;
using Engine.Backends.Raylib;

namespace Velmora.Tests.Window;

/// <summary>
/// The one window of a test process (each window test assembly runs in its own): a virtual display when none is
/// set, a dedicated thread, and the window opened on it at first use. Hosts for window tests are built, stepped
/// and disposed on that thread.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    readonly object _gate = new();
    VirtualDisplay? _display;
    WindowThread? _thread;
    RaylibWindow? _window;
    ExceptionDispatchInfo? _failure;

    /// <summary>The window, opened on first use.</summary>
    public RaylibWindow Window
    {
        get
        {
            lock (_gate)
            {
                if (_window is not null) return _window;
                // The native window library is started once: after a failed start every test fails the same way.
                _failure?.Throw();
                try
                {
                    _display ??= VirtualDisplay.Ensure();
                    _thread ??= new WindowThread();
                    _window = _thread.Run(() => RaylibWindow.Open(new WindowSettings()));
                }
                catch (Exception e)
                {
                    _failure = ExceptionDispatchInfo.Capture(e);
                    throw;
                }
                return _window;
            }
        }
    }

    WindowThread Thread
    {
        get
        {
            _ = Window;
            return _thread!;
        }
    }

    /// <summary>Runs action on the window's thread and waits for it.</summary>
    public void Run(Action action) => Thread.Run(action);

    public T Run<T>(Func<T> func) => Thread.Run(func);

    /// <summary>A host drawing into the window, on its thread, with a manual clock and its own data folder.</summary>
    public WindowHost CreateHost(Func<EngineHostOptions, EngineHostOptions>? configure = null)
    {
        var window = Window;
        return Thread.Run(() => new WindowHost(this, window, configure));
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_window is { } window) _thread!.Run(window.Dispose);
            _window = null;
            _thread?.Dispose();
            _thread = null;
            _display?.Dispose();
            _display = null;
        }
    }
}
