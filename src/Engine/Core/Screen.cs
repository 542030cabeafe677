namespace Engine;

/// <summary>The running host's screen: its size in pixels, the safe area, and the display it is on.</summary>
public static class Screen
{
    public static int Width => EngineHost.Current?.ScreenWidth ?? 0;

    public static int Height => EngineHost.Current?.ScreenHeight ?? 0;

    /// <summary>The part of the screen clear of notches and rounded corners: the whole screen on the desktop.</summary>
    public static Rect SafeArea => new(0f, 0f, Width, Height);

    /// <summary>The resolution of the display (a fact of the backend; the screen size when it knows none).</summary>
    public static Resolution CurrentResolution => EngineHost.Current is { } host ? WindowServices.For(host).DisplayResolution : default;

    /// <summary>
    /// Sets the screen size. On the desktop this sets the window's size and never switches to full screen,
    /// whatever fullScreen asks. A size that is not positive is refused with an error.
    /// </summary>
    public static void SetResolution(int width, int height, bool fullScreen)
    {
        if (EngineHost.Current is not { } host) return;
        if (width <= 0 || height <= 0)
        {
            Log.Error("The screen size must be positive, not " + width + " x " + height);
            return;
        }
        WindowServices.For(host).SetWindowSize(width, height);
    }
}
