using Engine;
using Engine.Backends.Headless;
using Velmora.Testing;

namespace Velmora.Bench.HeavyBattle;

/// <summary>
/// How the heavy battle's logic step grows: the whole field with 100, 300 and 1,000 enemies and 300, 1,000 and
/// 3,000 loop bullets, each built afresh, warmed, then frames timed one by one (the logic step is the median of
/// frames with a step minus the median of frames without).
/// Run: dotnet run -c Release --project bench/Velmora.Bench -- heavy-battle scale
/// </summary>
public static class HeavyBattleScale
{
    const int WarmUp = 1200;
    const int Measured = 600;
    static readonly int[] EnemyCounts = [100, 300, 1000];
    static readonly int[] BulletCounts = [300, 1000, 3000];

    /// <summary>The whole table, or with enemies given the row of that many enemies only.</summary>
    public static void Run(TextWriter output, int enemies = 0)
    {
        output.WriteLine("| Enemies | Bullets | Logic step | Frame with a step | View-only frame | Bytes per frame |");
        output.WriteLine("|---:|---:|---:|---:|---:|---:|");
        foreach (int count in enemies > 0 ? [enemies] : EnemyCounts)
        {
            foreach (int bullets in BulletCounts) output.WriteLine(Measure(count, bullets));
        }
    }

    static string Measure(int enemies, int bullets)
    {
        string root = HeavyBattle.PrepareFolder(enemies);
        var backend = new HeadlessBackend();
        using var host = new EngineHost(HeavyBattle.Options(root, backend));
        using var battle = HeavyBattle.Start(host, root, HeavyParts.All, enemies, bullets);
        var walk = new ScriptedInput(backend, HeavyBattleRun.Square(WarmUp + Measured));
        for (int frame = 1; frame <= WarmUp; frame++)
        {
            walk.Apply(frame);
            battle.Frame();
        }
        var (logic, view, bytes) = HeavyBattleRun.TimeFrames(battle, walk, WarmUp + 1, WarmUp + Measured);
        double withStep = HeavyBattleRun.Median(logic), viewOnly = HeavyBattleRun.Median(view);
        return $"| {enemies:N0} | {bullets:N0} | {withStep - viewOnly:0.00} ms | {withStep:0.00} ms | {viewOnly:0.00} ms | {bytes / (double)Measured:0} B |";
    }
}
