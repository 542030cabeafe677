using Engine;
using Velmora.Bench.Window;

namespace Velmora.Bench.HeavyBattle;

/// <summary>
/// The shipped sample stage (101) drawn in a 1280 x 720 window through <see cref="WindowFrameHarness"/>: entered,
/// run undrawn to a given stage time (its busiest waves come after two minutes), then measured while the
/// wave fights the towers and the hero; its post-processing is the stage's own.
/// Run: xvfb-run -a -s "-screen 0 1600x900x24" dotnet run -c Release --project bench/Velmora.Bench -- sample-window [seconds]
/// </summary>
public static class SampleStageWindow
{
    public const float DefaultSeconds = 120f;

    public static void Run(TextWriter output, float seconds = DefaultSeconds)
    {
        using var harness = WindowFrameHarness.Open();
        var empty = harness.Measure("empty", static _ => WindowFrames.EmptyScene());
        string root = HeavyBattle.PrepareFolder();
        HeavyBattle? battle = null;
        string before = string.Empty;
        var result = harness.Measure("sample stage at " + seconds + " s", host =>
        {
            battle = HeavyBattle.StartSample(host, root, seconds);
            before = Census();
        }, options => HeavyBattle.Options(root, options.Backend!) with { Clock = options.Clock });
        output.WriteLine("Graphics: " + harness.GraphicsDevice);
        output.WriteLine("Field before the warm-up: " + before + "; after the measured frames: " + Census());
        battle?.Dispose();
        WindowFrameHarness.Print(output, empty, result);
    }

    static string Census()
    {
        var characters = CharacterMgr.Instance;
        if (characters is null) return "no battle";
        return "enemies " + characters.GetAllEnemiesList().Count + ", followers " + characters.GetAllFollowerList().Count + ", effects " + (EffectMgr.Instance?.GetPlayingEffectCount() ?? 0);
    }
}
