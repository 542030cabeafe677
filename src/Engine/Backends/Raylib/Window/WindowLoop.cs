namespace Engine.Backends.Raylib;

/// <summary>
/// Runs a host's frames in real time until the window is closed or the game quits. While the window is
/// minimised (and the game does not run in the background) no frames run; the pause was raised by the frame that saw it.
/// </summary>
public static class WindowLoop
{
    const double IdleWaitSeconds = 0.05;

    public static void Run(EngineHost host, RaylibBackend backend)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(backend);
        while (!host.QuitRequested)
        {
            if (backend.Window.CloseRequested)
            {
                host.RequestQuit();
                break;
            }
            if (host.Input.WindowMinimised && !Time.RunInBackground && RL.IsWindowMinimized())
            {
                RL.WaitTime(IdleWaitSeconds);
                RL.PollInputEvents();
                continue;
            }
            host.RunFrame();
        }
    }
}
