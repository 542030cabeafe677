/*
 * Reads the calling thread's processor clock through libc as milliseconds; a reading only has
 * meaning as a difference from an earlier one taken on the same thread.
 */
using System.Runtime.InteropServices;

namespace Velmora.Bench.Window;

/// <summary>The calling thread's processor time (Linux; elsewhere 0).</summary>
static partial class ThreadCpu
{
    const int ThreadCpuClock = 3;

    /// <summary>
    /// Native code fills this struct through a pointer, so the field order and the 64-bit widths
    /// must stay as they are.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    public static double Milliseconds()
    {
        if (!OperatingSystem.IsLinux() || GetTime(ThreadCpuClock, out var t) != 0) return 0;
        return t.Seconds * 1e3 + t.Nanoseconds / 1e6;
    }

    [LibraryImport("libc.so.6", EntryPoint = "clock_gettime")]
    private static partial int GetTime(int clock, out TimeSpec time);
}
