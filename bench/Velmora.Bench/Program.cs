/*
 * Chooses a run mode from the command line. The patterns are tried from top to bottom and the
 * first match runs its mode and returns, so a specific form such as "heavy-battle fixed" has to
 * stand above the plain "heavy-battle". Arguments that match no mode reach BenchmarkDotNet's
 * switcher unchanged.
 */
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
        // Options are read by position, so setting a later one means giving all before it:
        // "heavy-battle fixed 100 50" sets warm-up and frames and leaves the rest at their
        // defaults. Text that does not parse throws.
        if (args is ["heavy-battle", "fixed", ..])
        {
            // "heavy-battle fixed [warm-up] [frames] [parts] [enemies] [bullets]": fixed frames without a stopwatch, for instruction counts.
            HeavyBattle.HeavyBattleFixed.Run(Console.Out, args.Length > 2 ? int.Parse(args[2]) : HeavyBattle.HeavyBattleFixed.DefaultWarmUp,
                args.Length > 3 ? int.Parse(args[3]) : HeavyBattle.HeavyBattleFixed.DefaultFrames,
                args.Length > 4 ? Enum.Parse<HeavyBattle.HeavyParts>(args[4]) : HeavyBattle.HeavyParts.All,
                args.Length > 5 ? int.Parse(args[5]) : HeavyBattle.HeavyBattle.Enemies, args.Length > 6 ? int.Parse(args[6]) : HeavyBattle.HeavyBattle.Bullets);
            return;
        }
        if (args is ["heavy-battle", "scale", ..])
        {
            HeavyBattle.HeavyBattleScale.Run(Console.Out, args.Length > 2 ? int.Parse(args[2]) : 0);
            return;
        }
        // Without a second word, or with one other than "whole", split stays true.
        if (args is ["heavy-battle", ..])
        {
            // "heavy-battle whole" measures the whole field only, without the runs that leave a part out.
            HeavyBattle.HeavyBattleRun.Run(Console.Out, split: args is not [_, "whole", ..]);
            return;
        }
        // A second word is required; "effect-marks" alone falls through to the switcher. Any word
        // other than "heavy" passes false.
        if (args is ["effect-marks", var which, ..])
        {
            // The invariant culture reads "2.5" alike under any regional setting.
            float seconds = args.Length > 2 ? float.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 80f;
            HeavyBattle.EffectMarks.Run(Console.Out, which == "heavy", seconds);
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
            ScreenShots.Take(Console.Out, folder, sample: args is [_, _, "sample", ..]);
            return;
        }
        // With no trailing slice the pattern needs exactly four arguments; one more or one fewer
        // falls through to the switcher.
        if (args is ["compare-shots", var before, var after, var output])
        {
            ScreenShots.Compare(Console.Out, before, after, output);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
