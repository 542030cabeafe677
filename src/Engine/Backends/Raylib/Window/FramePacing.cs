using Raylib_cs;

namespace Engine.Backends.Raylib;

/// <summary>
/// Applies the game's frame-rate target and vertical-sync count to the window when they change: with a sync count
/// above 0 swaps wait for the display and the target is ignored; otherwise a positive target caps the frame rate
/// and 0 or less leaves it uncapped.
/// </summary>
internal sealed class FramePacing
{
    int _appliedFps = int.MinValue;
    int _appliedVSync = int.MinValue;

    public void Apply(int targetFrameRate, int vSyncCount)
    {
        bool vsync = vSyncCount > 0;
        if ((vsync ? 1 : 0) != _appliedVSync)
        {
            _appliedVSync = vsync ? 1 : 0;
            if (vsync) RL.SetWindowState(ConfigFlags.VSyncHint);
            else RL.ClearWindowState(ConfigFlags.VSyncHint);
        }
        int fps = vsync || targetFrameRate <= 0 ? 0 : targetFrameRate;
        if (fps != _appliedFps)
        {
            _appliedFps = fps;
            RL.SetTargetFPS(fps);
        }
    }
}
