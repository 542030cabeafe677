using BenchmarkDotNet.Running;
using Velmora.Bench.Window;

namespace Velmora.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // "window" and "window-frames" run window-frame benchmarks in this process; everything else goes to BenchmarkDotNet.
        if (args is ["window", ..])
        {
            WindowFrameBench.Run(Console.Out);
            return;
        }
        if (args is ["window-frames", ..])
        {
            Window.WindowFrames.Run(Console.Out, args.Length > 1 ? args[1] : null);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
