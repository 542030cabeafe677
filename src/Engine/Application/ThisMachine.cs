/*
 * Collects hardware facts from files under /proc and /sys on Linux and from the registry on
 * Windows, with the runtime as a further source for memory. ReadDeviceFacts calls one reader per
 * fact, and the small helpers turn missing or unreadable sources into empty results, so a fact
 * that cannot be read does not stop the others.
 */
using System.Globalization;

namespace Engine;

/// <summary>Reads the facts of the machine the process runs on, for the host's options; 0 or "" for whatever the system does not tell.</summary>
public static class ThisMachine
{
    /// <summary>
    /// The graphics fields stay empty here; Application.Device fills such gaps from the window.
    /// </summary>
    public static DeviceFacts ReadDeviceFacts() => new(
        Model: Model(),
        ProcessorCount: Environment.ProcessorCount,
        ProcessorFrequencyMHz: ProcessorFrequencyMHz(),
        ProcessorType: ProcessorType(),
        SystemMemoryMB: SystemMemoryMB(),
        GraphicsDeviceName: string.Empty,
        GraphicsMemoryMB: 0);

    static string Model()
    {
        if (OperatingSystem.IsLinux()) return ReadFirstLine("/sys/class/dmi/id/product_name");
        if (OperatingSystem.IsWindows()) return WindowsRegistry.Text(@"HARDWARE\DESCRIPTION\System\BIOS", "SystemProductName");
        return string.Empty;
    }

    static string ProcessorType()
    {
        if (OperatingSystem.IsLinux()) return CpuInfo("model name");
        if (OperatingSystem.IsWindows()) return WindowsRegistry.Text(@"HARDWARE\DESCRIPTION\System\CentralProcessor\0", "ProcessorNameString");
        return string.Empty;
    }

    /// <summary>
    /// Prefers the maximum frequency on Linux and falls back to the figure in cpuinfo when that
    /// file is missing or unusable.
    /// </summary>
    static int ProcessorFrequencyMHz()
    {
        if (OperatingSystem.IsLinux())
        {
            if (long.TryParse(ReadFirstLine("/sys/devices/system/cpu/cpu0/cpufreq/cpuinfo_max_freq"), NumberStyles.Integer, CultureInfo.InvariantCulture, out long kHz) && kHz > 0)
            {
                // The file counts in kHz, so 3600000 becomes 3600 MHz.
                return (int)(kHz / 1000);
            }
            return double.TryParse(CpuInfo("cpu MHz"), NumberStyles.Float, CultureInfo.InvariantCulture, out double mhz) && mhz > 0 ? (int)Math.Round(mhz) : 0;
        }
        if (OperatingSystem.IsWindows()) return WindowsRegistry.Number(@"HARDWARE\DESCRIPTION\System\CentralProcessor\0", "~MHz");
        return 0;
    }

    static int SystemMemoryMB()
    {
        if (OperatingSystem.IsLinux())
        {
            // "MemTotal:       16318060 kB"
            foreach (string line in ReadLines("/proc/meminfo"))
            {
                if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                // For 16318060 kB, parts[1] is the number and the result is 15935 MB, the fraction
                // being dropped.
                if (parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out long kB)) return (int)(kB / 1024);
            }
        }
        // Used on other systems, and on Linux when meminfo gave no figure. This is the memory
        // available to the garbage collector, which a container limit can make smaller than the
        // machine's.
        long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return bytes > 0 ? (int)Math.Min(int.MaxValue, bytes / (1024 * 1024)) : 0;
    }

    static string CpuInfo(string key)
    {
        foreach (string line in ReadLines("/proc/cpuinfo"))
        {
            int colon = line.IndexOf(':');
            // The name before the colon is padded, hence the trim, and must match whole: "model"
            // does not find "model name". The first match is returned, so the first processor
            // listed answers.
            if (colon > 0 && line.AsSpan(0, colon).Trim().SequenceEqual(key)) return line[(colon + 1)..].Trim();
        }
        return string.Empty;
    }

    static string ReadFirstLine(string path)
    {
        // Returns on the first pass; a missing or empty file falls through to "".
        foreach (string line in ReadLines(path)) return line.Trim();
        return string.Empty;
    }

    /// <summary>
    /// Reads the whole file at once, so failures are caught here and not during the caller's loop.
    /// A missing file yields no lines.
    /// </summary>
    static IEnumerable<string> ReadLines(string path)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lines = [];
        }
        return lines;
    }

    static class WindowsRegistry
    {
        [System.Runtime.Versioning.SupportedOSPlatform("windows")]
        internal static string Text(string key, string name) => Read(key, name) as string is { } text ? text.Trim() : string.Empty;

        /// <summary>
        /// A DWORD value arrives as an int; an absent value, another type or a number not above
        /// zero gives 0.
        /// </summary>
        [System.Runtime.Versioning.SupportedOSPlatform("windows")]
        internal static int Number(string key, string name) => Read(key, name) is int value && value > 0 ? value : 0;

        [System.Runtime.Versioning.SupportedOSPlatform("windows")]
        static object? Read(string key, string name)
        {
            try
            {
                using var opened = Microsoft.Win32.Registry.LocalMachine.OpenSubKey(key);
                // A missing key opens as null and a missing value reads as null, so callers see
                // both the same way as a refused read.
                return opened?.GetValue(name);
            }
            catch (Exception e) when (e is System.Security.SecurityException or IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
    }
}
