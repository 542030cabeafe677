using System.Diagnostics;
using Engine;
using Engine.Backends.Raylib;

namespace Velmora.Bench.Window;

/// <summary>
/// What one scene's measured frames cost: wall time per frame, the process's processor time per frame (software
/// GL draws on the process's own threads, so this moves less with the machine's load than wall time does), the
/// frame thread's own processor time per frame (its work without its waits for the raster threads) and bytes the
/// frame thread allocated.
/// </summary>
public readonly record struct WindowFrameResult(string Name, double MedianMs, double P95Ms, double CpuMsPerFrame, double ThreadCpuMsPerFrame, double BytesPerFrame);

/// <summary>
/// Times whole window frames (input, update, draw, buffer swap) of scenes built on a fresh host each, uncapped and
/// without vertical sync, in a window of the given size. Open it on the thread that measures, under a display
/// (xvfb-run); every scene shares the one window.
/// </summary>
public sealed class WindowFrameHarness : IDisposable
{
    public const int DefaultWarmUpFrames = 120;
    public const int DefaultMeasuredFrames = 600;
    const float FrameSeconds = 1f / 60f;

    readonly RaylibWindow _window;
    readonly string _folder = Path.Combine(Path.GetTempPath(), "velmora-bench", Guid.NewGuid().ToString("N"));

    WindowFrameHarness(RaylibWindow window)
    {
        _window = window;
    }

    public static WindowFrameHarness Open(int width = 1280, int height = 720) =>
        new(RaylibWindow.Open(new WindowSettings { Title = "Velmora bench", Width = width, Height = height, Resizable = false }));

    /// <summary>The graphics driver the frames were drawn with, as the window reports it.</summary>
    public string GraphicsDevice { get; private set; } = string.Empty;

    /// <summary>
    /// Builds a scene on a new host (build runs with the host current), runs warmUp frames, then times measured
    /// frames one by one. The host is disposed afterwards. options, when given, turns the harness's host options
    /// (its data folder, clock and window backend) into the host's.
    /// </summary>
    public WindowFrameResult Measure(string name, Action<EngineHost> build, Func<EngineHostOptions, EngineHostOptions>? options = null,
        int warmUp = DefaultWarmUpFrames, int measured = DefaultMeasuredFrames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(measured, 1);
        WindowFrameResult result = default;
        Run(name, build, options, warmUp, (host, _) => result = TimeFrames(name, host, measured));
        return result;
    }

    /// <summary>Builds a scene as <see cref="Measure"/> does, runs its warm-up, then hands the host and its backend to use.</summary>
    public void Shoot(Action<EngineHost> build, Func<EngineHostOptions, EngineHostOptions>? options, Action<EngineHost, RaylibBackend> use, int warmUp = DefaultWarmUpFrames) =>
        Run("shots", build, options, warmUp, use);

    void Run(string name, Action<EngineHost> build, Func<EngineHostOptions, EngineHostOptions>? options, int warmUp, Action<EngineHost, RaylibBackend> use)
    {
        string data = Path.Combine(_folder, name.Replace(' ', '_'));
        Directory.CreateDirectory(data);
        var backend = new RaylibBackend(_window);
        var hostOptions = new EngineHostOptions { PersistentDataPath = data, Clock = new ManualClock(), Backend = backend };
        using var host = new EngineHost(options?.Invoke(hostOptions) ?? hostOptions);
        build(host);
        Time.TargetFrameRate = 0;
        Time.VSyncCount = 0;
        host.StepFrames(warmUp, FrameSeconds);
        GraphicsDevice = backend.GraphicsDeviceName;
        use(host, backend);
    }

    static WindowFrameResult TimeFrames(string name, EngineHost host, int measured)
    {
        var times = new double[measured];
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        double threadBefore = ThreadCpu.Milliseconds();
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < measured; i++)
        {
            long start = Stopwatch.GetTimestamp();
            host.Step(FrameSeconds);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds;
        double thread = ThreadCpu.Milliseconds() - threadBefore;
        Array.Sort(times);
        return new WindowFrameResult(name, Percentile(times, 0.5), Percentile(times, 0.95), cpu / measured, thread / measured, bytes / (double)measured);
    }

    /// <summary>The value at fraction p of the sorted samples, interpolated between neighbours.</summary>
    static double Percentile(double[] sorted, double p)
    {
        double rank = p * (sorted.Length - 1);
        int low = (int)rank;
        int high = Math.Min(low + 1, sorted.Length - 1);
        return sorted[low] + (sorted[high] - sorted[low]) * (rank - low);
    }

    /// <summary>One line per result, with its median as a multiple of the baseline's.</summary>
    public static void Print(TextWriter output, WindowFrameResult baseline, params WindowFrameResult[] results)
    {
        output.WriteLine("| Scene | Median | 95th percentile | CPU per frame | Frame thread CPU | Bytes per frame | Median / " + baseline.Name + " |");
        output.WriteLine("|---|---:|---:|---:|---:|---:|---:|");
        foreach (var r in (WindowFrameResult[])[baseline, .. results])
        {
            output.WriteLine($"| {r.Name} | {r.MedianMs:0.00} ms | {r.P95Ms:0.00} ms | {r.CpuMsPerFrame:0.00} ms | {r.ThreadCpuMsPerFrame:0.00} ms | {r.BytesPerFrame:0.#} B | {r.MedianMs / baseline.MedianMs:0.0}x |");
        }
    }

    public void Dispose()
    {
        _window.Dispose();
        try
        {
            if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }
}
