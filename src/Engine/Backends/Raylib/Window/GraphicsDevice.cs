using System.Runtime.InteropServices;

namespace Engine.Backends.Raylib;

/// <summary>What the GL driver says about itself; read on the window's thread while its context is current.</summary>
internal static partial class GraphicsDevice
{
    const uint GlRenderer = 0x1F01;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GetString(uint name);

    /// <summary>The renderer's name, "" when the driver cannot be asked.</summary>
    public static string Name()
    {
        if (!OperatingSystem.IsLinux()) return string.Empty;
        try
        {
            return Marshal.PtrToStringUTF8(GetString(GlRenderer)) ?? string.Empty;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return string.Empty;
        }
    }
}
