using System.Runtime.InteropServices;

namespace Velmora.Tests.Window;

/// <summary>
/// Real pointer and key events through the X server's test extension, on a connection of its own: the window
/// receives them exactly as it would from a mouse or keyboard.
/// </summary>
internal sealed partial class XTestDevice : IDisposable
{
    readonly nint _display;

    public XTestDevice()
    {
        _display = XOpenDisplay(0);
        if (_display == 0) throw new InvalidOperationException("No X display to send events to.");
    }

    /// <summary>Moves the pointer to a point of the screen (pixels from the top-left).</summary>
    public void MoveTo(int x, int y) => XTestFakeMotionEvent(_display, -1, x, y, 0);

    /// <summary>Button 1 is the left button.</summary>
    public void Button(uint button, bool down) => XTestFakeButtonEvent(_display, button, down ? 1 : 0, 0);

    /// <summary>A key by its X key symbol (for a letter, its lower-case ASCII code).</summary>
    public void Key(ulong keysym, bool down) => XTestFakeKeyEvent(_display, XKeysymToKeycode(_display, (nuint)keysym), down ? 1 : 0, 0);

    /// <summary>Waits until the server has handled every event sent so far.</summary>
    public void Sync() => XSync(_display, 0);

    public void Dispose() => XCloseDisplay(_display);

    [LibraryImport("libX11.so.6")] private static partial nint XOpenDisplay(nint name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(nint display);
    [LibraryImport("libX11.so.6")] private static partial int XSync(nint display, int discard);
    [LibraryImport("libX11.so.6")] private static partial byte XKeysymToKeycode(nint display, nuint keysym);
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeKeyEvent(nint display, uint keycode, int isPress, nuint delay);
}
