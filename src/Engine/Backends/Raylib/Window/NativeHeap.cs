using System.Runtime.InteropServices;

namespace Engine.Backends.Raylib;

/// <summary>
/// Keeps the C heap's freed memory for reuse. Software GL allocates its vertex and upload buffers afresh for every
/// draw; with the C library's defaults each large free hands the pages back to the system and the next frame
/// faults them in again (about a third of a crowded frame's drawing thread). Linux with the GNU C library only.
/// </summary>
internal static partial class NativeHeap
{
    const int TrimThreshold = -1;
    const int MmapThreshold = -3;

    /// <summary>Heap tops kept before memory is given back.</summary>
    const int KeptBytes = 256 * 1024 * 1024;

    /// <summary>Blocks above this still get their own mapping (the library's largest dynamic threshold).</summary>
    const int OwnMappingBytes = 32 * 1024 * 1024;

    /// <summary>Sets the process's C heap thresholds (again is harmless); anywhere but glibc it does nothing.</summary>
    public static void KeepFreedMemory()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            // Both are set: fixing the trim threshold alone would also stop the mapping threshold from rising.
            if (SetOption(MmapThreshold, OwnMappingBytes) == 0 || SetOption(TrimThreshold, KeptBytes) == 0) Log.Warning("The C heap's thresholds could not be set.");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int SetOption(int option, int value);
}
