using Engine;
using Engine.Backends.Headless;
using Velmora.Testing;

namespace Velmora.Bench.HeavyBattle;

/// <summary>
/// The heavy battle for instruction counts: after the field is built, a given number of warm-up frames, then a
/// given number of counted frames, every frame 1/60 s of the manual clock and the hero's walk keyed to the frame
/// number, so nothing depends on the wall clock. Under callgrind (bench/HeavyBattle/callgrind.sh) the counts cover
/// the counted frames only.
/// Run: dotnet run -c Release --project bench/Velmora.Bench -- heavy-battle fixed [warm-up frames] [counted frames] [parts] [enemies] [bullets]
/// </summary>
public static class HeavyBattleFixed
{
    public const int DefaultWarmUp = 600;
    public const int DefaultFrames = 120;

    public static void Run(TextWriter output, int warmUp, int frames, HeavyParts parts = HeavyParts.All, int enemies = HeavyBattle.Enemies, int bullets = HeavyBattle.Bullets)
    {
        var marks = new CallgrindMarks();
        string root = HeavyBattle.PrepareFolder(enemies);
        var backend = new HeadlessBackend();
        using var host = new EngineHost(HeavyBattle.Options(root, backend));
        using var battle = HeavyBattle.Start(host, root, parts, enemies, bullets);
        var walk = new ScriptedInput(backend, HeavyBattleRun.Square(warmUp + frames));
        output.WriteLine("Field: " + battle.Census());
        for (int frame = 1; frame <= warmUp; frame++)
        {
            walk.Apply(frame);
            battle.Frame();
        }
        output.WriteLine("After " + warmUp + " warm-up frames: " + battle.Census());
        int stepsBefore = Game.Instance!.CurFrameIndex;
        // Outside callgrind the runtime's allocation ticks name what the counted frames allocate.
        using var sampler = marks.Active ? null : new AllocationSampler { On = true };
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        marks.Begin();
        for (int frame = warmUp + 1; frame <= warmUp + frames; frame++)
        {
            walk.Apply(frame);
            battle.Frame();
        }
        marks.End();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        if (sampler is not null)
        {
            sampler.On = false;
            output.WriteLine("Sampled allocations: " + string.Join(", ", sampler.Top(12)));
        }
        output.WriteLine("After " + frames + " counted frames: " + battle.Census());
        output.WriteLine($"Counted: {frames} frames, {Game.Instance!.CurFrameIndex - stepsBefore} logic steps, {allocated / (double)frames:0.#} B per frame"
            + (marks.Active ? ", instructions in the callgrind dump" : ""));
        var problems = battle.Problems().Take(10).ToList();
        if (problems.Count > 0) output.WriteLine("Logged: " + string.Join(" | ", problems));
    }
}
