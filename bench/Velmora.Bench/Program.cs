using BenchmarkDotNet.Running;
using Velmora.Bench.Window;

namespace Velmora.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // "window" runs the window-frame benchmark in this process; everything else goes to BenchmarkDotNet.
        if (args is ["window", ..])
        {
            WindowFrameBench.Run(Console.Out);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
