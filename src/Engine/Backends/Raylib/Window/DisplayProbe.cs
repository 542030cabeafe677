using System.Runtime.InteropServices;

namespace Engine.Backends.Raylib;

/// <summary>
/// Asks the X server for a connection before the window library tries: that library goes on after failing to
/// reach a display and then crashes the process, so without a display the window must not be opened at all.
/// The probe's connection stays open until the window has its own: an X server left without clients resets,
/// and a connection made while it resets is refused.
/// </summary>
internal static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6", EntryPoint = "XOpenDisplay")]
    private static partial IntPtr OpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static partial int CloseDisplay(IntPtr display);

    /// <summary>
    /// A connection to the display while the window opens, or null when no window can be shown. Off Linux
    /// always a (connectionless) probe; on Linux one when the X display named by DISPLAY answers.
    /// </summary>
    public static Connection? Connect()
    {
        if (!OperatingSystem.IsLinux()) return new Connection(IntPtr.Zero);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = OpenDisplay(IntPtr.Zero);
            return display == IntPtr.Zero ? null : new Connection(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The probe's open connection; disposing closes it.</summary>
    public sealed class Connection : IDisposable
    {
        IntPtr _display;

        internal Connection(IntPtr display)
        {
            _display = display;
        }

        public void Dispose()
        {
            if (_display == IntPtr.Zero) return;
            CloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }
}
