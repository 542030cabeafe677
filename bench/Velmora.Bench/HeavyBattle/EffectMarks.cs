using Engine;
using Engine.Backends.Headless;
using Velmora.Testing;

namespace Velmora.Bench.HeavyBattle;

/// <summary>
/// The high-water marks of the effect and floating-number pools: the most instances of each template (or words of
/// each kind) out at once over a battle, the figures recorded as the PlayEffectAsset rows' "PoolCount" and the
/// GlobalData "FloatWordPool" rows (the shipped content from the sample stage, the heavy battle's from its own
/// run, walk and arrow burst included).
/// Run: dotnet run -c Release --project bench/Velmora.Bench -- effect-marks heavy|sample [seconds]
/// </summary>
public static class EffectMarks
{
    const float FrameSeconds = 1f / 60f;

    public static void Run(TextWriter output, bool heavy, float seconds)
    {
        string root = HeavyBattle.PrepareFolder(raiseCap: heavy);
        var backend = new HeadlessBackend();
        using var host = new EngineHost(HeavyBattle.Options(root, backend));
        using var battle = heavy ? HeavyBattle.Start(host, root) : HeavyBattle.StartSample(host, root, seconds);
        if (heavy)
        {
            int frames = (int)(seconds / FrameSeconds);
            var walk = new ScriptedInput(backend, HeavyBattleRun.Square(frames));
            for (int frame = 1; frame <= frames; frame++)
            {
                walk.Apply(frame);
                battle.Frame();
            }
            HeavyBattleRun.ChurnBytes(battle);
        }
        output.WriteLine("Field: " + battle.Census());
        output.WriteLine("| Template | Most out at once | Made |");
        output.WriteLine("|---|---:|---:|");
        foreach (var (path, highWater, made) in EffectMgr.Instance!.PoolMarks().OrderBy(static m => m.Path, StringComparer.Ordinal))
            output.WriteLine($"| {path} | {highWater} | {made} |");
        if (FloatWordMgr.Instance is { } words)
        {
            foreach (var (type, most) in words.PoolMarks()) output.WriteLine($"| float word {type} | {most} | |");
        }
    }
}
