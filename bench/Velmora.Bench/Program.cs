using BenchmarkDotNet.Running;
using Velmora.Bench.Window;

namespace Velmora.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // "window", "window-frames" and "heavy-window" time window frames, "heavy-battle" headless ones, "shots" and
        // "compare-shots" take and compare screenshots, in this process; everything else goes to BenchmarkDotNet.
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
        if (args is ["heavy-battle", ..])
        {
            // "heavy-battle whole" measures the whole field only, without the runs that leave a part out.
            HeavyBattle.HeavyBattleRun.Run(Console.Out, split: args is not [_, "whole", ..]);
            return;
        }
        if (args is ["heavy-window", ..])
        {
            HeavyBattle.HeavyBattleWindow.Run(Console.Out, wholeOnly: args is [_, "whole", ..]);
            return;
        }
        if (args is ["sample-window", ..])
        {
            float seconds = args.Length > 1 ? float.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : HeavyBattle.SampleStageWindow.DefaultSeconds;
            HeavyBattle.SampleStageWindow.Run(Console.Out, seconds);
            return;
        }
        if (args is ["shots", var folder, ..])
        {
            ScreenShots.Take(Console.Out, folder);
            return;
        }
        if (args is ["compare-shots", var before, var after, var output])
        {
            ScreenShots.Compare(Console.Out, before, after, output);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
