using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Backends.Headless;
using Velmora.Testing;

namespace Velmora.Bench.HeavyBattle;

/// <summary>
/// The heavy battle on the headless host, frame by frame with a stopwatch: frames that ran a logic step against
/// frames that did not (their difference is the logic step), bytes the frame thread allocated in steady state, and
/// the bytes of each bullet created and let expire. The hero walks a square on the arrow keys meanwhile.
/// Run: dotnet run -c Release --project bench/Velmora.Bench -- heavy-battle
/// </summary>
public static class HeavyBattleRun
{
    const int Measured = 1200;
    const int WarmUpFrames = 1200;
    const int ChurnBullets = 300;
    const int ChurnPerFrame = 5;

    public static void Run(TextWriter output, bool split = true)
    {
        Measure(output, HeavyParts.All, churn: true);
        if (!split) return;
        // The same field without one part, then with enemies alone: what each part costs.
        Measure(output, HeavyParts.Buffs | HeavyParts.Effects, churn: false);
        Measure(output, HeavyParts.Bullets | HeavyParts.Effects, churn: false);
        Measure(output, HeavyParts.Bullets | HeavyParts.Buffs, churn: false);
        Measure(output, HeavyParts.EnemiesOnly, churn: false);
    }

    static void Measure(TextWriter output, HeavyParts parts, bool churn)
    {
        string root = HeavyBattle.PrepareFolder();
        var backend = new HeadlessBackend();
        using var host = new EngineHost(HeavyBattle.Options(root, backend));
        using var battle = HeavyBattle.Start(host, root, parts);
        var walk = new ScriptedInput(backend, Square(Measured));
        output.WriteLine();
        output.WriteLine("Parts: " + parts + "; field: " + battle.Census());
        // Hits fill the effect and number pools over the first seconds; steady state starts once they stop growing.
        for (int i = 0; i < 3; i++)
        {
            battle.Frames(WarmUpFrames);
            output.WriteLine("After " + (i + 1) * WarmUpFrames + " more frames: " + battle.Census());
        }

        using var sampler = new AllocationSampler { On = true };
        var (logic, view, bytes) = TimeFrames(battle, walk, 1, Measured);
        sampler.On = false;
        output.WriteLine("Field after: " + battle.Census());
        output.WriteLine("Sampled allocations: " + string.Join(", ", sampler.Top(8)));
        double logicMedian = Median(logic), viewMedian = Median(view);
        output.WriteLine($"| Frame | Median | 95th percentile | Frames |");
        output.WriteLine("|---|---:|---:|---:|");
        output.WriteLine($"| with a logic step | {logicMedian:0.00} ms | {Percentile(logic, 0.95):0.00} ms | {logic.Count} |");
        output.WriteLine($"| view only | {viewMedian:0.00} ms | {Percentile(view, 0.95):0.00} ms | {view.Count} |");
        output.WriteLine($"Logic step (difference of the medians): {logicMedian - viewMedian:0.00} ms");
        output.WriteLine($"Steady state: {bytes / (double)Measured:0.#} B per frame over {Measured} frames");
        // The first burst brings more bullets at once than the field had, so their objects are new; the second
        // burst finds them pooled.
        if (churn) output.WriteLine($"Bytes per bullet created and expired: {ChurnBytes(battle):0} B; in a second burst: {ChurnBytes(battle):0} B");
        var problems = battle.Problems().Take(10).ToList();
        if (problems.Count > 0) output.WriteLine("Logged: " + string.Join(" | ", problems));
    }

    /// <summary>
    /// Frames first to last (the walk keyed to their numbers), each timed alone: the milliseconds of frames that ran
    /// a logic step, of frames that did not, and the bytes the frame thread allocated over all of them.
    /// </summary>
    internal static (List<double> Logic, List<double> View, long Bytes) TimeFrames(HeavyBattle battle, ScriptedInput walk, int first, int last)
    {
        var logic = new List<double>(last - first + 1);
        var view = new List<double>(last - first + 1);
        long bytes = 0;
        for (int frame = first; frame <= last; frame++)
        {
            walk.Apply(frame);
            int before = Game.Instance!.CurFrameIndex;
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            battle.Frame();
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
            (Game.Instance!.CurFrameIndex != before ? logic : view).Add(ms);
        }
        return (logic, view, bytes);
    }

    /// <summary>Bullets of the sample's arrow fired a few a frame, then every one let expire; the bytes over the bullets.</summary>
    internal static double ChurnBytes(HeavyBattle battle)
    {
        var bullets = Bullets.BulletMgr.Instance!;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int made = 0; made < ChurnBullets; made += ChurnPerFrame)
        {
            for (int i = 0; i < ChurnPerFrame; i++) bullets.CreateBullet(battle.Hero.NodeID, battle.Hero, HeavyBattle.ChurnBulletID);
            battle.Frame();
        }
        // The arrow lives 45 logic steps, 90 frames.
        battle.Frames(120);
        long churn = GC.GetAllocatedBytesForCurrentThread() - allocated;
        long steady = GC.GetAllocatedBytesForCurrentThread();
        battle.Frames(ChurnBullets / ChurnPerFrame + 120);
        steady = GC.GetAllocatedBytesForCurrentThread() - steady;
        return (churn - steady) / (double)ChurnBullets;
    }

    /// <summary>East, north, west, south, two seconds each, over and over.</summary>
    internal static IEnumerable<TimedInput> Square(int frames)
    {
        ReadOnlySpan<Vector2> sides = [new(1, 0), new(0, 1), new(-1, 0), new(0, -1)];
        var table = new List<TimedInput>();
        for (int frame = 1, side = 0; frame <= frames; frame += 120, side++) table.Add(TimedInput.Axes(frame, sides[side % 4].X, sides[side % 4].Y));
        return table;
    }

    internal static double Median(List<double> samples) => Percentile(samples, 0.5);

    internal static double Percentile(List<double> samples, double p)
    {
        if (samples.Count == 0) return double.NaN;
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        double rank = p * (sorted.Length - 1);
        int low = (int)rank;
        int high = Math.Min(low + 1, sorted.Length - 1);
        return sorted[low] + (sorted[high] - sorted[low]) * (rank - low);
    }
}
